/*
 * Builds a demo scene in code, without asset files: Build creates the camera, solids, lamp,
 * sparks, arrow and overlay one after another. Solid and Label are its helpers for meshes and
 * text, and MakeArrow and MakeRing draw their sprites pixel by pixel. After Build returns, the
 * small behaviours supply the motion: Spin turns objects, Sway moves the lamp, and
 * PlaceholderOverlay paints the panel and ring through a registered painter.
 */
using Strata.Engine;

namespace DeepMine.App.Demos;

/// <summary>
/// A small lit scene: a floor, a turning cube and sphere under a swaying point light, pillars fading
/// into the fog, sparks, and markers on +X (red) and +Z (green) so a mirrored picture shows at once.
/// </summary>
public static class PlaceholderScene
{
    public static void Build(Scene scene)
    {
        var camGo = new GameObject("Main Camera") { Tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.FieldOfView = 60f;
        cam.BackgroundColor = new Color(0.06f, 0.06f, 0.09f, 1f);
        // Fog and background share one colour, so objects that fade out merge with the backdrop
        // instead of standing out as silhouettes.
        cam.FogColor = cam.BackgroundColor;
        cam.FogStart = 10f;
        cam.FogEnd = 32f;
        cam.AmbientLight = new Color(0.16f, 0.16f, 0.2f, 1f);
        camGo.Transform.Position = new Vector3(-3f, 4f, -9f);
        camGo.Transform.LookAt(new Vector3(0.5f, 1f, 1f));

        // The floor is 0.2 high and centred at y = -0.1, which puts its top at y = 0. Objects that
        // rest on it are therefore placed at half their own height.
        Solid("Floor", Mesh.CreateBox(new Vector3(40f, 0.2f, 40f)), new Vector3(0, -0.1f, 0), new Color(0.45f, 0.42f, 0.38f, 1f));
        // The half diagonal of a 1.6 cube is 0.8 × √3, about 1.39, so with its centre at 1.4 no
        // corner cuts the floor while it turns.
        var cube = Solid("Cube", Mesh.CreateBox(new Vector3(1.6f, 1.6f, 1.6f)), new Vector3(0, 1.4f, 0), new Color(0.95f, 0.55f, 0.2f, 1f));
        cube.AddComponent<Spin>().DegreesPerSecond = new Vector3(20f, 45f, 0f);
        var ball = Solid("Ball", Mesh.CreateSphere(0.8f, 32, 24), new Vector3(-2.8f, 0.8f, 1.5f), new Color(0.3f, 0.55f, 0.95f, 1f));
        ball.AddComponent<Spin>().DegreesPerSecond = new Vector3(0f, -30f, 0f);

        var plusX = Solid("+X marker", Mesh.CreateBox(new Vector3(0.8f, 0.8f, 0.8f)), new Vector3(4f, 0.4f, 0f), new Color(0.9f, 0.15f, 0.12f, 1f));
        // The offset counts from the marker's centre: 0.4 + 1.1 puts the label at y = 1.5, above
        // the marker's top at 0.8.
        Label(plusX.Transform, "+X", new Vector3(0, 1.1f, 0));
        var plusZ = Solid("+Z marker", Mesh.CreateBox(new Vector3(0.8f, 2.4f, 0.8f)), new Vector3(0f, 1.2f, 5f), new Color(0.2f, 0.8f, 0.3f, 1f));
        Label(plusZ.Transform, "+Z", new Vector3(0, 1.8f, 0));
        var glow = Solid("Glow", Mesh.CreateSphere(0.25f), new Vector3(2.2f, 0.25f, -1.5f), new Color(1f, 0.9f, 0.5f, 1f));
        // Solid gives each object a renderer and a material of its own, so neither lookup is null
        // here and the glow stays on this sphere.
        glow.GetComponent<MeshRenderer>()!.Material!.Emission = new Color(0.9f, 0.7f, 0.3f, 1f);

        for (int i = 0; i < 10; i++)
        {
            // The rows run from z = 4 to z = 40. Seen from the camera at z = -9 that is 13 to 49
            // units along z, which spans the end of the fog at 32.
            float z = 4f + i * 4f;
            Solid($"Pillar L{i}", Mesh.CreateBox(new Vector3(0.7f, 4f, 0.7f)), new Vector3(-6f, 2f, z), new Color(0.6f, 0.58f, 0.55f, 1f));
            Solid($"Pillar R{i}", Mesh.CreateBox(new Vector3(0.7f, 4f, 0.7f)), new Vector3(6f, 2f, z), new Color(0.6f, 0.58f, 0.55f, 1f));
        }

        var lightGo = new GameObject("Lamp");
        var light = lightGo.AddComponent<Light>();
        light.Type = LightType.Point;
        light.Color = new Color(1f, 0.85f, 0.65f, 1f);
        light.Intensity = 1.6f;
        light.Range = 16f;
        // Sway takes the position it finds in Start as the middle of its path, so the lamp has to
        // be placed by then.
        lightGo.Transform.Position = new Vector3(-1.5f, 4f, -2.5f);
        lightGo.AddComponent<Sway>();

        var sparks = new GameObject("Sparks");
        sparks.Transform.Position = new Vector3(2.2f, 0.4f, -1.5f);
        var ps = sparks.AddComponent<ParticleSystem>();
        ps.Loop = true;
        // No burst, only a steady stream: 40 sparks a second living 1.2 seconds make about 48
        // alive at a time.
        ps.BurstCount = 0;
        ps.RatePerSecond = 40f;
        ps.StartSpeed = 2.5f;
        ps.StartSize = 0.18f;
        ps.Spread = 0.35f;
        ps.StartLifetime = 1.2f;
        ps.GravityModifier = 0.4f;

        var arrow = new GameObject("Up arrow");
        // Same x and z as the ball, so the arrow hangs above it.
        arrow.Transform.Position = new Vector3(-2.8f, 2.4f, 1.5f);
        var sprite = arrow.AddComponent<SpriteRenderer>();
        sprite.Sprite = MakeArrow(32);
        sprite.Size = new Vector2(0.8f, 0.8f);
        sprite.Color = new Color(0.6f, 0.85f, 1f, 1f);

        new GameObject("Overlay").AddComponent<PlaceholderOverlay>();
    }

    /// <summary>An arrow pointing up (rows go up from the bottom), so a flipped sprite shows at once.</summary>
    private static Sprite MakeArrow(int size)
    {
        var tex = new Texture2D(size, size) { Name = "arrow" };
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Samples pixel centres: u runs from -0.5 to 0.5 across and v from 0 to 1 upwards,
                // which keeps the arrow symmetrical.
                float u = (x + 0.5f) / size - 0.5f, v = (y + 0.5f) / size;
                // The head narrows towards the top. At size 32, row 18 has v = 0.578 and a half
                // width of 0.464, while row 31 has v = 0.984 and 0.017, leaving just the two
                // middle pixels at u = ±0.016 as the tip.
                bool head = v > 0.55f && MathF.Abs(u) < (1f - v) * 1.1f;
                bool shaft = v <= 0.55f && v > 0.08f && MathF.Abs(u) < 0.12f;
                tex.SetPixel(x, y, head || shaft ? Color.white : Color.clear);
            }
        tex.Apply();
        return new Sprite(tex);
    }

