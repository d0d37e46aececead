using Strata.Engine;

namespace Strata.Terrain;

/// <summary>One texture layer of a terrain: its name and how the renderer shows it.</summary>
public sealed class TerrainLayer
{
    public string Name { get; set; } = string.Empty;
    /// <summary>Picture tiled over the ground; null lets the renderer make one from <see cref="Tint"/>.</summary>
    public Texture2D? Diffuse { get; set; }
    public Color Tint { get; set; } = Color.white;
    /// <summary>World units covered by one repeat of the picture.</summary>
    public float TileSize { get; set; } = 4f;

    public override string ToString() => Name;
}

/// <summary>
/// Texture layers by depth under the untouched surface, in place of the alphamap: each band's layer
/// starts at its depth and holds down to the next band's; the seams between two bands blend over
/// <see cref="Blend"/> units and rise and fall by up to <see cref="Wobble"/> units, so they read as
/// rock strata rather than ruled lines.
/// </summary>
public sealed class TerrainStrata
{
    /// <summary>The bands from the top down: the layer and the depth (world units under the surface) where it starts.</summary>
    public IReadOnlyList<(int Layer, float Depth)> Bands { get; set; } = Array.Empty<(int, float)>();
    /// <summary>Width of a seam, world units.</summary>
    public float Blend { get; set; } = 2f;
    /// <summary>How far the seams rise and fall, world units.</summary>
    public float Wobble { get; set; } = 1.5f;
    /// <summary>World units between two rises of a seam.</summary>
    public float WobbleScale { get; set; } = 24f;
}

/// <summary>
/// The untouched ground of a terrain: its size, a height map (normalised 0..1 of <see cref="Size"/>.y,
/// solid below), and an alphamap of texture weights per layer. Heights and weights are indexed
/// [row (z), column (x)], as the block reads return them.
/// </summary>
public sealed class TerrainData
{
    const int MaxResolution = 4097;

    Vector3 _size = new(100, 50, 100);
    float[] _heights = new float[33 * 33];
    int _heightRes = 33;
    float[] _alpha = Array.Empty<float>();
    int _alphaW = 16, _alphaH = 16;
    TerrainLayer[] _layers = { new() { Name = "Layer 0" } };

    public string Name { get; set; } = string.Empty;

    /// <summary>Changes whenever the data changes.</summary>
    public int Version { get; private set; }

    /// <summary>Width (x), height (y) and length (z) in world units; each above 0.</summary>
    public Vector3 Size
    {
        get => _size;
        set
        {
            if (!(value.x > 0 && value.y > 0 && value.z > 0) || !float.IsFinite(value.x + value.y + value.z))
            {
                Log.Warning($"Terrain size {value} is refused: every side must be a finite number above 0.");
                return;
            }
            _size = value;
            Version++;
        }
    }

    /// <summary>Height samples per side; the map spans the whole size. Setting it clears the heights.</summary>
    public int HeightmapResolution
    {
        get => _heightRes;
        set
        {
            int r = Math.Clamp(value, 2, MaxResolution);
            _heightRes = r;
            _heights = new float[r * r];
            Version++;
        }
    }

