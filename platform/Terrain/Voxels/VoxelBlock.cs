namespace Strata.Terrain.Voxels;

/// <summary>
/// A reusable box of samples in grid coordinates: distances (voxel units, negative = solid),
/// texture weights (bytes, one run of <see cref="Layers"/> per sample) and hole flags.
/// </summary>
public sealed class VoxelBlock
{
    public int Ox, Oy, Oz;
    public int Sx, Sy, Sz;
    public int Layers;
    public float[] Dist = Array.Empty<float>();
    public byte[] Weights = Array.Empty<byte>();
    public byte[] Holes = Array.Empty<byte>();

    public int Count => Sx * Sy * Sz;

    /// <summary>Places the block and grows its arrays when needed (never shrinks them).</summary>
    public void Set(int ox, int oy, int oz, int sx, int sy, int sz, int layers)
    {
        Ox = ox; Oy = oy; Oz = oz;
        Sx = sx; Sy = sy; Sz = sz;
        Layers = layers;
        int n = sx * sy * sz;
        if (Dist.Length < n) Dist = new float[n];
        if (Holes.Length < n) Holes = new byte[n];
        if (Weights.Length < n * layers) Weights = new byte[n * layers];
    }

    public int Index(int gx, int gy, int gz) => ((gz - Oz) * Sy + (gy - Oy)) * Sx + (gx - Ox);
}
