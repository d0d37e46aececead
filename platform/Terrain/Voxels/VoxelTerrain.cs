using Strata.Engine;
using System.Numerics;

namespace Strata.Terrain.Voxels;

/// <summary>
/// A voxel volume with everything around it that needs no engine: checked edits, meshing and
/// the chunk files of one terrain. Edits and meshing lock <see cref="VoxelGrid.Sync"/>.
/// </summary>
public sealed class VoxelTerrain
{
    public const float DefaultMaxBrushSize = 32f;

    public readonly VoxelGrid Grid;
    public TerrainMaterialType Kind;
    public float MaxBrushSize = DefaultMaxBrushSize;

    /// <summary>Scratch of the main thread.</summary>
    public readonly EditScratch Scratch = new();
    public readonly SurfaceNetsMesher Mesher = new();
    /// <summary>Triangle trees for the chunks' colliders, lent to the threads that build them.</summary>
    public readonly CollisionPool Collisions = new();

    public VoxelTerrain(VoxelGrid grid, TerrainMaterialType kind)
    {
        Grid = grid;
        Kind = kind;
    }

    /// <summary>Samples per axis of the box an edit with a sphere or cube of brush size <paramref name="size"/> reads.</summary>
    public int EditSide(float size) =>
        (int)MathF.Ceiling(2f * Math.Clamp(size, 0f, MaxBrushSize) / Grid.Voxel) + 2 * VoxelGrid.Margin + 4;

    /// <summary>Grows an edit scratch and a mesher now for brushes up to <paramref name="size"/>, so their edits grow neither.</summary>
    public void ReserveScratch(float size, EditScratch scratch, SurfaceNetsMesher mesher)
    {
        scratch.Reserve(EditSide(size), Grid.Layers, Grid.Untouched.VolumeCount);
        mesher.Reserve(Grid);
    }

    /// <summary>Why an edit cannot be applied, or null when it can.</summary>
    public string? Validate(in VoxelEdit e)
    {
        if (!float.IsFinite(e.Center.X) || !float.IsFinite(e.Center.Y) || !float.IsFinite(e.Center.Z))
            return "the position is not a finite number";
        // Range checks rather than Enum.IsDefined, which can allocate.
        if (e.Brush is < BrushType.Sphere or > BrushType.Stalagmite) return $"unknown brush {(int)e.Brush}";
        if (e.Action is < ActionType.Dig or > ActionType.Sharpen) return $"unknown action {(int)e.Action}";
        if (!float.IsFinite(e.Size) || e.Size <= 0f) return $"brush size {e.Size} is not above 0";
        if (e.Size > MaxBrushSize) return $"brush size {e.Size} is above the limit of {MaxBrushSize}";
        if (!float.IsFinite(e.Opacity) || e.Opacity < 0f || e.Opacity > 1f) return $"opacity {e.Opacity} is outside 0..1";
        if (e.TextureIndex < 0 || e.TextureIndex >= Grid.Layers) return $"texture index {e.TextureIndex} is not one of the {Grid.Layers} texture layers";
        if (e.Brush == BrushType.Stalagmite &&
            (!float.IsFinite(e.StalagmiteHeight) || e.StalagmiteHeight <= 0f || e.StalagmiteHeight > MaxBrushSize * 2f))
            return $"stalagmite height {e.StalagmiteHeight} is outside 0..{MaxBrushSize * 2f}";
        if (!Grid.Contains(e.Center)) return $"the point {e.Center} lies outside the terrain volume";
        return null;
    }

    /// <summary>Applies a valid edit; adds the meshes to rebuild. True when anything changed.</summary>
    public bool Edit(in VoxelEdit e, EditScratch scratch, List<int> touched)
    {
        lock (Grid.Sync) return Grid.Apply(e, scratch, touched);
    }

    public void Mesh(int meshIndex, SurfaceNetsMesher mesher, ChunkMeshBuffer output)
    {
        lock (Grid.Sync) mesher.Build(Grid, meshIndex, Kind, output, cached: true);
    }

    /// <summary>Meshes every chunk on all cores; entries without a surface come back empty.</summary>
    public void MeshAll(ChunkMeshBuffer[] outputs) => MeshRange(outputs, 0, Grid.MeshCount);

    /// <summary>Meshes chunks first..first+count-1 on all cores into outputs[0..count).</summary>
    public void MeshRange(ChunkMeshBuffer[] outputs, int first, int count)
    {
        lock (Grid.Sync)
        {
            Parallel.For(0, count, () => new SurfaceNetsMesher(),
                (i, _, mesher) =>
                {
                    outputs[i] ??= new ChunkMeshBuffer();
                    mesher.Build(Grid, first + i, Kind, outputs[i]);
                    return mesher;
                }, _ => { });
        }
    }

