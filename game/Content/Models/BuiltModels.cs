using Strata.Engine;

namespace DeepMine.Content;

/// <summary>
/// The built pieces of the level: the start pad's deck, the ladders and the stair flights. Each is one
/// mesh in the shared palette material, made for its size and kept per size.
/// </summary>
public static class BuiltModels
{
    private static readonly Dictionary<(float, float, float), Mesh> Pads = new();
    private static readonly Dictionary<(float, float, float), Mesh> Lanterns = new();
    private static readonly Dictionary<float, Mesh> Ladders = new();
    private static readonly Dictionary<(int, float, float, float), Mesh> Flights = new();
    private static readonly object Gate = new();

    public static readonly Color Concrete = new(0.46f, 0.45f, 0.43f, 1f);
    public static readonly Color Plank = new(0.5f, 0.37f, 0.24f, 1f);
    public static readonly Color PlankDark = new(0.43f, 0.31f, 0.2f, 1f);
    public static readonly Color Beam = new(0.36f, 0.24f, 0.14f, 1f);
    public static readonly Color Hazard = new(0.95f, 0.75f, 0.1f, 1f);
    public static readonly Color Iron = new(0.2f, 0.2f, 0.22f, 1f);
    public static readonly Color LanternLight = new(1f, 0.78f, 0.42f, 1f);

    /// <summary>
    /// The pad of the given size around its centre: a stone footing clad in timber, a deck of planks on
    /// top framed by beams, yellow and black edge marks and a lantern post at each corner (the lanterns'
    /// glass is <see cref="PadLanterns"/>).
    /// </summary>
    public static Mesh Pad(Vector3 size)
    {
        lock (Gate)
        {
            var key = (size.x, size.y, size.z);
            if (Pads.TryGetValue(key, out var mesh)) return mesh;
            var b = new ModelBuilder();
            var h = size * 0.5f;
            const float deck = 0.12f;
            // the footing's top is under the deck: left out, so the deck's pixels are drawn once
            b.Box(new Vector3(0f, -deck * 0.5f, 0f), new Vector3(size.x, size.y - deck, size.z), Quaternion.identity, Concrete, openTop: true);
            int planks = Math.Max(1, (int)MathF.Round(size.z / 0.8f));
            float w = size.z / planks;
            for (int i = 0; i < planks; i++)
                b.Box(new Vector3(0f, h.y - deck * 0.5f, -h.z + w * (i + 0.5f)), new Vector3(size.x - 0.5f, deck, w - 0.04f), i % 2 == 0 ? Plank : PlankDark);
            // the frame's beams and the edge marks on them
            foreach (float s in new[] { -1f, 1f })
            {
                b.Box(new Vector3(s * (h.x - 0.125f), h.y - deck * 0.4f, 0f), new Vector3(0.25f, deck * 1.2f, size.z), Beam);
                b.Box(new Vector3(0f, h.y - deck * 0.4f, s * (h.z - 0.125f)), new Vector3(size.x, deck * 1.2f, 0.25f), Beam);
            }
            int marks = (int)(size.x / 1f);
            for (int i = 0; i < marks; i += 2)
                foreach (float s in new[] { -1f, 1f })
                {
                    float t = -h.x + (i + 0.5f) * (size.x / marks);
                    b.Box(new Vector3(t, h.y + 0.015f, s * (h.z - 0.125f)), new Vector3(size.x / marks, 0.01f, 0.22f), Hazard);
                    b.Box(new Vector3(s * (h.x - 0.125f), h.y + 0.015f, t), new Vector3(0.22f, 0.01f, size.z / marks), Hazard);
                }
            // a lantern post at each corner: the post, and the lantern's iron base, cap and roof round its glass
            foreach (var c in LanternSpots(size))
            {
                b.Box(new Vector3(c.x, h.y + PostHeight * 0.5f, c.z), new Vector3(0.22f, PostHeight, 0.22f), Beam, Iron);
                b.Box(new Vector3(c.x, c.y - LanternGlass.y * 0.5f - 0.025f, c.z), new Vector3(0.3f, 0.05f, 0.3f), Iron);
                b.Box(new Vector3(c.x, c.y + LanternGlass.y * 0.5f + 0.025f, c.z), new Vector3(0.3f, 0.05f, 0.3f), Iron);
                b.Prism(new Vector3(c.x, c.y + LanternGlass.y * 0.5f + 0.05f, c.z), 0.2f, 0.12f, 4, Quaternion.Euler(0f, 45f, 0f), Iron, topScale: 0f);
                foreach (float dx in new[] { -1f, 1f })
                    foreach (float dz in new[] { -1f, 1f })
                        b.Box(new Vector3(c.x + dx * 0.12f, c.y, c.z + dz * 0.12f), new Vector3(0.03f, LanternGlass.y, 0.03f), Iron);
            }
            Cladding(b, h, deck);
            mesh = b.Build("Pad");
            Pads[key] = mesh;
            return mesh;
        }
    }

    private const float PostHeight = 1.9f;
    private static readonly Vector3 LanternGlass = new(0.2f, 0.26f, 0.2f);

    /// <summary>Centres of the pad's four lantern glasses, at the tops of its corner posts.</summary>
    private static IEnumerable<Vector3> LanternSpots(Vector3 size)
    {
        var h = size * 0.5f;
        foreach (float sx in new[] { -1f, 1f })
            foreach (float sz in new[] { -1f, 1f })
                yield return new Vector3(sx * (h.x - 0.2f), h.y + PostHeight + 0.05f + LanternGlass.y * 0.5f, sz * (h.z - 0.2f));
    }

