/*
 * Blends hashes of the four surrounding lattice points, so seed and position alone determine the
 * result.
 */
namespace Strata.Terrain;

/// <summary>Smooth 2D value noise in 0..1 from a seed.</summary>
public sealed class ValueNoise
{
    private readonly int _seed;

    public ValueNoise(int seed) => _seed = seed;

    public float Sample(float x, float z)
    {
        // Floor keeps the fractions non-negative: -0.25 gives cell -1, fraction 0.75.
        int ix = (int)MathF.Floor(x), iz = (int)MathF.Floor(z);
        float fx = x - ix, fz = z - iz;
        // Zero slope at both ends joins neighbouring cells without creases.
        fx = fx * fx * (3f - 2f * fx);
        fz = fz * fz * (3f - 2f * fz);
        float a = Hash(ix, iz), b = Hash(ix + 1, iz), c = Hash(ix, iz + 1), d = Hash(ix + 1, iz + 1);
        return a + (b - a) * fx + (c - a) * fz + (a - b - c + d) * fx * fz;
    }

    private float Hash(int x, int z)
    {
        unchecked
        {
            uint h = (uint)(x * 374761393 + z * 668265263 + _seed * 1274126177);
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            // 24 bits convert to float exactly, keeping the quotient within 0..1.
            return (h & 0xFFFFFF) / (float)0xFFFFFF;
        }
    }
}
