using Strata.Engine;

namespace DeepMine.Content;

/// <summary>
/// Puts low-poly, flat-shaded models together from simple solids, each face coloured through the
/// shared <see cref="Palette"/>. Solids are placed by a position, a rotation and a scale; faces are
/// wound clockwise seen from outside, the engine's front.
/// </summary>
internal sealed class ModelBuilder
{
    private readonly List<Vector3> _vertices = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Vector4> _uvs = new();
    private readonly List<int> _triangles = new();

    public int TriangleCount => _triangles.Count / 3;

    /// <summary>One flat triangle; its front is the side from which a, b, c run clockwise.</summary>
    public void Triangle(Vector3 a, Vector3 b, Vector3 c, Color color)
    {
        var n = Vector3.Cross(b - a, c - a);
        if (n.sqrMagnitude < 1e-14f) return;
        n = n.normalized;
        var uv = Palette.Uv(color);
        int i = _vertices.Count;
        _vertices.Add(a); _vertices.Add(b); _vertices.Add(c);
        for (int k = 0; k < 3; k++) { _normals.Add(n); _uvs.Add(uv); }
        _triangles.Add(i); _triangles.Add(i + 1); _triangles.Add(i + 2);
    }

    /// <summary>A flat quad a, b, c, d (clockwise from the front).</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color)
    {
        Triangle(a, b, c, color);
        Triangle(a, c, d, color);
    }

    /// <summary>A box of the given size around the centre, turned by the rotation.</summary>
    public void Box(Vector3 centre, Vector3 size, Color color, Color? top = null) => Box(centre, size, Quaternion.identity, color, top);

    /// <param name="openTop">Leaves the top face out, for a box whose top something else covers.</param>
    public void Box(Vector3 centre, Vector3 size, Quaternion rotation, Color color, Color? top = null, bool openTop = false)
    {
        var h = size * 0.5f;
        Vector3 P(float x, float y, float z) => centre + rotation * new Vector3(x * h.x, y * h.y, z * h.z);
        var t = top ?? color;
        if (!openTop) Quad(P(-1, 1, -1), P(-1, 1, 1), P(1, 1, 1), P(1, 1, -1), t);
        Quad(P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1), P(-1, -1, 1), color);
        Quad(P(-1, -1, -1), P(-1, 1, -1), P(1, 1, -1), P(1, -1, -1), color);
        Quad(P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1), P(-1, -1, 1), color);
        Quad(P(-1, -1, 1), P(-1, 1, 1), P(-1, 1, -1), P(-1, -1, -1), color);
        Quad(P(1, -1, -1), P(1, 1, -1), P(1, 1, 1), P(1, -1, 1), color);
    }

    /// <summary>
    /// An upright prism of <paramref name="sides"/> sides along the rotation's up axis, from the base
    /// at <paramref name="bottom"/>; <paramref name="topScale"/> narrows its top (0 makes a cone) and
    /// <paramref name="tip"/> raises a pointed cap over it. The base is closed when <paramref name="closeBase"/>.
    /// </summary>
    public void Prism(Vector3 bottom, float radius, float height, int sides, Quaternion rotation, Color color,
        float topScale = 1f, float tip = 0f, Color? tipColor = null, bool closeBase = true, float twist = 0f)
    {
        sides = Math.Max(3, sides);
        var up = rotation * Vector3.up;
        var ring0 = new Vector3[sides];
        var ring1 = new Vector3[sides];
        for (int i = 0; i < sides; i++)
        {
            float a = (i / (float)sides) * MathF.PI * 2f + twist;
            var dir = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
            ring0[i] = bottom + rotation * (dir * radius);
            ring1[i] = bottom + rotation * (dir * radius * topScale + new Vector3(0f, height, 0f));
        }
        var capColor = tipColor ?? color;
        for (int i = 0; i < sides; i++)
        {
            int j = (i + 1) % sides;
            if (topScale > 1e-4f) Quad(ring0[i], ring1[i], ring1[j], ring0[j], color);
            else Triangle(ring0[i], ring1[i], ring0[j], color);
        }
        if (topScale > 1e-4f)
        {
            var apex = bottom + up * (height + tip);
            if (tip > 1e-4f)
                for (int i = 0; i < sides; i++) Triangle(ring1[i], apex, ring1[(i + 1) % sides], capColor);
            else
                for (int i = 1; i + 1 < sides; i++) Triangle(ring1[0], ring1[i + 1], ring1[i], capColor);
        }
        if (closeBase)
            for (int i = 1; i + 1 < sides; i++) Triangle(ring0[0], ring0[i], ring0[i + 1], color);
    }

    /// <summary>
    /// A rough lump: an octahedron split once (32 faces) whose corners are pushed in and out by the
    /// seed, squashed by <paramref name="scale"/>. Alternate faces take the second colour, for facets.
    /// </summary>
    public void Lump(Vector3 centre, Vector3 scale, Quaternion rotation, Color color, Color facet, int seed, float roughness = 0.25f)
    {
        var random = new Random(seed);
        var corners = new Dictionary<(int, int, int), Vector3>();
        Vector3 Corner(Vector3 unit)
        {
            var key = ((int)MathF.Round(unit.x * 1000f), (int)MathF.Round(unit.y * 1000f), (int)MathF.Round(unit.z * 1000f));
            if (corners.TryGetValue(key, out var p)) return p;
            float r = 1f + ((float)random.NextDouble() * 2f - 1f) * roughness;
            p = centre + rotation * Vector3.Scale(unit.normalized * r, scale);
            corners[key] = p;
            return p;
        }
        Vector3[] o = { Vector3.up, Vector3.down, Vector3.right, Vector3.left, Vector3.forward, Vector3.back };
        int[][] faces =
        {
            new[] { 0, 4, 2 }, new[] { 0, 2, 5 }, new[] { 0, 5, 3 }, new[] { 0, 3, 4 },
            new[] { 1, 2, 4 }, new[] { 1, 5, 2 }, new[] { 1, 3, 5 }, new[] { 1, 4, 3 },
        };
        int n = 0;
        foreach (var f in faces)
        {
            Vector3 a = o[f[0]], b = o[f[1]], c = o[f[2]];
            Vector3 ab = (a + b).normalized, bc = (b + c).normalized, ca = (c + a).normalized;
            Triangle(Corner(a), Corner(ab), Corner(ca), n++ % 3 == 0 ? facet : color);
            Triangle(Corner(ab), Corner(b), Corner(bc), n++ % 3 == 0 ? facet : color);
            Triangle(Corner(ca), Corner(bc), Corner(c), n++ % 3 == 0 ? facet : color);
            Triangle(Corner(ab), Corner(bc), Corner(ca), n++ % 3 == 0 ? facet : color);
        }
    }

    /// <summary>Adds another builder's faces, moved by the offset.</summary>
    public void Add(ModelBuilder other, Vector3 offset)
    {
        int b = _vertices.Count;
        foreach (var v in other._vertices) _vertices.Add(v + offset);
        _normals.AddRange(other._normals);
        _uvs.AddRange(other._uvs);
        foreach (var t in other._triangles) _triangles.Add(b + t);
    }

    public Mesh Build(string name)
    {
        var mesh = new Mesh { Name = name };
        mesh.SetAll(_vertices.ToArray(), _normals.ToArray(), _triangles.ToArray(), uvs: new[] { _uvs.ToArray() });
        return mesh;
    }
}