    /// <summary>The warm glass of the pad's four corner lanterns, to be drawn self-lit.</summary>
    public static Mesh PadLanterns(Vector3 size)
    {
        lock (Gate)
        {
            var key = (size.x, size.y, size.z);
            if (Lanterns.TryGetValue(key, out var mesh)) return mesh;
            var b = new ModelBuilder();
            foreach (var c in LanternSpots(size)) b.Box(c, LanternGlass, LanternLight);
            mesh = b.Build("Pad lanterns");
            Lanterns[key] = mesh;
            return mesh;
        }
    }

    /// <summary>
    /// Timber round the footing's sides, down into the ground: boards laid along each side and posts
    /// at every two units, standing a little proud of the stone.
    /// </summary>
    private static void Cladding(ModelBuilder b, Vector3 h, float deck)
    {
        float top = h.y - deck, bottom = Math.Max(-h.y, top - 1.8f);
        const float boards = 4;
        float board = (top - bottom) / boards;
        for (int side = 0; side < 4; side++)
        {
            // along x on the two z sides, along z on the two x sides
            bool alongX = side < 2;
            float sign = side % 2 == 0 ? -1f : 1f;
            float length = alongX ? h.x * 2f : h.z * 2f;
            float across = (alongX ? h.z : h.x) + 0.03f;
            Vector3 At(float t, float y, float proud) => alongX ? new Vector3(t, y, sign * (across + proud)) : new Vector3(sign * (across + proud), y, t);
            Vector3 Size(float l, float y, float d) => alongX ? new Vector3(l, y, d) : new Vector3(d, y, l);
            for (int i = 0; i < boards; i++)
            {
                float y = top - board * (i + 0.5f);
                b.Box(At(0f, y, 0f), Size(length, board - 0.04f, 0.06f), Quaternion.identity, (i + side) % 2 == 0 ? Plank : PlankDark, openTop: false);
            }
            int posts = Math.Max(1, (int)MathF.Round(length / 2f));
            for (int i = 0; i <= posts; i++)
            {
                float t = -length * 0.5f + length * i / posts;
                b.Box(At(t, (top + bottom) * 0.5f, 0.06f), Size(0.2f, top - bottom, 0.12f), Quaternion.identity, Beam, openTop: false);
            }
        }
    }

    /// <summary>
    /// A wooden ladder of the given height, its foot at the origin, standing in local z from −depth to 0:
    /// two rails with rungs between them, iron brackets where it meets the wall.
    /// </summary>
    public static Mesh Ladder(float height, float width, float depth, float firstRung, float rungStep)
    {
        lock (Gate)
        {
            if (Ladders.TryGetValue(height, out var mesh)) return mesh;
            var b = new ModelBuilder();
            float z = -depth * 0.5f;
            foreach (float s in new[] { -1f, 1f })
                b.Box(new Vector3(s * (width * 0.5f - 0.045f), height * 0.5f, z), new Vector3(0.09f, height, 0.09f), Beam, Plank);
            int n = 0;
            for (float y = firstRung; y < height; y += rungStep, n++)
                b.Box(new Vector3(0f, y, z), new Vector3(width - 0.09f, 0.06f, 0.07f), n % 2 == 0 ? Plank : PlankDark);
            for (float y = 1f; y < height; y += 3f)
                b.Box(new Vector3(0f, y, -0.01f), new Vector3(width + 0.06f, 0.05f, 0.02f), Iron);
            mesh = b.Build("Ladder");
            Ladders[height] = mesh;
            return mesh;
        }
    }

    /// <summary>
    /// A flight of <paramref name="steps"/> solid steps climbing along local +z from the origin, each
    /// <paramref name="rise"/> higher and <paramref name="run"/> deep: stone risers, wooden treads with
    /// a darker nosing, and a stringer on each side.
    /// </summary>
    public static Mesh Stairs(int steps, float width, float rise, float run)
    {
        lock (Gate)
        {
            var key = (steps, width, rise, run);
            if (Flights.TryGetValue(key, out var mesh)) return mesh;
            var b = new ModelBuilder();
            const float tread = 0.06f;
            for (int i = 0; i < steps; i++)
            {
                float h = rise * (i + 1);
                b.Box(new Vector3(0f, (h - tread) * 0.5f, run * (i + 0.5f)), new Vector3(width - 0.16f, h - tread, run), Quaternion.identity, Concrete, openTop: true);
                b.Box(new Vector3(0f, h - tread * 0.5f, run * (i + 0.5f)), new Vector3(width - 0.16f, tread, run), i % 2 == 0 ? Plank : PlankDark);
                b.Box(new Vector3(0f, h - tread * 0.5f, run * i + 0.03f), new Vector3(width - 0.16f, tread + 0.01f, 0.06f), Beam);
                foreach (float s in new[] { -1f, 1f })
                    b.Box(new Vector3(s * (width * 0.5f - 0.04f), h * 0.5f + 0.04f, run * (i + 0.5f)), new Vector3(0.08f, h + 0.08f, run), Beam);
            }
            mesh = b.Build("Stairs");
            Flights[key] = mesh;
            return mesh;
        }
    }
}
