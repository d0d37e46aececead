using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using ETexture = Strata.Engine.Texture2D;
using RTexture = Raylib_cs.Texture2D;

namespace Strata.Desktop.Rendering;

/// <summary>
/// GPU copies of engine textures, uploaded on first use and again when <see cref="ETexture.Version"/> changes.
/// Rows go up as they are stored (bottom row first), so texture coordinate v = 0 is the bottom, as the
/// engine has it. Textures of collected engine textures are freed.
/// </summary>
internal sealed class TextureCache
{
    private sealed class Entry
    {
        public RTexture Texture;
        public int Version = int.MinValue;
        public bool Point;
    }

    private readonly ConditionalWeakTable<ETexture, Entry> _byTexture = new();
    private readonly List<(WeakReference<ETexture> Source, Entry Entry)> _all = new();
    private int _frame;

    public void BeginFrame()
    {
        if (++_frame % 120 != 0) return;
        for (int i = _all.Count - 1; i >= 0; i--)
        {
            if (_all[i].Source.TryGetTarget(out _)) continue;
            Raylib.UnloadTexture(_all[i].Entry.Texture);
            _all.RemoveAt(i);
        }
    }

    public RTexture Get(ETexture texture)
    {
        if (!_byTexture.TryGetValue(texture, out var e))
        {
            e = new Entry();
            _byTexture.Add(texture, e);
            _all.Add((new WeakReference<ETexture>(texture), e));
        }
        if (e.Version != texture.Version)
        {
            if (e.Texture.Id != 0 && e.Texture.Width == texture.Width && e.Texture.Height == texture.Height) Update(e.Texture, texture);
            else
            {
                if (e.Texture.Id != 0) Raylib.UnloadTexture(e.Texture);
                e.Texture = Upload(texture);
                e.Point = !texture.PointFilter;
            }
            e.Version = texture.Version;
        }
        if (e.Point != texture.PointFilter)
        {
            Raylib.SetTextureFilter(e.Texture, texture.PointFilter ? TextureFilter.Point : TextureFilter.Bilinear);
            e.Point = texture.PointFilter;
        }
        return e.Texture;
    }

    private static unsafe RTexture Upload(ETexture t)
    {
        var bytes = MemoryMarshal.AsBytes(t.Pixels.AsSpan());
        fixed (byte* p = bytes)
        {
            var image = new Image { Data = p, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            return Raylib.LoadTextureFromImage(image);
        }
    }

    private static unsafe void Update(RTexture gpu, ETexture t)
    {
        var bytes = MemoryMarshal.AsBytes(t.Pixels.AsSpan());
        fixed (byte* p = bytes) Raylib.UpdateTexture(gpu, p);
    }

    /// <summary>
    /// Uploads raw RGBA pixels (rows as given) as a texture the caller owns. Mipmaps are made here rather than by
    /// the GPU: a software rasteriser spends some 80 ms on the first mipmap it is asked to make.
    /// </summary>
    public static unsafe RTexture FromPixels(byte[] rgba, int width, int height, bool mipmaps)
    {
        if (mipmaps)
        {
            var chain = MipChain(rgba, width, height, out int levels);
            return FromMipChain(chain, width, height, levels);
        }
        RTexture tex;
        fixed (byte* p = rgba)
        {
            var image = new Image { Data = p, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            tex = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        return tex;
    }

    /// <summary>
    /// Every mipmap level of RGBA pixels, largest first, each a 2×2 box average of the one before (an odd
    /// last row or column is left out), down to 1×1: what the window library would make on the GPU, made on
    /// any thread.
    /// </summary>
    public static byte[] MipChain(byte[] rgba, int width, int height, out int levels)
    {
        long total = 0;
        levels = 0;
        for (int w = width, h = height; ; w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
        {
            total += (long)w * h * 4;
            levels++;
            if (w == 1 && h == 1) break;
        }
        var chain = new byte[total];
        Buffer.BlockCopy(rgba, 0, chain, 0, width * height * 4);
        int src = 0, sw = width, sh = height;
        while (sw > 1 || sh > 1)
        {
            int dw = Math.Max(1, sw / 2), dh = Math.Max(1, sh / 2), dst = src + sw * sh * 4;
            int from = src, fw = sw, fh = sh;
            Parallel.For(0, dh, y =>
            {
                int y0 = Math.Min(2 * y, fh - 1), y1 = Math.Min(2 * y + 1, fh - 1);
                for (int x = 0; x < dw; x++)
                {
                    int x0 = Math.Min(2 * x, fw - 1), x1 = Math.Min(2 * x + 1, fw - 1);
                    int a = from + (y0 * fw + x0) * 4, b = from + (y0 * fw + x1) * 4, c = from + (y1 * fw + x0) * 4, d = from + (y1 * fw + x1) * 4;
                    int o = dst + (y * dw + x) * 4;
                    for (int k = 0; k < 4; k++) chain[o + k] = (byte)((chain[a + k] + chain[b + k] + chain[c + k] + chain[d + k] + 2) >> 2);
                }
            });
            src = dst; sw = dw; sh = dh;
        }
        return chain;
    }

    /// <summary>Uploads a mipmap chain from <see cref="MipChain"/> as a trilinear texture the caller owns.</summary>
    public static unsafe RTexture FromMipChain(byte[] chain, int width, int height, int levels)
    {
        RTexture tex;
        fixed (byte* p = chain)
        {
            var image = new Image { Data = p, Width = width, Height = height, Mipmaps = levels, Format = PixelFormat.UncompressedR8G8B8A8 };
            tex = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        return tex;
    }

    public void Clear()
    {
        foreach (var (_, e) in _all) if (e.Texture.Id != 0) Raylib.UnloadTexture(e.Texture);
        _all.Clear();
        _byTexture.Clear();
    }
}
