/*
 * Holds triangle mesh data as parallel arrays and counts each change in Version, which a reader
 * can compare with the value it last saw. The array setters, SetUVs, SetAll and Clear store the
 * new arrays and then call Touch, and new vertices also refresh Bounds. Arrays are kept and handed
 * out without copying, so whoever edits one in place must call Touch afterwards, and
 * RecalculateBounds first if positions moved. The static Create methods compute vertices and
 * indices, pass them through SetAll and return a finished mesh.
 */
namespace Strata.Engine;

/// <summary>
/// Triangle mesh data: positions, normals, tangents, texture-coordinate channels 0..4 (four floats each)
/// and colours. <see cref="Version"/> changes whenever the data changes, so renderers re-upload only then.
/// </summary>
public sealed class Mesh
{
    private Vector3[] _vertices = Array.Empty<Vector3>();
    private Vector3[] _normals = Array.Empty<Vector3>();
    private Vector4[] _tangents = Array.Empty<Vector4>();
    private Color[] _colors = Array.Empty<Color>();
    /// <summary>
    /// One entry per channel, so its length must match UvChannelCount. An empty array means the
    /// channel has no data.
    /// </summary>
    private readonly Vector4[][] _uvs = { Array.Empty<Vector4>(), Array.Empty<Vector4>(), Array.Empty<Vector4>(), Array.Empty<Vector4>(), Array.Empty<Vector4>() };
    private int[] _triangles = Array.Empty<int>();

    public const int UvChannelCount = 5;

    public string Name { get; set; } = string.Empty;
    public int Version { get; private set; }
    public Bounds Bounds { get; private set; }
    public int VertexCount => _vertices.Length;

    /// <summary>
    /// Null becomes an empty array, so the other methods can read Length unchecked. Bounds are
    /// renewed before the version rises, so a reader that sees the new version also finds matching
    /// bounds. Triangles are left alone and must still index into the new array.
    /// </summary>
    public Vector3[] Vertices { get => _vertices; set { _vertices = value ?? Array.Empty<Vector3>(); RecalculateBounds(); Touch(); } }
    public Vector3[] Normals { get => _normals; set { _normals = value ?? Array.Empty<Vector3>(); Touch(); } }
    public Vector4[] Tangents { get => _tangents; set { _tangents = value ?? Array.Empty<Vector4>(); Touch(); } }
    public Color[] Colors { get => _colors; set { _colors = value ?? Array.Empty<Color>(); Touch(); } }
    public int[] Triangles { get => _triangles; set { _triangles = value ?? Array.Empty<int>(); Touch(); } }

    /// <summary>The texture coordinates of a channel (0..4), four floats per vertex.</summary>
    public Vector4[] GetUVs(int channel) => _uvs[CheckChannel(channel)];

    public void GetUVs(int channel, List<Vector4> into)
    {
        into.Clear();
        into.AddRange(_uvs[CheckChannel(channel)]);
    }

    public void SetUVs(int channel, Vector4[] uvs) { _uvs[CheckChannel(channel)] = uvs ?? Array.Empty<Vector4>(); Touch(); }

    /// <summary>
    /// Widens each pair to four floats with z and w at 0, then lets the other overload check the
    /// channel and raise the version once. Unlike that overload it needs a non-null array.
    /// </summary>
    public void SetUVs(int channel, Vector2[] uvs)
    {
        var a = new Vector4[uvs.Length];
        for (int i = 0; i < uvs.Length; i++) a[i] = new Vector4(uvs[i].x, uvs[i].y, 0, 0);
        SetUVs(channel, a);
    }

    /// <summary>Replaces everything at once with a single version change (no copies are made).</summary>
    public void SetAll(Vector3[] vertices, Vector3[] normals, int[] triangles, Vector4[]? tangents = null, Vector4[][]? uvs = null, Color[]? colors = null)
    {
        // These three must not be null: they are stored as given, without the empty-array fallback
        // used for the optional ones.
        _vertices = vertices; _normals = normals; _triangles = triangles;
        _tangents = tangents ?? Array.Empty<Vector4>();
        _colors = colors ?? Array.Empty<Color>();
        // Channels not supplied are emptied so that old coordinates don't outlive the vertices
        // they belonged to. Passing one channel, as CreateBox does, fills channel 0 and empties 1
        // to 4.
        for (int c = 0; c < UvChannelCount; c++) _uvs[c] = uvs != null && c < uvs.Length && uvs[c] != null ? uvs[c] : Array.Empty<Vector4>();
        RecalculateBounds();
        Touch();
    }

