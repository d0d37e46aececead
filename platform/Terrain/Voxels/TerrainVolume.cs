using System.Numerics;

namespace Strata.Terrain.Voxels;

public enum VolumeShape
{
    Sphere = 0,
    /// <summary>Box with half extents <see cref="TerrainVolume.B"/> and corner radius <see cref="TerrainVolume.Radius"/>.</summary>
    Box = 1,
    /// <summary>Segment from A to B swept by a sphere of <see cref="TerrainVolume.Radius"/> (tunnels).</summary>
    Capsule = 2,
}

public enum VolumeMode
{
    /// <summary>Removes ground inside the shape (caves, tunnels).</summary>
    Carve = 0,
    /// <summary>Adds ground inside the shape, painted with its texture.</summary>
    Fill = 1,
}

/// <summary>
/// An authored shape that changes the untouched ground, in terrain-local world units.
/// Sphere: centre A, Radius. Box: centre A, half extents B, corner radius Radius. Capsule: A to B, Radius.
/// </summary>
public readonly struct TerrainVolume
{
    public readonly VolumeShape Shape;
    public readonly VolumeMode Mode;
    public readonly Vector3 A;
    public readonly Vector3 B;
    public readonly float Radius;
    /// <summary>Texture layer given to filled ground; ignored when carving.</summary>
    public readonly int TextureIndex;

    public TerrainVolume(VolumeShape shape, VolumeMode mode, Vector3 a, Vector3 b, float radius, int textureIndex = 0)
    {
        Shape = shape;
        Mode = mode;
        A = a;
        B = b;
        Radius = radius;
        TextureIndex = textureIndex;
    }

    public static TerrainVolume Sphere(Vector3 centre, float radius, VolumeMode mode = VolumeMode.Carve, int texture = 0)
        => new(VolumeShape.Sphere, mode, centre, centre, radius, texture);

    public static TerrainVolume Box(Vector3 centre, Vector3 halfExtents, float cornerRadius = 0f, VolumeMode mode = VolumeMode.Carve, int texture = 0)
        => new(VolumeShape.Box, mode, centre, halfExtents, cornerRadius, texture);

    public static TerrainVolume Capsule(Vector3 from, Vector3 to, float radius, VolumeMode mode = VolumeMode.Carve, int texture = 0)
        => new(VolumeShape.Capsule, mode, from, to, radius, texture);

    public bool IsValid =>
        float.IsFinite(A.X) && float.IsFinite(A.Y) && float.IsFinite(A.Z) &&
        float.IsFinite(B.X) && float.IsFinite(B.Y) && float.IsFinite(B.Z) &&
        float.IsFinite(Radius) && Radius >= 0f &&
        (Shape != VolumeShape.Box || (B.X > 0 && B.Y > 0 && B.Z > 0)) &&
        (Shape == VolumeShape.Box || Radius > 0f);

    /// <summary>Signed distance (negative inside) in world units.</summary>
    public float Distance(Vector3 p)
    {
        switch (Shape)
        {
            case VolumeShape.Sphere:
                return Vector3.Distance(p, A) - Radius;
            case VolumeShape.Box:
            {
                float r = MathF.Min(Radius, MathF.Min(B.X, MathF.Min(B.Y, B.Z)));
                Vector3 q = Vector3.Abs(p - A) - (B - new Vector3(r));
                float outside = Vector3.Max(q, Vector3.Zero).Length();
                float inside = MathF.Min(MathF.Max(q.X, MathF.Max(q.Y, q.Z)), 0f);
                return outside + inside - r;
            }
            default:
            {
                Vector3 ab = B - A;
                float len2 = ab.LengthSquared();
                float t = len2 > 0f ? Math.Clamp(Vector3.Dot(p - A, ab) / len2, 0f, 1f) : 0f;
                return Vector3.Distance(p, A + ab * t) - Radius;
            }
        }
    }

    /// <summary>A lower bound of <see cref="Distance"/> over the vertical line through (x, z).</summary>
    public float ColumnDistance(float x, float z)
    {
        switch (Shape)
        {
            case VolumeShape.Sphere:
                return MathF.Sqrt((x - A.X) * (x - A.X) + (z - A.Z) * (z - A.Z)) - Radius;
            case VolumeShape.Box:
                return MathF.Max(MathF.Abs(x - A.X) - B.X, MathF.Abs(z - A.Z) - B.Z);
            default:
            {
                float abx = B.X - A.X, abz = B.Z - A.Z;
                float len2 = abx * abx + abz * abz;
                float t = len2 > 0f ? Math.Clamp(((x - A.X) * abx + (z - A.Z) * abz) / len2, 0f, 1f) : 0f;
                float dx = x - (A.X + abx * t), dz = z - (A.Z + abz * t);
                return MathF.Sqrt(dx * dx + dz * dz) - Radius;
            }
        }
    }

    /// <summary>Axis-aligned bounds of the shape.</summary>
    public void GetBounds(out Vector3 min, out Vector3 max)
    {
        switch (Shape)
        {
            case VolumeShape.Box:
                min = A - B;
                max = A + B;
                break;
            default:
                var r = new Vector3(Radius);
                min = Vector3.Min(A, B) - r;
                max = Vector3.Max(A, B) + r;
                break;
        }
    }
}