    /// <summary>Heights [z, x], normalised, of a block of the height map.</summary>
    public float[,] GetHeights(int xBase, int yBase, int width, int height)
    {
        int x0 = Math.Clamp(xBase, 0, _heightRes), y0 = Math.Clamp(yBase, 0, _heightRes);
        int w = Math.Clamp(width, 0, _heightRes - x0), h = Math.Clamp(height, 0, _heightRes - y0);
        var r = new float[h, w];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++) r[y, x] = _heights[(y0 + y) * _heightRes + x0 + x];
        return r;
    }

    /// <summary>Writes normalised heights [z, x] at a block; values are clamped to 0..1, NaN becomes 0.</summary>
    public void SetHeights(int xBase, int yBase, float[,] heights)
    {
        for (int y = 0; y < heights.GetLength(0); y++)
        {
            int gy = yBase + y;
            if (gy < 0 || gy >= _heightRes) continue;
            for (int x = 0; x < heights.GetLength(1); x++)
            {
                int gx = xBase + x;
                if (gx < 0 || gx >= _heightRes) continue;
                float v = heights[y, x];
                _heights[gy * _heightRes + gx] = float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 0f;
            }
        }
        Version++;
    }

    /// <summary>Height in world units at a normalised position (0..1 along x and z), bilinear.</summary>
    public float GetInterpolatedHeight(float x, float z)
    {
        float u = Math.Clamp(float.IsFinite(x) ? x : 0f, 0f, 1f) * (_heightRes - 1);
        float v = Math.Clamp(float.IsFinite(z) ? z : 0f, 0f, 1f) * (_heightRes - 1);
        int i = Math.Min((int)u, _heightRes - 2), j = Math.Min((int)v, _heightRes - 2);
        float fu = u - i, fv = v - j;
        float a = _heights[j * _heightRes + i] * (1 - fu) + _heights[j * _heightRes + i + 1] * fu;
        float b = _heights[(j + 1) * _heightRes + i] * (1 - fu) + _heights[(j + 1) * _heightRes + i + 1] * fu;
        return (a + (b - a) * fv) * _size.y;
    }

    /// <summary>Texture layers; the alphamap has one weight per layer. Setting them resets the weights to layer 0.</summary>
    public TerrainLayer[] TerrainLayers
    {
        get => _layers;
        set
        {
            _layers = value is { Length: > 0 } ? value.Select(l => l ?? new TerrainLayer()).ToArray() : new[] { new TerrainLayer { Name = "Layer 0" } };
            _alpha = Array.Empty<float>();
            Version++;
        }
    }

    public int AlphamapLayers => _layers.Length;

    /// <summary>Layers by depth; when set (with at least one band) they give the ground's weights instead of the alphamap.</summary>
    public TerrainStrata? Strata { get; set; }
    public int AlphamapWidth => _alphaW;
    public int AlphamapHeight => _alphaH;

    /// <summary>Cells per side of the alphamap; setting it resets the weights to layer 0.</summary>
    public int AlphamapResolution
    {
        get => _alphaW;
        set
        {
            int r = Math.Clamp(value, 1, MaxResolution);
            _alphaW = _alphaH = r;
            _alpha = Array.Empty<float>();
            Version++;
        }
    }

    void EnsureAlpha()
    {
        if (_alpha.Length == _alphaW * _alphaH * _layers.Length) return;
        _alpha = new float[_alphaW * _alphaH * _layers.Length];
        for (int i = 0; i < _alphaW * _alphaH; i++) _alpha[i * _layers.Length] = 1f;
    }

    /// <summary>Weights [row (z), column (x), layer] of a block of the alphamap, clipped to the map.</summary>
    public float[,,] GetAlphamaps(int x, int y, int width, int height)
    {
        EnsureAlpha();
        int l = _layers.Length;
        int x0 = Math.Clamp(x, 0, _alphaW), y0 = Math.Clamp(y, 0, _alphaH);
        int w = Math.Clamp(width, 0, _alphaW - x0), h = Math.Clamp(height, 0, _alphaH - y0);
        var r = new float[h, w, l];
        for (int j = 0; j < h; j++)
            for (int i = 0; i < w; i++)
                for (int k = 0; k < l; k++) r[j, i, k] = _alpha[((y0 + j) * _alphaW + x0 + i) * l + k];
        return r;
    }

    /// <summary>Writes weights [row, column, layer] at a block; cells outside the map and extra layers are ignored.</summary>
    public void SetAlphamaps(int x, int y, float[,,] map)
    {
        EnsureAlpha();
        int l = _layers.Length;
        int layers = Math.Min(l, map.GetLength(2));
        for (int j = 0; j < map.GetLength(0); j++)
        {
            int gy = y + j;
            if (gy < 0 || gy >= _alphaH) continue;
            for (int i = 0; i < map.GetLength(1); i++)
            {
                int gx = x + i;
                if (gx < 0 || gx >= _alphaW) continue;
                for (int k = 0; k < layers; k++)
                {
                    float v = map[j, i, k];
                    _alpha[(gy * _alphaW + gx) * l + k] = float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 0f;
                }
            }
        }
        Version++;
    }

    internal float[] RawHeights => _heights;

    internal byte[] AlphaBytes(int layers)
    {
        EnsureAlpha();
        int l = _layers.Length;
        var bytes = new byte[_alphaW * _alphaH * layers];
        for (int c = 0; c < _alphaW * _alphaH; c++)
        {
            float sum = 0f;
            for (int k = 0; k < layers; k++) sum += _alpha[c * l + k];
            float scale = sum > 1e-6f ? 255f / sum : 0f;
            if (sum <= 1e-6f) { bytes[c * layers] = 255; continue; }
            for (int k = 0; k < layers; k++) bytes[c * layers + k] = (byte)MathF.Round(_alpha[c * l + k] * scale);
        }
        return bytes;
    }
}
