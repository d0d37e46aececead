namespace Strata.Desktop.Rendering;

/// <summary>
/// The ground's textures, made at start-up: sixteen tileable layers (earth, rocks, ore-bearing rock)
/// in one 4×4 atlas. Layer i of a terrain blends with weight i of its vertices.
/// </summary>
public static class TerrainTextures
{
    public const int Grid = 4;
    public const int LayerCount = Grid * Grid;

    /// <summary>Look of one layer: two ground colours mixed by noise, cracks, and specks of a third colour.</summary>
    public readonly record struct Layer(string Name, (float R, float G, float B) A, (float R, float G, float B) B, (float R, float G, float B) Speck, float SpeckAmount, float Cracks, float Scale);

    public static readonly Layer[] Layers =
    {
        new("Earth", (0.40f, 0.29f, 0.19f), (0.30f, 0.21f, 0.14f), (0.52f, 0.42f, 0.30f), 0.06f, 0.0f, 6),
        new("Rock", (0.46f, 0.45f, 0.43f), (0.33f, 0.32f, 0.31f), (0.60f, 0.59f, 0.56f), 0.04f, 0.6f, 4),
        new("Dark rock", (0.27f, 0.26f, 0.27f), (0.18f, 0.17f, 0.18f), (0.40f, 0.39f, 0.40f), 0.03f, 0.7f, 4),
        new("Sandstone", (0.64f, 0.52f, 0.35f), (0.52f, 0.40f, 0.26f), (0.72f, 0.62f, 0.45f), 0.05f, 0.2f, 8),
        new("Clay", (0.52f, 0.30f, 0.21f), (0.40f, 0.22f, 0.15f), (0.60f, 0.40f, 0.30f), 0.03f, 0.1f, 5),
        new("Coal", (0.22f, 0.21f, 0.21f), (0.14f, 0.13f, 0.13f), (0.04f, 0.04f, 0.05f), 0.22f, 0.4f, 4),
        new("Copper", (0.38f, 0.34f, 0.31f), (0.28f, 0.25f, 0.23f), (0.85f, 0.47f, 0.22f), 0.16f, 0.4f, 4),
        new("Iron", (0.40f, 0.33f, 0.29f), (0.30f, 0.24f, 0.21f), (0.62f, 0.30f, 0.18f), 0.18f, 0.4f, 4),
        new("Silver", (0.36f, 0.36f, 0.38f), (0.26f, 0.26f, 0.28f), (0.85f, 0.86f, 0.90f), 0.12f, 0.4f, 4),
        new("Gold", (0.36f, 0.33f, 0.28f), (0.26f, 0.24f, 0.20f), (1.00f, 0.80f, 0.22f), 0.12f, 0.4f, 4),
        new("Platinum", (0.34f, 0.35f, 0.37f), (0.24f, 0.25f, 0.27f), (0.80f, 0.86f, 0.84f), 0.10f, 0.5f, 4),
        new("Diamond", (0.25f, 0.27f, 0.30f), (0.17f, 0.18f, 0.21f), (0.55f, 0.95f, 1.00f), 0.08f, 0.5f, 4),
        new("Moss", (0.30f, 0.36f, 0.20f), (0.22f, 0.27f, 0.15f), (0.42f, 0.48f, 0.28f), 0.05f, 0.0f, 6),
        new("Limestone", (0.70f, 0.68f, 0.62f), (0.58f, 0.56f, 0.50f), (0.80f, 0.79f, 0.74f), 0.04f, 0.3f, 5),
        new("Basalt", (0.22f, 0.24f, 0.28f), (0.15f, 0.16f, 0.20f), (0.32f, 0.34f, 0.40f), 0.03f, 0.8f, 3),
        new("Obsidian", (0.16f, 0.12f, 0.20f), (0.09f, 0.07f, 0.12f), (0.40f, 0.30f, 0.50f), 0.05f, 0.6f, 3),
    };

    private static readonly (string Alias, int Layer)[] Aliases =
    {
        ("dirt", 0), ("soil", 0), ("ground", 0), ("mud", 0), ("grass", 12), ("stone", 1), ("granite", 1), ("sand", 3),
        ("gravel", 2), ("cobble", 2), ("slate", 2), ("lava", 15), ("crystal", 11),
    };

