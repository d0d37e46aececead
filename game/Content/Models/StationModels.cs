using Strata.Engine;

namespace DeepMine.Content;

/// <summary>The three machines on the start pad.</summary>
public enum StationKind { Sell, Upgrade, Save }

/// <summary>
/// The machines of the pad, built in the machine's own space: 1.2 wide (x), 2 tall (y, from −1 to 1)
/// and 2 deep (z), the working side facing +z. Each has a self-lit part (screen, lamp) of its own
/// mesh, and a sign board above it that carries its panel's icon.
/// </summary>
public static class StationModels
{
    private static readonly Dictionary<StationKind, (Mesh Body, Mesh Glow)> Built = new();
    private static readonly Dictionary<StationKind, Material> SignMaterials = new();
    private static Mesh? _signQuad;
    private static readonly object Gate = new();

    public static readonly Color Steel = new(0.5f, 0.52f, 0.56f, 1f);
    public static readonly Color DarkSteel = new(0.22f, 0.23f, 0.26f, 1f);
    public static readonly Color Wood = new(0.56f, 0.38f, 0.22f, 1f);
    public static readonly Color DarkWood = new(0.4f, 0.27f, 0.16f, 1f);

    /// <summary>The icon of the station's panel, shown on its sign.</summary>
    public static string IconOf(StationKind kind) => kind switch
    {
        StationKind.Sell => "coin",
        StationKind.Upgrade => "upgrade",
        _ => "save",
    };

    /// <summary>The machine's paint.</summary>
    public static Color ColorOf(StationKind kind) => kind switch
    {
        StationKind.Sell => new Color(0.9f, 0.66f, 0.18f, 1f),
        StationKind.Upgrade => new Color(0.28f, 0.52f, 0.88f, 1f),
        _ => new Color(0.3f, 0.7f, 0.4f, 1f),
    };

    /// <summary>Top of the sign board's face, its centre, in the machine's space.</summary>
    public static readonly Vector3 SignCentre = new(0f, 1.75f, 0.06f);
    public const float SignSize = 0.9f;

    public static (Mesh Body, Mesh Glow) Meshes(StationKind kind)
    {
        lock (Gate)
        {
            if (Built.TryGetValue(kind, out var m)) return m;
            var body = new ModelBuilder();
            var glow = new ModelBuilder();
            switch (kind)
            {
                case StationKind.Sell: Sell(body, glow); break;
                case StationKind.Upgrade: Upgrade(body, glow); break;
                default: Save(body, glow); break;
            }
            SignBoard(body, ColorOf(kind));
            m = (body.Build("Station " + kind), glow.Build("Station " + kind + " lights"));
            Built[kind] = m;
            return m;
        }
    }

    /// <summary>A square facing +z, 1 unit wide, its picture's upright along +y.</summary>
    public static Mesh SignQuad
    {
        get
        {
            lock (Gate)
            {
                if (_signQuad != null) return _signQuad;
                var mesh = new Mesh { Name = "Sign" };
                var v = new[] { new Vector3(-0.5f, -0.5f, 0f), new Vector3(0.5f, -0.5f, 0f), new Vector3(0.5f, 0.5f, 0f), new Vector3(-0.5f, 0.5f, 0f) };
                var n = Enumerable.Repeat(Vector3.forward, 4).ToArray();
                // seen from +z looking back, x runs to the viewer's left: the picture's u runs along −x
                var uv = new[] { new Vector4(1, 0, 0, 0), new Vector4(0, 0, 0, 0), new Vector4(0, 1, 0, 0), new Vector4(1, 1, 0, 0) };
                mesh.SetAll(v, n, new[] { 0, 1, 2, 0, 2, 3 }, uvs: new[] { uv });
                _signQuad = mesh;
                return mesh;
            }
        }
    }

    /// <summary>The sign's picture: the panel icon, self-lit, its transparent corners see-through.</summary>
    public static Material SignMaterial(StationKind kind)
    {
        lock (Gate)
        {
            if (SignMaterials.TryGetValue(kind, out var m)) return m;
            m = new Material("Unlit")
            {
                Name = "Sign " + kind, Color = Color.white, Unlit = true, Transparent = true,
                MainTexture = PanelIcons.Get(IconOf(kind))?.Texture,
            };
            SignMaterials[kind] = m;
            return m;
        }
    }

