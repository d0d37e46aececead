/*
 * Keeps one ground atlas texture per terrain data and repaints it when a hash of the layers
 * changes. Prepare may paint the pixels early on a worker; For, called with the current frame
 * number, finds or builds the atlas, and Build takes the prepared pixels only if their signature
 * still matches. Terrains are held weakly, and a periodic sweep unloads the textures of collected
 * ones. Uploads and unloads go through the graphics context, so For, Default and Clear belong on
 * the thread that owns it.
 */
using System.Runtime.CompilerServices;
using Raylib_cs;
using Strata.Terrain;
using RTexture = Raylib_cs.Texture2D;

namespace Strata.Desktop.Rendering;

/// <summary>
/// The ground textures of each terrain: one 4×4 atlas per terrain data, its cells made from the layers'
/// pictures or, for layers without one, procedurally from their name and tint. Rebuilt when the layers
/// change; terrains without data use the default palette.
/// </summary>
internal sealed class TerrainAtlases
{
    public const int Tile = 256;
    public const float DefaultTileSize = 4f;

    internal sealed class Atlas
    {
        public RTexture Texture;
        public int LayerCount;
        public readonly float[] Scale = new float[TerrainTextures.LayerCount];
        public int Signature;
        /// <summary>
        /// Starts at -1 so that no frame counted from zero looks already checked.
        /// </summary>
        public int CheckedFrame = -1;
    }

    private static readonly ConditionalWeakTable<TerrainData, Prepared> PreparedPixels = new();

    private sealed class Prepared(int signature, Task<(byte[] Chain, int Levels)> pixels)
    {
        public readonly int Signature = signature;
        public readonly Task<(byte[] Chain, int Levels)> Pixels = pixels;
    }

    /// <summary>
    /// Starts painting the atlas of a terrain's layers on worker threads, before any window exists; the
    /// frame that first draws the terrain then only uploads it. Painting is done again if the layers change
    /// in the meantime.
    /// </summary>
    public static void Prepare(TerrainData data)
    {
        if (PreparedPixels.TryGetValue(data, out _)) return;
        // The worker gets its own array, so replacing entries in the terrain's array does not
        // disturb the painting.
        var layers = data.TerrainLayers.ToArray();
        PreparedPixels.AddOrUpdate(data, new Prepared(Signature(data), Task.Run(() => PaintWithMips(layers))));
    }

    private readonly ConditionalWeakTable<TerrainData, Atlas> _byData = new();
    /// <summary>
    /// Holds the atlases strongly but the terrains weakly, so a texture can still be found and
    /// unloaded after its terrain is collected.
    /// </summary>
    private readonly List<(WeakReference<TerrainData> Data, Atlas Atlas)> _all = new();
    private Atlas? _default;
    private int _frame;

    public Atlas Default => _default ??= BuildDefault();

    private static Atlas BuildDefault()
    {
        var a = new Atlas { LayerCount = TerrainTextures.LayerCount };
        int size = TerrainTextures.AtlasSizeFor(Tile);
        a.Texture = TextureCache.FromPixels(TerrainTextures.BuildAtlas(Tile), size, size, mipmaps: true);
        Array.Fill(a.Scale, 1f / DefaultTileSize);
        return a;
    }

    /// <summary>The atlas of a terrain's layers; whether the layers changed is checked once per frame.</summary>
    public Atlas For(TerrainData? data, int frame)
    {
        if (data == null) return Default;
        bool known = _byData.TryGetValue(data, out var atlas);
        if (known && atlas!.CheckedFrame == frame) return atlas;
        // The assignment makes this run at most once per new frame number, so a sweep happens on
        // frames 600, 1200 and so on.
        if (frame != _frame && (_frame = frame) % 600 == 0) Sweep();
        int signature = Signature(data);
        if (known && atlas!.Signature == signature)
        {
            atlas.CheckedFrame = frame;
            return atlas;
        }
        // A changed terrain keeps its Atlas object and only gets a new texture, so each terrain
        // has one entry in both collections.
        if (atlas == null)
        {
            atlas = new Atlas();
            _byData.Add(data, atlas);
            _all.Add((new WeakReference<TerrainData>(data), atlas));
        }
        Build(atlas, data, signature);
        atlas.CheckedFrame = frame;
        return atlas;
    }

