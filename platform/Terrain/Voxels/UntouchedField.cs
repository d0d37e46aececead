using System.Numerics;

namespace Strata.Terrain.Voxels;

/// <summary>
/// The ground as it is before any edit: a height field (solid below it), texture weights per
/// column from an alphamap, and authored volumes that carve or fill. Values are truncated
/// signed distances in voxel units, quantized exactly as stored chunks keep them, so a sample
/// reads the same whether its chunk is stored or not.
/// </summary>
public sealed class UntouchedField
{
    /// <summary>Distances are clamped to ±Band voxels.</summary>
    public const float Band = 8f;
    public const float Quantum = 1024f;
    public const float InvQuantum = 1f / 1024f;

    readonly float _voxel, _invVoxel;
    readonly float _sizeX, _sizeZ;
    readonly int _hx, _hz;
    readonly float[] _heights;
    readonly float _cellX, _cellZ;
    readonly int _aw, _ah;
    readonly byte[] _alpha;
    readonly TerrainVolume[] _volumes;
    readonly Vector3[] _volMin, _volMax;

    public int Layers { get; }
    public float VoxelSize => _voxel;

    /// <param name="heights">World heights (terrain-local y), row-major [z * heightsX + x], spanning sizeX × sizeZ.</param>
    /// <param name="alpha">Weights 0..255, [(z * alphaW + x) * layers + layer]; null gives layer 0 everywhere.</param>
    public UntouchedField(float voxelSize, float sizeX, float sizeZ, float[] heights, int heightsX, int heightsZ,
        byte[]? alpha, int alphaW, int alphaH, int layers, IReadOnlyList<TerrainVolume>? volumes)
    {
        _voxel = voxelSize;
        _invVoxel = 1f / voxelSize;
        _sizeX = sizeX;
        _sizeZ = sizeZ;
        _hx = Math.Max(1, heightsX);
        _hz = Math.Max(1, heightsZ);
        _heights = heights.Length >= _hx * _hz ? heights : new float[_hx * _hz];
        _cellX = _hx > 1 ? sizeX / (_hx - 1) : 1f;
        _cellZ = _hz > 1 ? sizeZ / (_hz - 1) : 1f;
        Layers = Math.Max(1, layers);
        if (alpha == null || alphaW <= 0 || alphaH <= 0 || alpha.Length < alphaW * alphaH * Layers)
        {
            _aw = 1; _ah = 1;
            _alpha = new byte[Layers];
            _alpha[0] = 255;
        }
        else
        {
            _aw = alphaW; _ah = alphaH; _alpha = alpha;
        }
        _volumes = volumes?.ToArray() ?? Array.Empty<TerrainVolume>();
        _volMin = new Vector3[_volumes.Length];
        _volMax = new Vector3[_volumes.Length];
        var pad = new Vector3(Band * voxelSize);
        for (int i = 0; i < _volumes.Length; i++)
        {
            _volumes[i].GetBounds(out var mn, out var mx);
            _volMin[i] = mn - pad;
            _volMax[i] = mx + pad;
        }
    }

    public int VolumeCount => _volumes.Length;

    public static short Quantize(float f)
    {
        float c = Math.Clamp(f, -Band, Band);
        return (short)MathF.Round(c * Quantum);
    }

    /// <summary>Height of the height field at a terrain-local point, and the slope factor 1/sqrt(1+|grad|²).</summary>
    public float HeightAt(float x, float z, out float slopeFactor)
    {
        if (_hx < 2 || _hz < 2)
        {
            slopeFactor = 1f;
            return _heights[0];
        }
        float u = Math.Clamp(x / _sizeX, 0f, 1f) * (_hx - 1);
        float v = Math.Clamp(z / _sizeZ, 0f, 1f) * (_hz - 1);
        int i = Math.Min((int)u, _hx - 2);
        int j = Math.Min((int)v, _hz - 2);
        float fu = u - i, fv = v - j;
        int row = j * _hx + i;
        float h00 = _heights[row], h10 = _heights[row + 1];
        float h01 = _heights[row + _hx], h11 = _heights[row + _hx + 1];
        float a = h00 + (h10 - h00) * fu;
        float b = h01 + (h11 - h01) * fu;
        float dx = ((h10 - h00) * (1 - fv) + (h11 - h01) * fv) / _cellX;
        float dz = (b - a) / _cellZ;
        slopeFactor = 1f / MathF.Sqrt(1f + dx * dx + dz * dz);
        return a + (b - a) * fv;
    }

    int AlphaOffset(float x, float z)
    {
        int ax = Math.Clamp((int)(x / _sizeX * _aw), 0, _aw - 1);
        int az = Math.Clamp((int)(z / _sizeZ * _ah), 0, _ah - 1);
        return (az * _aw + ax) * Layers;
    }

    /// <summary>Fills the samples [x0..x1]×[y0..y1]×[z0..z1] (grid coordinates, inclusive) of a block.</summary>
    public void Fill(VoxelBlock dst, int x0, int x1, int y0, int y1, int z0, int z1, ref int[] cull)
    {
        int layers = Layers;
        int nCull = 0;
        if (_volumes.Length > 0)
        {
            if (cull.Length < _volumes.Length) cull = new int[_volumes.Length];
            var bmin = new Vector3(x0, y0, z0) * _voxel;
            var bmax = new Vector3(x1, y1, z1) * _voxel;
            for (int i = 0; i < _volumes.Length; i++)
            {
                var mn = _volMin[i];
                var mx = _volMax[i];
                if (mx.X >= bmin.X && mn.X <= bmax.X && mx.Y >= bmin.Y && mn.Y <= bmax.Y && mx.Z >= bmin.Z && mn.Z <= bmax.Z)
                    cull[nCull++] = i;
            }
        }
        var dist = dst.Dist;
        var weights = dst.Weights;
        var holes = dst.Holes;
        for (int gz = z0; gz <= z1; gz++)
        {
            float wz = gz * _voxel;
            for (int gx = x0; gx <= x1; gx++)
            {
                float wx = gx * _voxel;
                float h = HeightAt(wx, wz, out float k);
                int aoff = AlphaOffset(wx, wz);
                int idx = dst.Index(gx, y0, gz);
                for (int gy = y0; gy <= y1; gy++, idx += dst.Sx)
                {
                    float wy = gy * _voxel;
                    float f = Math.Clamp((wy - h) * k * _invVoxel, -Band, Band);
                    int paint = -1;
                    for (int c = 0; c < nCull; c++)
                    {
                        ref readonly var vol = ref _volumes[cull[c]];
                        float d = vol.Distance(new Vector3(wx, wy, wz)) * _invVoxel;
                        if (vol.Mode == VolumeMode.Carve)
                        {
                            if (-d > f) f = -d;
                        }
                        else
                        {
                            if (d < f) f = d;
                            if (d < 0.5f) paint = vol.TextureIndex;
                        }
                    }
                    dist[idx] = Quantize(f) * InvQuantum;
                    holes[idx] = 0;
                    int w = idx * layers;
                    if (paint >= 0 && paint < layers)
                    {
                        for (int l = 0; l < layers; l++) weights[w + l] = 0;
                        weights[w + paint] = 255;
                    }
                    else
                    {
                        for (int l = 0; l < layers; l++) weights[w + l] = _alpha[aoff + l];
                    }
                }
            }
        }
    }
}
