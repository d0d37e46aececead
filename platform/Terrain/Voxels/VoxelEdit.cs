using System.Numerics;

namespace Strata.Terrain.Voxels;

/// <summary>One modification, with its centre in terrain-local world units.</summary>
public struct VoxelEdit
{
    public Vector3 Center;
    public BrushType Brush;
    public ActionType Action;
    public int TextureIndex;
    public float Opacity;
    /// <summary>Brush radius (half extent) in world units.</summary>
    public float Size;
    public float StalagmiteHeight;
    public bool StalagmiteUpsideDown;
    public bool OpacityIsTarget;

    /// <summary>Signed distance to the brush (negative inside) in world units, for a point relative to the centre.</summary>
    // Inlined into the edit's sample loop: with profile-guided tiers the compiler left it a call there, at twice the cost.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public readonly float BrushDistance(Vector3 p)
    {
        float r = Size;
        switch (Brush)
        {
            case BrushType.Sphere:
                return p.Length() - r;
            case BrushType.HalfSphere:
                return MathF.Max(p.Length() - r, -p.Y);
            case BrushType.RoundedCube:
            {
                float round = r * 0.25f;
                Vector3 q = Vector3.Abs(p) - new Vector3(r - round);
                float outside = Vector3.Max(q, Vector3.Zero).Length();
                float inside = MathF.Min(MathF.Max(q.X, MathF.Max(q.Y, q.Z)), 0f);
                return outside + inside - round;
            }
            default:
            {
                // Cone of base radius r on the centre, apex at height h above it (below when upside-down).
                float h = StalagmiteHeight;
                float y = StalagmiteUpsideDown ? -p.Y : p.Y;
                float radial = MathF.Sqrt(p.X * p.X + p.Z * p.Z);
                float side = (radial * h + y * r - r * h) / MathF.Sqrt(h * h + r * r);
                return MathF.Max(side, -y);
            }
        }
    }

    /// <summary>Bounds of the brush relative to its centre, world units.</summary>
    public readonly void BrushBounds(out Vector3 min, out Vector3 max)
    {
        float r = Size;
        switch (Brush)
        {
            case BrushType.HalfSphere:
                min = new Vector3(-r, 0, -r);
                max = new Vector3(r, r, r);
                break;
            case BrushType.Stalagmite:
                float h = StalagmiteHeight;
                min = new Vector3(-r, StalagmiteUpsideDown ? -h : 0, -r);
                max = new Vector3(r, StalagmiteUpsideDown ? 0 : h, r);
                break;
            default:
                min = new Vector3(-r);
                max = new Vector3(r);
                break;
        }
    }
}