    private static GameObject Solid(string name, Mesh mesh, Vector3 position, Color color)
    {
        var go = new GameObject(name);
        go.AddComponent<MeshFilter>().Mesh = mesh;
        // A new material for each object, so changing one object's look leaves the others as they
        // are.
        go.AddComponent<MeshRenderer>().Material = new Material { Name = name, Color = color };
        go.Transform.Position = position;
        return go;
    }

    private static void Label(Transform parent, string text, Vector3 offset)
    {
        var go = new GameObject(text + " label");
        go.Transform.SetParent(parent, false);
        // Set after the parent, because a local position is measured from it.
        go.Transform.LocalPosition = offset;
        var label = go.AddComponent<WorldLabel>();
        label.Text = text;
        label.Size = 0.6f;
    }
}

/// <summary>Turns its object at a constant rate.</summary>
public sealed class Spin : Behaviour
{
    public Vector3 DegreesPerSecond { get; set; } = new(0, 45, 0);

    /// <summary>
    /// Scaling by the frame time makes the rate independent of the frame rate: 45 degrees a second
    /// turns 0.75 degrees in a frame of 1/60 second.
    /// </summary>
    protected override void Update() => Transform.Rotate(DegreesPerSecond * Time.DeltaTime);
}

/// <summary>Moves its object slowly to and fro along x.</summary>
public sealed class Sway : Behaviour
{
    private Vector3 _origin;