    private static void SignBoard(ModelBuilder b, Color paint)
    {
        var q = Quaternion.identity;
        // two posts from the machine's top and a framed board
        b.Box(new Vector3(-0.38f, 1.15f, 0f), new Vector3(0.06f, 0.4f, 0.06f), q, DarkSteel);
        b.Box(new Vector3(0.38f, 1.15f, 0f), new Vector3(0.06f, 0.4f, 0.06f), q, DarkSteel);
        b.Box(SignCentre - new Vector3(0f, 0f, 0.05f), new Vector3(SignSize + 0.1f, SignSize + 0.1f, 0.06f), q, paint);
        b.Box(SignCentre - new Vector3(0f, 0f, 0.025f), new Vector3(SignSize, SignSize, 0.02f), q, new Color(0.1f, 0.1f, 0.12f, 1f));
    }

    /// <summary>The trading post: a counter with a till and its display, a pair of scales and ore on the counter.</summary>
    private static void Sell(ModelBuilder b, ModelBuilder glow)
    {
        var q = Quaternion.identity;
        var paint = ColorOf(StationKind.Sell);
        b.Box(new Vector3(0f, -0.45f, 0.1f), new Vector3(1.2f, 1.1f, 1.8f), q, paint, paint * 1.1f);
        b.Box(new Vector3(0f, -0.45f, 1.0f), new Vector3(0.9f, 0.7f, 0.02f), q, DarkWood);
        b.Box(new Vector3(0f, 0.14f, 0.1f), new Vector3(1.3f, 0.08f, 1.95f), q, Wood);
        // the till at the back, its display lit
        b.Box(new Vector3(0f, 0.48f, -0.5f), new Vector3(0.9f, 0.6f, 0.7f), q, Steel);
        b.Box(new Vector3(0f, 0.86f, -0.6f), new Vector3(0.7f, 0.16f, 0.3f), q, DarkSteel);
        glow.Box(new Vector3(0f, 0.55f, -0.14f), new Vector3(0.6f, 0.3f, 0.02f), q, new Color(0.35f, 1f, 0.5f, 1f));
        // the scales: a post, a beam and two pans
        b.Box(new Vector3(0f, 0.34f, 0.45f), new Vector3(0.05f, 0.34f, 0.05f), q, DarkSteel);
        b.Box(new Vector3(0f, 0.5f, 0.45f), new Vector3(0.8f, 0.03f, 0.03f), q, DarkSteel);
        foreach (float x in new[] { -0.38f, 0.38f })
            b.Prism(new Vector3(x, 0.32f, 0.45f), 0.16f, 0.04f, 8, q, Steel, topScale: 1.2f);
        b.Lump(new Vector3(-0.38f, 0.4f, 0.45f), new Vector3(0.09f, 0.07f, 0.09f), q, OreModels.BodyColor(OresType.Gold), OreModels.FacetColor(OresType.Gold), 3, 0.2f);
        b.Lump(new Vector3(0.38f, 0.4f, 0.45f), new Vector3(0.09f, 0.07f, 0.09f), q, OreModels.BodyColor(OresType.Copper), OreModels.FacetColor(OresType.Copper), 4, 0.2f);
        // a crate of stone at the counter's foot
        b.Box(new Vector3(0.25f, -0.8f, 1.15f), new Vector3(0.5f, 0.4f, 0.4f), q, DarkWood, Wood);
        b.Lump(new Vector3(0.25f, -0.58f, 1.15f), new Vector3(0.18f, 0.08f, 0.14f), q, OreModels.BodyColor(OresType.Stone), OreModels.FacetColor(OresType.Stone), 5, 0.3f);
    }