    public void Clear()
    {
        _vertices = Array.Empty<Vector3>(); _normals = Array.Empty<Vector3>(); _tangents = Array.Empty<Vector4>();
        _colors = Array.Empty<Color>(); _triangles = Array.Empty<int>();
        for (int c = 0; c < UvChannelCount; c++) _uvs[c] = Array.Empty<Vector4>();
        Bounds = default;
        Touch();
    }

    public void RecalculateNormals()
    {
        // Sums face normals per vertex and scales the sums to unit length. The cross product's
        // length is twice the triangle's area, so large triangles weigh more. Vertices shared
        // between triangles come out smooth; split vertices keep hard edges. One or two leftover
        // indices at the end are ignored.
        var n = new Vector3[_vertices.Length];
        for (int i = 0; i + 2 < _triangles.Length; i += 3)
        {
            int a = _triangles[i], b = _triangles[i + 1], c = _triangles[i + 2];
            var fn = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
            n[a] += fn; n[b] += fn; n[c] += fn;
        }
        for (int i = 0; i < n.Length; i++) n[i] = n[i].normalized;
        // Goes through the property so that the version rises. A bad index throws before this
        // point and leaves the old normals in place.
        Normals = n;
    }

    public void RecalculateBounds()
    {
        // The search starts from the first vertex, not from zero, which would pull the origin into
        // the box: x values of 5 to 7 must give a minimum of 5. Version is not raised here;
        // callers do that.
        if (_vertices.Length == 0) { Bounds = default; return; }
        Vector3 mn = _vertices[0], mx = _vertices[0];
        foreach (var v in _vertices) { mn = Vector3.Min(mn, v); mx = Vector3.Max(mx, v); }
        Bounds = Bounds.FromMinMax(mn, mx);
    }

    /// <summary>Marks the data changed (after editing the arrays in place).</summary>
    public void Touch() => Version++;

    private static int CheckChannel(int c) => c is >= 0 and < UvChannelCount ? c : throw new ArgumentOutOfRangeException(nameof(c), "texture-coordinate channel must be 0..4");

    // ---- simple shapes ----

    public static Mesh CreateBox(Vector3 size)
    {
        var h = size * 0.5f;
        var verts = new List<Vector3>(); var norms = new List<Vector3>(); var uvs = new List<Vector4>(); var tris = new List<int>();
        // Adds one face with its own four vertices, 24 for the whole box, so that neighbouring
        // faces don't share normals. n points outward, u and v span the face. For size (2, 4, 6),
        // h is (1, 2, 3) and the right face starts at corner (1, -2, -3).
        void Face(Vector3 n, Vector3 u, Vector3 v)
        {
            int b = verts.Count;
            Vector3 c = Vector3.Scale(n, h);
            Vector3 du = Vector3.Scale(u, h), dv = Vector3.Scale(v, h);
            verts.Add(c - du - dv); verts.Add(c + du - dv); verts.Add(c + du + dv); verts.Add(c - du + dv);
            for (int i = 0; i < 4; i++) norms.Add(n);
            uvs.Add(new Vector4(0, 0, 0, 0)); uvs.Add(new Vector4(1, 0, 0, 0)); uvs.Add(new Vector4(1, 1, 0, 0)); uvs.Add(new Vector4(0, 1, 0, 0));
            // clockwise seen from outside (left-handed front faces)
            tris.AddRange(new[] { b, b + 2, b + 1, b, b + 3, b + 2 });
        }
        // In each call v × u must equal n, since the fixed index order in Face relies on it.
        // Swapping u and v would turn the face inside out.
        Face(Vector3.right, Vector3.forward, Vector3.up);
        Face(Vector3.left, Vector3.back, Vector3.up);
        Face(Vector3.up, Vector3.right, Vector3.forward);
        Face(Vector3.down, Vector3.right, Vector3.back);
        Face(Vector3.forward, Vector3.left, Vector3.up);
        Face(Vector3.back, Vector3.right, Vector3.up);
        var m = new Mesh { Name = "Box" };
        m.SetAll(verts.ToArray(), norms.ToArray(), tris.ToArray(), uvs: new[] { uvs.ToArray() });
        return m;
    }