    private static int Signature(TerrainData data)
    {
        var hash = new HashCode();
        var layers = data.TerrainLayers;
        hash.Add(layers.Length);
        foreach (var l in layers)
        {
            hash.Add(l.Name);
            hash.Add(l.Tint);
            hash.Add(l.TileSize);
            // Object identity catches a swapped picture, and Version below catches a change it
            // reports within the same one. HashCode is seeded per process, so signatures must not
            // be stored.
            hash.Add(l.Diffuse != null ? RuntimeHelpers.GetHashCode(l.Diffuse) : 0);
            hash.Add(l.Diffuse?.Version ?? 0);
        }
        return hash.ToHashCode();
    }

    private static void Build(Atlas atlas, TerrainData data, int signature)
    {
        var layers = data.TerrainLayers;
        // No layers still counts as 1, and 20 count as 16, the number of cells.
        int count = Math.Clamp(layers.Length, 1, TerrainTextures.LayerCount);
        int size = TerrainTextures.AtlasSizeFor(Tile);
        (byte[] Chain, int Levels) pixels;
        // Waits here if the worker is still painting. A stale or already faulted result is ignored
        // and the atlas is painted on this thread.
        if (PreparedPixels.TryGetValue(data, out var prepared) && prepared.Signature == signature && !prepared.Pixels.IsFaulted)
            pixels = prepared.Pixels.GetAwaiter().GetResult();
        else pixels = PaintWithMips(layers);
        // Prepared pixels serve one build; removing them lets the memory go.
        PreparedPixels.Remove(data);
        if (atlas.Texture.Id != 0) Raylib.UnloadTexture(atlas.Texture);
        atlas.Texture = TextureCache.FromMipChain(pixels.Chain, size, size, pixels.Levels);
        atlas.LayerCount = count;
        for (int i = 0; i < atlas.Scale.Length; i++)
        {
            float repeat = i < layers.Length ? layers[i].TileSize : DefaultTileSize;
            // Turns the size of one repeat into a factor on local position: 4 gives 0.25. NaN,
            // infinity and sizes up to 0.01 fall back to the default, which avoids dividing by
            // zero.
            atlas.Scale[i] = 1f / (float.IsFinite(repeat) && repeat > 0.01f ? repeat : DefaultTileSize);
        }
        atlas.Signature = signature;
    }

    private static (byte[] Chain, int Levels) PaintWithMips(TerrainLayer[] layers)
    {
        int size = TerrainTextures.AtlasSizeFor(Tile);
        var chain = TextureCache.MipChain(Paint(layers), size, size, out int levels);
        return (chain, levels);
    }

    /// <summary>The atlas pixels of the layers: their pictures where they have one, else painted from their name and tint.</summary>
    private static byte[] Paint(TerrainLayer[] layers)
    {
        int size = TerrainTextures.AtlasSizeFor(Tile);
        var rgba = new byte[size * size * 4];
        // All sixteen cells are painted even for fewer layers. Each step writes only its own cell,
        // so the steps can share the array without locks.
        Parallel.For(0, TerrainTextures.LayerCount, i =>
        {
            if (i < layers.Length && layers[i] is { Diffuse: { } pic } withPicture)
                TerrainTextures.CopyTile(pic, withPicture.Tint, Tile, rgba, i);
            else
            {
                var layer = i < layers.Length ? layers[i] : null;
                var look = TerrainTextures.LookFor(layer?.Name, i, layer?.Tint ?? Strata.Engine.Color.white);
                TerrainTextures.PaintTile(look, Tile, 1 + i * 104729, rgba, i);
            }
        });
        return rgba;
    }

    private void Sweep()
    {
        // Runs backwards so that RemoveAt does not shift entries still to be visited.
        for (int i = _all.Count - 1; i >= 0; i--)
        {
            if (_all[i].Data.TryGetTarget(out _)) continue;
            if (_all[i].Atlas.Texture.Id != 0) Raylib.UnloadTexture(_all[i].Atlas.Texture);
            _all.RemoveAt(i);
        }
    }

    /// <summary>
    /// Atlases handed out earlier refer to unloaded textures after this; the next For or Default
    /// call builds new ones.
    /// </summary>
    public void Clear()
    {
        foreach (var (_, a) in _all) if (a.Texture.Id != 0) Raylib.UnloadTexture(a.Texture);
        _all.Clear();
        _byData.Clear();
        if (_default != null) Raylib.UnloadTexture(_default.Texture);
        _default = null;
    }
}