    /// <summary>The workshop: a bench with an anvil, a rack of tools on a board behind, a lamp over it.</summary>
    private static void Upgrade(ModelBuilder b, ModelBuilder glow)
    {
        var q = Quaternion.identity;
        var paint = ColorOf(StationKind.Upgrade);
        // bench: top, legs, a drawer block
        b.Box(new Vector3(0f, -0.15f, 0.15f), new Vector3(1.2f, 0.1f, 1.7f), q, Wood);
        foreach (float x in new[] { -0.5f, 0.5f })
            foreach (float z in new[] { -0.6f, 0.9f })
                b.Box(new Vector3(x, -0.6f, z), new Vector3(0.1f, 0.8f, 0.1f), q, DarkWood);
        b.Box(new Vector3(0f, -0.45f, 0.15f), new Vector3(1.0f, 0.4f, 1.5f), q, paint, paint);
        b.Box(new Vector3(0f, -0.45f, 0.91f), new Vector3(0.3f, 0.06f, 0.02f), q, Steel);
        // the anvil
        b.Box(new Vector3(0f, 0f, 0.35f), new Vector3(0.28f, 0.2f, 0.22f), q, DarkSteel);
        b.Box(new Vector3(0f, 0.14f, 0.35f), new Vector3(0.34f, 0.1f, 0.5f), q, Steel, Steel * 1.2f);
        b.Prism(new Vector3(0f, 0.14f, 0.6f), 0.05f, 0.16f, 4, Quaternion.Euler(90f, 0f, 0f), Steel, topScale: 0f);
        // the tool board with a shovel and a pick
        b.Box(new Vector3(0f, 0.55f, -0.72f), new Vector3(1.2f, 1.3f, 0.08f), q, DarkWood);
        b.Box(new Vector3(-0.25f, 0.55f, -0.66f), new Vector3(0.05f, 0.8f, 0.04f), q, Wood);
        b.Box(new Vector3(-0.25f, 0.1f, -0.66f), new Vector3(0.2f, 0.22f, 0.03f), q, Steel);
        b.Box(new Vector3(0.25f, 0.5f, -0.66f), new Vector3(0.05f, 0.8f, 0.04f), q, Wood);
        b.Box(new Vector3(0.25f, 0.88f, -0.66f), new Vector3(0.45f, 0.07f, 0.04f), Quaternion.Euler(0f, 0f, 8f), Steel);
        // a wrench-shaped handle on the bench
        b.Box(new Vector3(0.32f, -0.07f, 0.75f), new Vector3(0.06f, 0.04f, 0.36f), Quaternion.Euler(0f, 25f, 0f), Steel);
        // the work lamp
        b.Prism(new Vector3(0f, 1.0f, -0.55f), 0.12f, 0.1f, 8, Quaternion.Euler(180f, 0f, 0f), DarkSteel, topScale: 0.5f);
        glow.Prism(new Vector3(0f, 0.9f, -0.55f), 0.1f, 0.01f, 8, q, new Color(1f, 0.9f, 0.65f, 1f));
    }

    /// <summary>The record office: a cabinet terminal with its lit screen and keys, and a safe beside it.</summary>
    private static void Save(ModelBuilder b, ModelBuilder glow)
    {
        var q = Quaternion.identity;
        var paint = ColorOf(StationKind.Save);
        b.Box(new Vector3(0f, -0.2f, -0.35f), new Vector3(1.1f, 1.6f, 1.0f), q, paint, paint * 0.9f);
        b.Box(new Vector3(0f, 0.25f, 0.16f), new Vector3(0.9f, 0.6f, 0.04f), q, DarkSteel);
        glow.Box(new Vector3(0f, 0.25f, 0.185f), new Vector3(0.76f, 0.46f, 0.02f), q, new Color(0.45f, 0.75f, 1f, 1f));
        // the key shelf
        b.Box(new Vector3(0f, -0.2f, 0.3f), new Vector3(0.9f, 0.06f, 0.35f), Quaternion.Euler(-12f, 0f, 0f), DarkSteel, Steel);
        // the safe, with its wheel
        b.Box(new Vector3(0f, -0.62f, 0.55f), new Vector3(0.8f, 0.76f, 0.6f), q, Steel, Steel * 1.1f);
        b.Box(new Vector3(0f, -0.62f, 0.86f), new Vector3(0.6f, 0.56f, 0.02f), q, DarkSteel);
        b.Prism(new Vector3(0f, -0.62f, 0.86f), 0.12f, 0.05f, 8, Quaternion.Euler(90f, 0f, 0f), Steel);
        // an aerial
        b.Box(new Vector3(0.4f, 0.9f, -0.6f), new Vector3(0.03f, 0.6f, 0.03f), q, DarkSteel);
        glow.Box(new Vector3(0.4f, 1.22f, -0.6f), new Vector3(0.06f, 0.06f, 0.06f), q, new Color(1f, 0.3f, 0.25f, 1f));
    }
}