    /// <summary>
    /// A grid of <paramref name="cells"/> × <paramref name="cells"/> unit cells in the x-z plane at height
    /// <paramref name="y"/> (plus <paramref name="height"/> of x and z when given), its corner at
    /// (<paramref name="x0"/>, <paramref name="z0"/>). Cell (i, j) holds triangles 2(j·cells + i) and 2(j·cells + i) + 1.
    /// </summary>
    public static Mesh CreateGrid(int cells, float y = 0f, float x0 = 0f, float z0 = 0f, Func<float, float, float>? height = null)
    {
        // A negative count acts as 0, which gives one vertex and no triangles. Two cells give 9
        // vertices and 24 indices.
        int n = Math.Max(cells, 0);
        var verts = new Vector3[(n + 1) * (n + 1)];
        for (int j = 0; j <= n; j++)
            for (int i = 0; i <= n; i++)
            {
                // The height function gets the position with the corner offset included, so grids
                // with adjoining corners sample the same heights along their common edge.
                float x = x0 + i, z = z0 + j;
                verts[j * (n + 1) + i] = new Vector3(x, y + (height?.Invoke(x, z) ?? 0f), z);
            }
        var tris = new int[n * n * 6];
        int k = 0;
        for (int j = 0; j < n; j++)
            for (int i = 0; i < n; i++)
            {
                // Corners a and b lie on this row, c and d on the next one in z. With 2 cells,
                // cell (1, 0) has a = 1, b = 2, c = 4, d = 5 and triangles (1, 4, 2) and (2, 4,
                // 5), which face up. The order must stay as it is for the triangle numbering
                // promised above.
                int a = j * (n + 1) + i, b = a + 1, c = a + n + 1, d = c + 1;
                tris[k++] = a; tris[k++] = c; tris[k++] = b;
                tris[k++] = b; tris[k++] = c; tris[k++] = d;
            }
        var m = new Mesh { Name = "Grid" };
        // The zero normals only fill the slot until RecalculateNormals replaces them from the
        // finished triangles.
        m.SetAll(verts, new Vector3[verts.Length], tris);
        m.RecalculateNormals();
        return m;
    }

    /// <summary>
    /// Builds rows of vertices from the top pole down to the bottom one, without texture
    /// coordinates. Both counts must be at least 1, as they are divisors. The defaults give 13 rows
    /// of 17, so 221 vertices.
    /// </summary>
    public static Mesh CreateSphere(float radius, int segments = 16, int rings = 12)
    {
        var verts = new List<Vector3>(); var norms = new List<Vector3>(); var tris = new List<int>();
        for (int r = 0; r <= rings; r++)
        {
            float phi = MathF.PI * r / rings;
            // The last column repeats the first one's position, so the index code below needs no
            // wrap-around.
            for (int s = 0; s <= segments; s++)
            {
                float th = 2 * MathF.PI * s / segments;
                // A unit vector from the centre, so it serves as the normal and, times the radius,
                // as the position.
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(th), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(th));
                verts.Add(n * radius); norms.Add(n);
            }
        }
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                // b is the vertex straight below a, one row of segments + 1 further on: with 16
                // segments, a = 0 gives b = 17. The order makes the triangles face outward. In the
                // pole rows one triangle of each pair has practically no area.
                int a = r * (segments + 1) + s, b = a + segments + 1;
                tris.AddRange(new[] { a, a + 1, b, a + 1, b + 1, b });
            }
        var m = new Mesh { Name = "Sphere" };
        m.SetAll(verts.ToArray(), norms.ToArray(), tris.ToArray());
        return m;
    }
}