    /// <summary>
    /// The look for a terrain layer: the palette entry whose name (or a common synonym) appears in
    /// <paramref name="name"/>, else entry <paramref name="index"/>; a tint other than white recolours it.
    /// </summary>
    public static Layer LookFor(string? name, int index, Strata.Engine.Color tint)
    {
        int pick = Math.Abs(index) % LayerCount;
        if (!string.IsNullOrWhiteSpace(name))
        {
            string lower = name.ToLowerInvariant();
            int found = Array.FindIndex(Layers, l => lower.Contains(l.Name.ToLowerInvariant()));
            if (found < 0) foreach (var (alias, layer) in Aliases) if (lower.Contains(alias)) { found = layer; break; }
            if (found >= 0) pick = found;
        }
        var look = Layers[pick];
        bool white = tint.r > 0.98f && tint.g > 0.98f && tint.b > 0.98f;
        if (white) return look;
        var a = (tint.r, tint.g, tint.b);
        var b = (tint.r * 0.72f, tint.g * 0.72f, tint.b * 0.72f);
        var speck = look.SpeckAmount >= 0.08f ? look.Speck : (Math.Min(1f, tint.r * 1.25f), Math.Min(1f, tint.g * 1.25f), Math.Min(1f, tint.b * 1.25f));
        return look with { A = a, B = b, Speck = speck };
    }

    /// <summary>
    /// The default atlas (the sixteen palette layers) as RGBA bytes, <see cref="AtlasSizeFor"/> pixels square,
    /// rows from the bottom up: a 4×4 grid of cells, each a <paramref name="tile"/>-pixel tile that wraps
    /// seamlessly onto itself, with wrapped margins. The same seed gives the same pixels.
    /// </summary>
    public static byte[] BuildAtlas(int tile, int seed = 1)
    {
        if (tile < 8) throw new ArgumentOutOfRangeException(nameof(tile), "tile size must be at least 8 pixels");
        int size = AtlasSizeFor(tile);
        var rgba = new byte[size * size * 4];
        Parallel.For(0, LayerCount, layer => PaintTile(Layers[layer], tile, seed + layer * 104729, rgba, layer));
        return rgba;
    }

    /// <summary>Wrapped margin around each tile in its atlas cell, so mipmaps and filtering never see a neighbour.</summary>
    public static int BorderFor(int tile) => Math.Max(2, tile / 16);

    /// <summary>Side of one atlas cell: the tile and its margins.</summary>
    public static int CellFor(int tile) => tile + 2 * BorderFor(tile);

    /// <summary>Side of the whole atlas.</summary>
    public static int AtlasSizeFor(int tile) => CellFor(tile) * Grid;

    /// <summary>Copies a tile into its cell, repeating it into the margins so the cell's middle wraps seamlessly.</summary>
    private static void Place(byte[] tilePixels, int tile, byte[] atlas, int cell)
    {
        int border = BorderFor(tile), side = CellFor(tile), size = side * Grid;
        int ox = cell % Grid * side, oy = cell / Grid * side;
        for (int y = 0; y < side; y++)
        {
            int ty = Mod(y - border, tile);
            for (int x = 0; x < side; x++)
            {
                int tx = Mod(x - border, tile);
                Buffer.BlockCopy(tilePixels, (ty * tile + tx) * 4, atlas, ((oy + y) * size + ox + x) * 4, 4);
            }
        }
    }

    /// <summary>Paints one procedural layer into its cell of an atlas of <paramref name="tile"/>-pixel tiles.</summary>
    public static void PaintTile(Layer look, int tile, int seed, byte[] atlas, int cell)
    {
        var pixels = new byte[tile * tile * 4];
        int s = seed * 7919;
        for (int y = 0; y < tile; y++)
            for (int x = 0; x < tile; x++)
            {
                float u = (float)x / tile, v = (float)y / tile;
                float n = Fbm(u, v, (int)look.Scale, 4, s);
                float detail = Fbm(u, v, (int)look.Scale * 8, 2, s + 11);
                float mix = Smooth(0.35f, 0.65f, n);
                float r = Lerp(look.A.R, look.B.R, mix), g = Lerp(look.A.G, look.B.G, mix), b = Lerp(look.A.B, look.B.B, mix);
                float shade = 0.85f + 0.3f * detail;
                r *= shade; g *= shade; b *= shade;
                if (look.Cracks > 0)
                {
                    float ridge = 1f - MathF.Abs(Fbm(u, v, (int)look.Scale * 2, 3, s + 23) * 2f - 1f);
                    float crack = Smooth(0.90f, 0.98f, ridge) * look.Cracks;
                    r *= 1f - 0.6f * crack; g *= 1f - 0.6f * crack; b *= 1f - 0.6f * crack;
                }
                if (look.SpeckAmount > 0)
                {
                    float speck = Fbm(u, v, (int)look.Scale * 6, 2, s + 37);
                    float k = Smooth(1f - look.SpeckAmount * 1.6f, 1f - look.SpeckAmount * 1.2f, speck);
                    r = Lerp(r, look.Speck.R, k); g = Lerp(g, look.Speck.G, k); b = Lerp(b, look.Speck.B, k);
                }
                int i = (y * tile + x) * 4;
                pixels[i] = ToByte(r); pixels[i + 1] = ToByte(g); pixels[i + 2] = ToByte(b); pixels[i + 3] = 255;
            }
        Place(pixels, tile, atlas, cell);
    }

