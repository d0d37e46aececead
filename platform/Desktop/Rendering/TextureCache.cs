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

    /// <summary>Uploads raw RGBA pixels (rows as given) as a texture the caller owns.</summary>
    public static unsafe RTexture FromPixels(byte[] rgba, int width, int height, bool mipmaps)
    {
        RTexture tex;
        fixed (byte* p = rgba)
        {
            var image = new Image { Data = p, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            tex = Raylib.LoadTextureFromImage(image);
        }
        if (mipmaps)
        {
            Raylib.GenTextureMipmaps(ref tex);
            Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        }
        else Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        return tex;
    }

    public void Clear()
    {
        foreach (var (_, e) in _all) if (e.Texture.Id != 0) Raylib.UnloadTexture(e.Texture);
        _all.Clear();
        _byTexture.Clear();
    }
}