    /// <summary>
    /// Reads every chunk file of a folder. A file that fails its checks is reported and skipped,
    /// so its chunk stays untouched. Returns the meshes that changed.
    /// </summary>
    public int Load(string folder, Action<string> warn, List<int> touched)
    {
        if (!Directory.Exists(folder)) return 0;
        int loaded = 0;
        string[] files;
        try
        {
            files = Directory.GetFiles(folder, "*.svx");
            // A folder where a chunk file belongs would hide that chunk's state: set aside, reported.
            foreach (var dir in Directory.GetDirectories(folder, "*.svx"))
                warn($"Terrain chunk file '{dir}' is a folder; it was moved aside as '{DataFiles.MoveAside(dir)}' and that chunk stays untouched.");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { warn($"Terrain data folder '{folder}' cannot be read: {ex.Message}"); return 0; }
        Array.Sort(files, StringComparer.Ordinal);
        lock (Grid.Sync)
        {
            foreach (var path in files)
            {
                byte[] bytes;
                try { bytes = File.ReadAllBytes(path); }
                catch (Exception ex) { warn($"Terrain chunk file '{path}' cannot be read ({ex.Message}); that chunk stays untouched."); continue; }
                if (!ChunkFile.TryDecode(bytes, Grid.N, Grid.Layers, Grid.Voxel, out int cx, out int cy, out int cz, out var chunk, out string reason))
                {
                    warn($"Terrain chunk file '{path}' is corrupt ({reason}); it was moved aside as '{KeepAside(path)}' and that chunk stays untouched.");
                    continue;
                }
                if (cx < 0 || cy < 0 || cz < 0 || cx >= Grid.StoreX || cy >= Grid.StoreY || cz >= Grid.StoreZ)
                {
                    warn($"Terrain chunk file '{path}' names chunk ({cx}, {cy}, {cz}) outside the terrain; it is ignored.");
                    continue;
                }
                Grid.SetChunk(Grid.StoreIndex(cx, cy, cz), chunk);
                int n = Grid.N;
                Grid.CollectDependentMeshChunks(cx * n, cy * n, cz * n, cx * n + n - 1, cy * n + n - 1, cz * n + n - 1, touched);
                loaded++;
            }
        }
        return loaded;
    }

    // A damaged chunk file is kept under another name (the chunk's next write takes its own), not removed with the stale files.
    static string KeepAside(string path)
    {
        try { return DataFiles.MoveAside(path) ?? path; }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return $"(not moved: {ex.Message})"; }
    }

    /// <summary>
    /// Writes the chunks changed since the last write, each atomically; a chunk that is back to its
    /// untouched state loses its file and its memory. Returns the number of files written.
    /// </summary>
    public int Persist(string folder, Action<string> warn)
    {
        int written = 0;
        lock (Grid.Sync)
        {
            bool made = false;
            for (int i = 0; i < Grid.StoreCount; i++)
            {
                var chunk = Grid.GetChunk(i);
                if (chunk == null || !chunk.PersistDirty) continue;
                Grid.StoreCoords(i, out int cx, out int cy, out int cz);
                string path = Path.Combine(folder, ChunkFile.FileName(cx, cy, cz));
                try
                {
                    if (Grid.EqualsUntouched(i, Scratch.Untouched, Scratch.Cull))
                    {
                        Grid.SetChunk(i, null);
                        if (File.Exists(path)) File.Delete(path);
                        continue;
                    }
                    if (!made) { Directory.CreateDirectory(folder); made = true; }
                    ChunkFile.WriteAtomic(path, ChunkFile.Encode(chunk, Grid.N, Grid.Layers, cx, cy, cz, Grid.Voxel), warn);
                    chunk.PersistDirty = false;
                    written++;
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                {
                    warn($"Terrain chunk file '{path}' cannot be written: {ex.Message}");
                }
            }
            RemoveStaleFiles(folder, warn);
        }
        return written;
    }

    // Files of chunks no longer held (cleared, reset to untouched, or unreadable) are removed.
    void RemoveStaleFiles(string folder, Action<string> warn)
    {
        if (!Directory.Exists(folder)) return;
        // Left by a write that never finished.
        foreach (var tmp in Directory.GetFiles(folder, "*.svx.tmp"))
        {
            try { File.Delete(tmp); } catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        }
        foreach (var path in Directory.GetFiles(folder, "chunk_*.svx"))
        {
            var parts = Path.GetFileNameWithoutExtension(path).Split('_');
            if (parts.Length == 4 && int.TryParse(parts[1], out int cx) && int.TryParse(parts[2], out int cy) && int.TryParse(parts[3], out int cz) &&
                cx >= 0 && cy >= 0 && cz >= 0 && cx < Grid.StoreX && cy < Grid.StoreY && cz < Grid.StoreZ &&
                Grid.GetChunk(Grid.StoreIndex(cx, cy, cz)) != null)
                continue;
            try { File.Delete(path); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                warn($"Terrain chunk file '{path}' cannot be removed: {ex.Message}");
            }
        }
    }

    /// <summary>Marks every stored chunk as unwritten (after its files were deleted).</summary>
    public void MarkAllDirty()
    {
        lock (Grid.Sync)
            for (int i = 0; i < Grid.StoreCount; i++)
                if (Grid.GetChunk(i) is { } c) c.PersistDirty = true;
    }

    /// <summary>Undoes every live modification; adds the meshes that change.</summary>
    public void Clear(List<int> touched)
    {
        lock (Grid.Sync) Grid.Clear(touched);
    }

    /// <summary>Bytes held by stored chunks.</summary>
    public long StoredBytes
    {
        get
        {
            long total = 0;
            lock (Grid.Sync)
                for (int i = 0; i < Grid.StoreCount; i++)
                    if (Grid.GetChunk(i) is { } c) total += c.ByteSize;
            return total;
        }
    }
}