    /// <summary>Resamples a picture (bilinear, wrapping) into one cell of an atlas, multiplied by a tint.</summary>
    public static void CopyTile(Strata.Engine.Texture2D source, Strata.Engine.Color tint, int tile, byte[] atlas, int cell)
    {
        var pixels = new byte[tile * tile * 4];
        var px = source.Pixels;
        int w = source.Width, h = source.Height;
        for (int y = 0; y < tile; y++)
            for (int x = 0; x < tile; x++)
            {
                float fx = (x + 0.5f) / tile * w - 0.5f, fy = (y + 0.5f) / tile * h - 0.5f;
                int x0 = (int)MathF.Floor(fx), y0 = (int)MathF.Floor(fy);
                float tx = fx - x0, ty = fy - y0;
                int xa = Mod(x0, w), xb = Mod(x0 + 1, w), ya = Mod(y0, h), yb = Mod(y0 + 1, h);
                var c00 = px[ya * w + xa]; var c10 = px[ya * w + xb]; var c01 = px[yb * w + xa]; var c11 = px[yb * w + xb];
                float Ch(byte a, byte b, byte c, byte d) => Lerp(Lerp(a, b, tx), Lerp(c, d, tx), ty) / 255f;
                int i = (y * tile + x) * 4;
                pixels[i] = ToByte(Ch(c00.r, c10.r, c01.r, c11.r) * tint.r);
                pixels[i + 1] = ToByte(Ch(c00.g, c10.g, c01.g, c11.g) * tint.g);
                pixels[i + 2] = ToByte(Ch(c00.b, c10.b, c01.b, c11.b) * tint.b);
                pixels[i + 3] = 255;
            }
        Place(pixels, tile, atlas, cell);
    }

    private static byte ToByte(float f) => (byte)Math.Clamp((int)(f * 255f + 0.5f), 0, 255);
    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
    private static float Smooth(float e0, float e1, float x) { float t = Math.Clamp((x - e0) / (e1 - e0), 0f, 1f); return t * t * (3 - 2 * t); }

    /// <summary>Fractal value noise in [0, 1] over the unit square, wrapping with period 1.</summary>
    private static float Fbm(float u, float v, int cells, int octaves, int seed)
    {
        float sum = 0, amp = 0.5f, norm = 0;
        for (int o = 0; o < octaves; o++)
        {
            sum += amp * ValueNoise(u * cells, v * cells, cells, seed + o * 31);
            norm += amp;
            amp *= 0.5f;
            cells *= 2;
        }
        return sum / norm;
    }

    private static float ValueNoise(float x, float y, int period, int seed)
    {
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        fx = fx * fx * (3 - 2 * fx); fy = fy * fy * (3 - 2 * fy);
        int xa = Mod(x0, period), xb = Mod(x0 + 1, period), ya = Mod(y0, period), yb = Mod(y0 + 1, period);
        float a = Hash(xa, ya, seed), b = Hash(xb, ya, seed), c = Hash(xa, yb, seed), d = Hash(xb, yb, seed);
        return Lerp(Lerp(a, b, fx), Lerp(c, d, fx), fy);
    }

    private static int Mod(int a, int m) { int r = a % m; return r < 0 ? r + m : r; }

    private static float Hash(int x, int y, int seed)
    {
        uint h = (uint)(x * 374761393 + y * 668265263 + seed * 144665);
        h = (h ^ (h >> 13)) * 1274126177u;
        h ^= h >> 16;
        return (h & 0xFFFFFF) / (float)0xFFFFFF;
    }
}
