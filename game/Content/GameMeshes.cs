using Strata.Engine;

namespace DeepMine.Content;

/// <summary>The game's simple shapes and materials, made once in code.</summary>
public static class GameMeshes
{
    private static Mesh? _gem;
    private static readonly Dictionary<OresType, Material> OreMaterials = new();
    private static readonly object Gate = new();

    /// <summary>Colour of each kind of ore's gem.</summary>
    public static Color OreColor(OresType type) => type switch
    {
        OresType.Stone => new Color(0.55f, 0.55f, 0.55f, 1f),
        OresType.Coal => new Color(0.12f, 0.12f, 0.13f, 1f),
        OresType.Copper => new Color(0.85f, 0.45f, 0.2f, 1f),
        OresType.Iron => new Color(0.6f, 0.42f, 0.35f, 1f),
        OresType.Silver => new Color(0.8f, 0.85f, 0.9f, 1f),
        OresType.Gold => new Color(1f, 0.8f, 0.15f, 1f),
        OresType.Platinum => new Color(0.85f, 0.95f, 0.95f, 1f),
        _ => new Color(0.4f, 0.95f, 1f, 1f),
    };

    /// <summary>An octahedron of radius 0.5: the ore gem.</summary>
    public static Mesh Gem
    {
        get
        {
            lock (Gate)
            {
                if (_gem != null) return _gem;
                var p = new[]
                {
                    new Vector3(0, 0.5f, 0), new Vector3(0, -0.5f, 0), new Vector3(0.4f, 0, 0),
                    new Vector3(-0.4f, 0, 0), new Vector3(0, 0, 0.4f), new Vector3(0, 0, -0.4f),
                };
                int[][] faces =
                {
                    new[] { 0, 4, 2 }, new[] { 0, 2, 5 }, new[] { 0, 5, 3 }, new[] { 0, 3, 4 },
                    new[] { 1, 2, 4 }, new[] { 1, 5, 2 }, new[] { 1, 3, 5 }, new[] { 1, 4, 3 },
                };
                // Flat-shaded: three vertices per face.
                var vertices = new Vector3[24];
                var normals = new Vector3[24];
                var triangles = new int[24];
                for (int f = 0; f < faces.Length; f++)
                {
                    var a = p[faces[f][0]]; var b = p[faces[f][1]]; var c = p[faces[f][2]];
                    var n = Vector3.Cross(b - a, c - a).normalized;
                    for (int k = 0; k < 3; k++)
                    {
                        vertices[f * 3 + k] = p[faces[f][k]];
                        normals[f * 3 + k] = n;
                        triangles[f * 3 + k] = f * 3 + k;
                    }
                }
                var mesh = new Mesh { Name = "Gem" };
                mesh.SetAll(vertices, normals, triangles);
                _gem = mesh;
                return mesh;
            }
        }
    }

    public static Material OreMaterial(OresType type)
    {
        lock (Gate)
        {
            if (OreMaterials.TryGetValue(type, out var m)) return m;
            var c = OreColor(type);
            m = new Material("Standard") { Name = "Ore " + type, Color = c, Emission = new Color(c.r * 0.25f, c.g * 0.25f, c.b * 0.25f, 1f) };
            OreMaterials[type] = m;
            return m;
        }
    }

    public static Material Plain(string name, Color color) => new("Standard") { Name = name, Color = color };
}
