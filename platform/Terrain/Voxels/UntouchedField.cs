using System.Numerics;

namespace Strata.Terrain.Voxels;

/// <summary>
/// The ground as it is before any edit: a height field (solid below it), texture weights per
/// column from an alphamap or by depth from strata, and authored volumes that carve or fill. Values are truncated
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
    // strata: band depths and layers from the top down, seam width and wobble
    readonly float[] _bandDepth = Array.Empty<float>();
    readonly int[] _bandLayer = Array.Empty<int>();
    readonly float _blend, _wobble, _wobbleScale;
    static readonly ValueNoise SeamNoise = new(0);

    public int Layers { get; }
    public float VoxelSize => _voxel;

    /// <param name="heights">World heights (terrain-local y), row-major [z * heightsX + x], spanning sizeX × sizeZ.</param>
    /// <param name="alpha">Weights 0..255, [(z * alphaW + x) * layers + layer]; null gives layer 0 everywhere.</param>
    public UntouchedField(float voxelSize, float sizeX, float sizeZ, float[] heights, int heightsX, int heightsZ,
        byte[]? alpha, int alphaW, int alphaH, int layers, IReadOnlyList<TerrainVolume>? volumes, TerrainStrata? strata = null)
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
        if (strata != null)
        {
            var bands = strata.Bands.Where(b => b.Layer >= 0 && b.Layer < Layers && float.IsFinite(b.Depth)).OrderBy(b => b.Depth).ToArray();
            _bandDepth = bands.Select(b => b.Depth).ToArray();
            _bandLayer = bands.Select(b => b.Layer).ToArray();
            _blend = float.IsFinite(strata.Blend) ? Math.Max(0f, strata.Blend) : 0f;
            _wobble = float.IsFinite(strata.Wobble) ? Math.Max(0f, strata.Wobble) : 0f;
            _wobbleScale = float.IsFinite(strata.WobbleScale) && strata.WobbleScale > 0f ? strata.WobbleScale : 24f;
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

    /// <summary>
    /// True when every sample of [x0..x1]×[y0..y1]×[z0..z1] (grid coordinates) surely lies on one side,
    /// <paramref name="solid"/> telling which: no authored volume comes near, and the box lies wholly
    /// above the height field or at least one voxel below it. False says nothing.
    /// </summary>
    public bool IsUniform(int x0, int x1, int y0, int y1, int z0, int z1, out bool solid)
    {
        solid = false;
        var bmin = new Vector3(x0, y0, z0) * _voxel;
        var bmax = new Vector3(x1, y1, z1) * _voxel;
        for (int i = 0; i < _volumes.Length; i++)
        {
            var mn = _volMin[i];
            var mx = _volMax[i];
            if (mx.X >= bmin.X && mn.X <= bmax.X && mx.Y >= bmin.Y && mn.Y <= bmax.Y && mx.Z >= bmin.Z && mn.Z <= bmax.Z) return false;
        }
        float hmin, hmax;
        if (_hx < 2 || _hz < 2)
        {
            hmin = hmax = _heights[0];
        }
        else
        {
            // Heights between grid points are blends of the four around, so the points over the box bound them.
            int i0 = (int)MathF.Floor(Math.Clamp(bmin.X / _sizeX, 0f, 1f) * (_hx - 1));
            int i1 = Math.Min(_hx - 1, (int)MathF.Ceiling(Math.Clamp(bmax.X / _sizeX, 0f, 1f) * (_hx - 1)));
            int j0 = (int)MathF.Floor(Math.Clamp(bmin.Z / _sizeZ, 0f, 1f) * (_hz - 1));
            int j1 = Math.Min(_hz - 1, (int)MathF.Ceiling(Math.Clamp(bmax.Z / _sizeZ, 0f, 1f) * (_hz - 1)));
            hmin = float.MaxValue;
            hmax = float.MinValue;
            for (int j = j0; j <= j1; j++)
            for (int i = i0; i <= i1; i++)
            {
                float h = _heights[j * _hx + i];
                hmin = MathF.Min(hmin, h);
                hmax = MathF.Max(hmax, h);
            }
        }
        if (!float.IsFinite(hmin) || !float.IsFinite(hmax)) return false;
        if (bmin.Y > hmax) return true;
        if (bmax.Y > hmin - _voxel) return false;
        // At least a voxel deep: solid once the slope factor cannot round the distance to zero.
        float rise = hmax - hmin;
        float g2 = rise * rise * (1f / (_cellX * _cellX) + 1f / (_cellZ * _cellZ));
        solid = Quantum / MathF.Sqrt(1f + g2) >= 1f;
        return solid;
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
    public void Fill(VoxelBlock dst, int x0, int x1, int y0, int y1, int z0, int z1, FieldScratch scratch)
    {
        int layers = Layers;
        int nx = x1 - x0 + 1;
        scratch.Ensure(nx, _volumes.Length);
        var cull = scratch.Cull;
        int nCull = 0;
        if (_volumes.Length > 0)
        {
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
        var hs = scratch.Height;
        var ks = scratch.Slope;
        var aoffs = scratch.AlphaOffset;
        var shift = scratch.SeamShift;
        bool strata = _bandDepth.Length > 0;
        var colStart = scratch.ColumnStart;
        var colCount = scratch.ColumnCount;
        var colList = scratch.ColumnList;
        float reach = Band * _voxel;
        float kq = _invVoxel * Quantum;
        for (int gz = z0; gz <= z1; gz++)
        {
            float wz = gz * _voxel;
            int listed = 0;
            for (int i = 0; i < nx; i++)
            {
                float wx = (x0 + i) * _voxel;
                hs[i] = HeightAt(wx, wz, out ks[i]);
                aoffs[i] = AlphaOffset(wx, wz);
                if (strata) shift[i] = SeamShift(wx, wz);
                // Volumes that can reach this column: their distance seen from above is a lower bound.
                colStart[i] = listed;
                for (int c = 0; c < nCull; c++)
                    if (_volumes[cull[c]].ColumnDistance(wx, wz) < reach) colList[listed++] = cull[c];
                colCount[i] = listed - colStart[i];
            }
            for (int gy = y0; gy <= y1; gy++)
            {
                float wy = gy * _voxel;
                int idx = dst.Index(x0, gy, gz);
                holes.AsSpan(idx, nx).Clear();
                for (int i = 0; i < nx; i++, idx++)
                {
                    float q = (wy - hs[i]) * ks[i] * kq;
                    int paint = -1;
                    int n = colCount[i];
                    if (n > 0)
                    {
                        float wx = (x0 + i) * _voxel;
                        float f = q * InvQuantum;
                        for (int c = colStart[i], end = c + n; c < end; c++)
                        {
                            int vi = colList[c];
                            if (wy < _volMin[vi].Y || wy > _volMax[vi].Y) continue;
                            ref readonly var vol = ref _volumes[vi];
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
                        q = f * Quantum;
                    }
                    dist[idx] = MathF.Round(Math.Clamp(q, -Band * Quantum, Band * Quantum)) * InvQuantum;
                    int w = idx * layers;
                    if (paint >= 0 && paint < layers)
                    {
                        weights.AsSpan(w, layers).Clear();
                        weights[w + paint] = 255;
                    }
                    else if (strata)
                    {
                        StrataWeights(hs[i] - wy + shift[i], weights.AsSpan(w, layers));
                    }
                    else
                    {
                        _alpha.AsSpan(aoffs[i], layers).CopyTo(weights.AsSpan(w, layers));
                    }
                }
            }
        }
    }

    /// <summary>How far the strata's seams are lowered (or, negative, raised) in the column at x, z.</summary>
    float SeamShift(float x, float z)
    {
        if (_wobble <= 0f) return 0f;
        float u = x / _wobbleScale, v = z / _wobbleScale;
        float n = SeamNoise.Sample(u, v) * 0.7f + SeamNoise.Sample(u * 2.3f + 17.1f, v * 2.3f + 5.3f) * 0.3f;
        return (n * 2f - 1f) * _wobble;
    }

    /// <summary>The weights of the band at a depth, blended with the neighbouring band across a seam.</summary>
    void StrataWeights(float depth, Span<byte> w)
    {
        w.Clear();
        int band = 0;
        while (band + 1 < _bandDepth.Length && depth >= _bandDepth[band + 1]) band++;
        float half = _blend * 0.5f;
        // the seam above the band, else the one below it
        int upper = -1;
        if (half > 0f && band > 0 && depth < _bandDepth[band] + half) upper = band - 1;
        else if (half > 0f && band + 1 < _bandDepth.Length && depth > _bandDepth[band + 1] - half) upper = band;
        if (upper < 0)
        {
            w[_bandLayer[band]] = 255;
            return;
        }
        float t = Math.Clamp((depth - (_bandDepth[upper + 1] - half)) / _blend, 0f, 1f);
        t = t * t * (3f - 2f * t);
        int lower = (int)MathF.Round(t * 255f);
        w[_bandLayer[upper]] = (byte)Math.Min(255, w[_bandLayer[upper]] + 255 - lower);
        w[_bandLayer[upper + 1]] = (byte)Math.Min(255, w[_bandLayer[upper + 1]] + lower);
    }
}

/// <summary>Scratch arrays of one thread's <see cref="UntouchedField.Fill"/> calls.</summary>
public sealed class FieldScratch
{
    public int[] Cull = Array.Empty<int>();
    public float[] Height = Array.Empty<float>();
    public float[] Slope = Array.Empty<float>();
    public int[] AlphaOffset = Array.Empty<int>();
    public float[] SeamShift = Array.Empty<float>();
    public int[] ColumnStart = Array.Empty<int>();
    public int[] ColumnCount = Array.Empty<int>();
    public int[] ColumnList = Array.Empty<int>();

    public void Ensure(int columns, int volumes)
    {
        if (Cull.Length < volumes) Cull = new int[volumes];
        if (Height.Length < columns)
        {
            Height = new float[columns];
            Slope = new float[columns];
            AlphaOffset = new int[columns];
            SeamShift = new float[columns];
            ColumnStart = new int[columns];
            ColumnCount = new int[columns];
        }
        if (ColumnList.Length < columns * volumes) ColumnList = new int[columns * volumes];
    }
}
