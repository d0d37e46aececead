using System.Runtime.InteropServices;
using Raylib_cs;
using Strata.Engine;

namespace Strata.Desktop.Rendering;

/// <summary>
/// A cleaner copy of the window library's own pixel font: each glyph is enlarged eight times with
/// edge-directed pixel-art scaling (diagonals become slopes instead of stairs), softened by one pixel,
/// and mipmapped, so text reads smoothly at any size instead of in uneven blocks.
/// </summary>
internal sealed unsafe class SmoothFont : IDisposable
{
    public const int Scale = 8;

    private readonly Rectangle* _recs;
    private readonly GlyphInfo* _glyphs;
    private readonly int _count;

    public Font Font { get; }

    private SmoothFont(Font font, Rectangle* recs, GlyphInfo* glyphs, int count)
    {
        Font = font; _recs = recs; _glyphs = glyphs; _count = count;
    }

    /// <summary>Builds the smooth copy, or returns null (with a warning) when the source cannot be read.</summary>
    public static SmoothFont? TryCreate(Font source)
    {
        if (source.Texture.Id == 0 || source.GlyphCount <= 0 || source.Recs == null || source.Glyphs == null) return null;
        var image = Raylib.LoadImageFromTexture(source.Texture);
        try
        {
            if (image.Data == null || image.Width <= 0 || image.Height <= 0)
            {
                HostLog.Warning("text: the built-in font could not be read back; using it as it is");
                return null;
            }
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            int w = image.Width, h = image.Height;
            var mask = new bool[w * h];
            var src = (byte*)image.Data;
            for (int i = 0; i < mask.Length; i++) mask[i] = src[i * 4 + 3] > 127;
            SlashZero(source, mask, w, h);

            int bw = w, bh = h;
            for (int pass = 1; pass < Scale; pass *= 2) { mask = Scale2x(mask, bw, bh); bw *= 2; bh *= 2; }
            var rgba = Soften(mask, bw, bh);

            var texture = TextureCache.FromPixels(rgba, bw, bh, mipmaps: true);
            int n = source.GlyphCount;
            var recs = (Rectangle*)NativeMemory.AllocZeroed((nuint)(n * sizeof(Rectangle)));
            var glyphs = (GlyphInfo*)NativeMemory.AllocZeroed((nuint)(n * sizeof(GlyphInfo)));
            fixed (byte* p = rgba)
            {
                var big = new Image { Data = p, Width = bw, Height = bh, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                for (int i = 0; i < n; i++)
                {
                    var r = source.Recs[i];
                    recs[i] = new Rectangle(r.X * Scale, r.Y * Scale, r.Width * Scale, r.Height * Scale);
                    var g = source.Glyphs[i];
                    glyphs[i] = new GlyphInfo
                    {
                        Value = g.Value,
                        OffsetX = g.OffsetX * Scale,
                        OffsetY = g.OffsetY * Scale,
                        AdvanceX = g.AdvanceX * Scale,
                        // label pictures are made from the glyph images
                        Image = Raylib.ImageFromImage(big, recs[i]),
                    };
                }
            }
            var font = new Font
            {
                BaseSize = source.BaseSize * Scale,
                GlyphCount = n,
                GlyphPadding = source.GlyphPadding * Scale,
                Texture = texture,
                Recs = recs,
                Glyphs = glyphs,
            };
            return new SmoothFont(font, recs, glyphs, n);
        }
        finally { Raylib.UnloadImage(image); }
    }

    /// <summary>
    /// The built-in zero is a plain box, easy to read as a blank rectangle in counters: give it a
    /// diagonal stroke through its inside.
    /// </summary>
    private static void SlashZero(Font source, bool[] mask, int w, int h)
    {
        for (int i = 0; i < source.GlyphCount; i++)
        {
            if (source.Glyphs[i].Value != '0') continue;
            var r = source.Recs[i];
            int x0 = (int)r.X, y0 = (int)r.Y, gw = (int)r.Width, gh = (int)r.Height;
            // the inside of the box: rows and columns with ink on both sides
            int top = -1, bottom = -1, left = int.MaxValue, right = -1;
            for (int y = y0; y < y0 + gh && y < h; y++)
            {
                int first = -1, last = -1;
                for (int x = x0; x < x0 + gw && x < w; x++)
                    if (mask[y * w + x]) { if (first < 0) first = x; last = x; }
                if (first < 0 || last - first < 2) continue;
                if (top < 0) top = y;
                bottom = y;
                left = Math.Min(left, first + 1);
                right = Math.Max(right, last - 1);
            }
            if (top < 0 || bottom - top < 3 || right < left) return;
            int rows = bottom - top - 1;
            for (int k = 0; k < rows; k++)
            {
                int y = top + 1 + k;
                int x = right - (int)MathF.Round((right - left) * (k / (float)Math.Max(1, rows - 1)));
                mask[y * w + Math.Clamp(x, left, right)] = true;
            }
            return;
        }
    }

    /// <summary>Doubles a 1-bit picture, filling the inner corner of every diagonal step (edge-directed pixel-art scaling that only adds).</summary>
    public static bool[] Scale2x(bool[] src, int w, int h)
    {
        int dw = w * 2;
        var dst = new bool[dw * h * 2];
        // rows are independent: start-up waits for this, so it runs on every core
        Parallel.For(0, h, y =>
        {
            for (int x = 0; x < w; x++)
            {
                bool p = src[y * w + x];
                bool a = y > 0 && src[(y - 1) * w + x];      // above
                bool b = x < w - 1 && src[y * w + x + 1];    // right
                bool c = x > 0 && src[y * w + x - 1];        // left
                bool d = y < h - 1 && src[(y + 1) * w + x];  // below
                bool Ink(int dx, int dy) => (uint)(x + dx) < (uint)w && (uint)(y + dy) < (uint)h && src[(y + dy) * w + x + dx];
                int o = 2 * y * dw + 2 * x;
                // only ever adds ink, so square corners stay square (a D must not turn into an O), and only
                // along a diagonal stroke: the inner corners of a cross (a +) stay open
                dst[o] = p || (c && a && !d && !b && !Ink(-1, -1));
                dst[o + 1] = p || (a && b && !c && !d && !Ink(1, -1));
                dst[o + dw] = p || (d && c && !b && !a && !Ink(-1, 1));
                dst[o + dw + 1] = p || (b && d && !a && !c && !Ink(1, 1));
            }
        });
        return dst;
    }

    /// <summary>White pixels whose alpha is the 3×3 average of the mask: soft, not blurry, edges.</summary>
    private static byte[] Soften(bool[] mask, int w, int h)
    {
        var rgba = new byte[w * h * 4];
        Parallel.For(0, h, y =>
        {
            for (int x = 0; x < w; x++)
            {
                int sum = 0;
                for (int dy = -1; dy <= 1; dy++)
                {
                    int yy = y + dy;
                    if ((uint)yy >= (uint)h) continue;
                    for (int dx = -1; dx <= 1; dx++)
                    {
                        int xx = x + dx;
                        if ((uint)xx < (uint)w && mask[yy * w + xx]) sum++;
                    }
                }
                int i = (y * w + x) * 4;
                rgba[i] = rgba[i + 1] = rgba[i + 2] = 255;
                rgba[i + 3] = (byte)(sum * 255 / 9);
            }
        });
        return rgba;
    }

    public void Dispose()
    {
        for (int i = 0; i < _count; i++) Raylib.UnloadImage(_glyphs[i].Image);
        Raylib.UnloadTexture(Font.Texture);
        NativeMemory.Free(_recs);
        NativeMemory.Free(_glyphs);
    }
}