    protected override void Start() => _origin = Transform.Position;

    /// <summary>
    /// Computed from the origin each time instead of added to the last position, so errors cannot
    /// build up. The swing is 2.5 units each way with a period of 2π / 0.7, about 9 seconds; the
    /// lamp at x = -1.5 moves between -4 and 1.
    /// </summary>
    protected override void Update() => Transform.Position = _origin + new Vector3(MathF.Sin(Time.GameTime * 0.7f) * 2.5f, 0, 0);
}

/// <summary>The 2D part of the placeholder: a title panel and a filling ring.</summary>
public sealed class PlaceholderOverlay : Behaviour
{
    /// <summary>
    /// The registration handle from AddPainter; disposing it is how OnDisable ends the painting.
    /// </summary>
    private IDisposable? _painter;
    private Sprite? _ring;

    protected override void OnEnable()
    {
        // The ring is drawn on the first enable and kept across later ones, while the painter is
        // registered anew each time.
        _ring ??= MakeRing(64);
        _painter = Overlay2D.AddPainter(0, Paint);
    }

    protected override void OnDisable() { _painter?.Dispose(); _painter = null; }

    private void Paint(Draw2DList list)
    {
        var panel = new Rect(16, 16, 300, 74);
        list.Rect(panel, new Color(0f, 0f, 0f, 0.55f));
        list.RectOutline(panel, new Color(1f, 0.8f, 0.4f, 0.9f), 2f);
        list.Text(new Rect(30, 24, 280, 32), "Deep Mine", 30, new Color(1f, 0.85f, 0.5f, 1f));
        list.Text(new Rect(30, 60, 280, 20), "placeholder scene  <color=#80C0FF>F3</color> debug", 16, Color.white);
        // Fills once every 4 seconds and starts over: at a game time of 6 seconds, 1.5 % 1 gives
        // 0.5, half a ring.
        float fill = Time.GameTime * 0.25f % 1f;
        // The screen width is read at each paint, so the 64-wide ring keeps its 32-unit gap from
        // the right edge after a resize.
        list.Image(new Rect(Screen.Width - 96, 24, 64, 64), _ring, new Color(0.4f, 0.9f, 0.5f, 1f), FillMethod.Radial360, fill, origin: 2);
    }

    private static Sprite MakeRing(int size)
    {
        var tex = new Texture2D(size, size) { Name = "ring" };
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Maps pixel centres to -1 to 1 on both axes, so r is 0 at the middle and 1 at the
                // edge of the inscribed circle.
                float dx = (x + 0.5f) / size * 2 - 1, dy = (y + 0.5f) / size * 2 - 1;
                float r = MathF.Sqrt(dx * dx + dy * dy);
                // The band is centred on radius 0.8 with soft edges: alpha is 1 up to 0.07 away
                // from it and falls to 0 at 0.12. At r = 0.9 it is (0.12 - 0.1) × 20 = 0.4.
                float a = Mathf.Clamp01((0.12f - MathF.Abs(r - 0.8f)) * 20f);
                tex.SetPixel(x, y, new Color(1, 1, 1, a));
            }
        tex.Apply();
        return new Sprite(tex);
    }
}
