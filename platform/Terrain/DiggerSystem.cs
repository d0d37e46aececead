using Strata.Engine;
using Strata.Terrain.Voxels;
using NVector3 = System.Numerics.Vector3;

namespace Strata.Terrain;

/// <summary>
/// Covers a <see cref="Terrain"/> with a voxel volume in chunks and keeps one chunk object per
/// meshed chunk under the terrain. It starts (reads its persisted chunks and meshes everything)
/// at its first frame, or earlier when first used.
/// </summary>
public sealed class DiggerSystem : Behaviour
{
    public const float DefaultVoxelSize = 1f;
    public const int DefaultChunkSize = 16;
    const int HeadroomVoxels = 4;
    /// <summary>Chunks a system may cover (a 4096 × 256 × 4096 volume at voxel 1).</summary>
    public const int MaxChunks = 1 << 20;

    readonly List<TerrainVolume> _volumes = new();
    Chunk?[] _chunks = Array.Empty<Chunk?>();
    // Object names of the chunks, made at start for volumes of up to NamedChunks chunks.
    string[] _chunkNames = Array.Empty<string>();
    const int NamedChunks = 1 << 14;
    readonly List<int> _touched = new(32);
    ChunkMeshBuffer _buffer = new();
    // Chunk objects made inactive at start, taken by chunks that first get a surface later.
    readonly Stack<Chunk> _spareChunks = new();
    /// <summary>Chunk objects made ahead at start for the chunks digging or building first gives a surface.</summary>
    public const int SpareChunkObjects = 32;

    /// <summary>Mesh arrays the chunks give back when they reshape, lent to the next that grow.</summary>
    public MeshArrayPool MeshArrays { get; } = new();
    bool _failed;

    /// <summary>The terrain it covers; taken from its own object when not set.</summary>
    [field: SerializeField] public Terrain? Terrain { get; set; }
    /// <summary>How chunk meshes lay out their texture weights.</summary>
    [field: SerializeField] public TerrainMaterialType MaterialType { get; set; } = TerrainMaterialType.Standard;
    /// <summary>Edge of one voxel in world units (0.25..8); fixed once started.</summary>
    [field: SerializeField] public float VoxelSize { get; set; } = DefaultVoxelSize;
    /// <summary>Cells per chunk side (4..32); fixed once started.</summary>
    [field: SerializeField] public int ChunkSize { get; set; } = DefaultChunkSize;
    /// <summary>Material of the chunk renderers; a "Terrain" material is made when none is set.</summary>
    [field: SerializeField] public Material? Material { get; set; }
    /// <summary>Name of this system's folder inside "DiggerData"; the terrain object's name when not set.</summary>
    [field: SerializeField] public string? PersistenceId { get; set; }

    /// <summary>Authored shapes (caves, tunnels, fills) that shape the untouched ground; add them before it starts.</summary>
    public IReadOnlyList<TerrainVolume> Volumes => _volumes;

    public bool IsStarted => Voxels != null;
    /// <summary>The voxel volume, once started.</summary>
    public VoxelTerrain? Voxels { get; private set; }
    public IReadOnlyList<Chunk?> Chunks => _chunks;
    /// <summary>Vertices and triangle indices of the largest chunk mesh made at start.</summary>
    public int LargestVertexCount { get; private set; }
    public int LargestIndexCount { get; private set; }

    public void AddVolume(TerrainVolume volume)
    {
        if (IsStarted)
        {
            Log.Warning("Terrain volume ignored: the terrain system has already started.");
            return;
        }
        if (!volume.IsValid)
        {
            Log.Warning("Terrain volume ignored: its position or size is not valid.");
            return;
        }
        _volumes.Add(volume);
    }

    static readonly List<DiggerSystem> Active = new();

    static DiggerSystem()
    {
        Engine.Engine.ResetHandlers += Active.Clear;
    }

    /// <summary>Enabled systems in the order they were enabled.</summary>
    internal static List<DiggerSystem> ActiveSystems => Active;

    protected override void Awake()
    {
        Terrain ??= GetComponent<Terrain>();
    }

    protected override void OnEnable()
    {
        if (!Active.Contains(this)) Active.Add(this);
    }

    protected override void OnDisable() => Active.Remove(this);

    protected override void Start() => EnsureStarted();

    protected override void OnDestroy()
    {
        foreach (var c in _chunks)
            if (IsAlive(c)) Destroy(c!.GameObject);
        foreach (var c in _spareChunks)
            if (IsAlive(c)) Destroy(c.GameObject);
        _chunks = Array.Empty<Chunk?>();
        _chunkNames = Array.Empty<string>();
        _spareChunks.Clear();
    }

    /// <summary>Folder of this system's chunk files.</summary>
    public string DataFolder => Path.Combine(DiggerMasterRuntime.DataRoot, SafeName(PersistenceId ?? Terrain?.GameObject.Name ?? GameObject.Name));

    static string SafeName(string name)
    {
        var chars = name.Trim().Select(c => char.IsLetterOrDigit(c) || c is '-' or '_' or '.' ? c : '_').ToArray();
        var s = new string(chars).Trim('.');
        return s.Length == 0 ? "Terrain" : s;
    }

    /// <summary>Starts the system if it has not started yet; false when it cannot (no terrain data).</summary>
    public bool EnsureStarted()
    {
        if (Voxels != null) return true;
        if (_failed) return false;
        Terrain ??= GetComponent<Terrain>();
        var data = Terrain?.TerrainData;
        if (Terrain == null || data == null)
        {
            _failed = true;
            Log.Warning($"Terrain system '{GameObject.Name}' has no terrain with terrain data; it stays inactive.");
            return false;
        }
        float voxel = float.IsFinite(VoxelSize) ? Math.Clamp(VoxelSize, 0.25f, 8f) : DefaultVoxelSize;
        int chunk = Math.Clamp(ChunkSize, 4, 32);
        var kind = Enum.IsDefined(MaterialType) ? MaterialType : TerrainMaterialType.Standard;
        int capacity = WeightLayout.Capacity(kind);
        int layers = data.AlphamapLayers;
        if (layers > capacity)
        {
            Log.Warning($"Terrain '{Terrain.GameObject.Name}' has {layers} texture layers; material kind {kind} shows only the first {capacity}.");
            layers = capacity;
        }
        var size = data.Size;
        double chunkSide = (double)voxel * chunk;
        double chunkCount = Math.Ceiling(size.x / chunkSide + 1) * Math.Ceiling((size.y + HeadroomVoxels * voxel) / chunkSide + 1) * Math.Ceiling(size.z / chunkSide + 1);
        if (chunkCount > MaxChunks)
        {
            _failed = true;
            Log.Warning($"Terrain '{Terrain.GameObject.Name}' of size {size} needs {chunkCount:0} chunks at voxel size {voxel}, more than {MaxChunks}; it stays inactive.");
            return false;
        }
        int res = data.HeightmapResolution;
        var raw = data.RawHeights;
        var heights = new float[res * res];
        for (int i = 0; i < heights.Length; i++) heights[i] = raw[i] * size.y;
        var field = new UntouchedField(voxel, size.x, size.z, heights, res, res,
            data.AlphaBytes(layers), data.AlphamapWidth, data.AlphamapHeight, layers, _volumes, data.Strata);
        var grid = new VoxelGrid(field, new NVector3(size.x, size.y + HeadroomVoxels * voxel, size.z), chunk);
        var voxels = new VoxelTerrain(grid, kind);
        var master = FindObjectOfType<DiggerMasterRuntime>();
        if (master != null) voxels.MaxBrushSize = master.MaxBrushSize;
        voxels.ReserveScratch(master?.ReservedBrushSize ?? DiggerMasterRuntime.DefaultReservedBrushSize, voxels.Scratch, voxels.Mesher);
        Voxels = voxels;
        VoxelSize = voxel;
        ChunkSize = chunk;
        MaterialType = kind;
        Material ??= new Material("Terrain") { Name = "Terrain" };

        _touched.Clear();
        voxels.Load(DataFolder, Log.DataWarning, _touched);
        lock (grid.Sync) grid.Reserve(ReservedChunks(grid));
        // Meshed on all cores in batches, so the buffers stay few.
        _chunks = new Chunk?[grid.MeshCount];
        if (grid.MeshCount <= NamedChunks)
        {
            _chunkNames = new string[grid.MeshCount];
            for (int m = 0; m < _chunkNames.Length; m++) _chunkNames[m] = ChunkName(grid, m);
        }
        var buffers = new ChunkMeshBuffer[Math.Min(grid.MeshCount, 128)];
        for (int first = 0; first < grid.MeshCount; first += buffers.Length)
        {
            int count = Math.Min(buffers.Length, grid.MeshCount - first);
            voxels.MeshRange(buffers, first, count);
            for (int i = 0; i < count; i++)
            {
                LargestVertexCount = Math.Max(LargestVertexCount, buffers[i].VertexCount);
                LargestIndexCount = Math.Max(LargestIndexCount, buffers[i].IndexCount);
                if (buffers[i].IndexCount > 0) ApplyMesh(first + i, buffers[i]);
            }
        }
        ReserveMeshArrays();
        for (int i = 0; i < SpareChunkObjects; i++) _spareChunks.Push(NewChunkObject(spare: true));
        _buffer.Reserve(ReservedVertices, ReservedIndices);
        Strata.Physics.MeshCollisionData.ReserveBuildScratch(ReservedIndices / 3);
        return true;
    }

    /// <summary>
    /// Shelves spare mesh arrays and collider trees a rung or two above the chunks' own for a
    /// quarter (an eighth) of the chunks at each rung, and a few of every length up to there, so the
    /// chunks a stroke makes grow or first gives a surface take shelved ones; those they leave are
    /// lent on to the next.
    /// </summary>
    void ReserveMeshArrays()
    {
        Span<int> verts = stackalloc int[MeshArrayPool.Rungs + 1];
        Span<int> tris = stackalloc int[MeshArrayPool.Rungs + 1];
        Span<int> trees = stackalloc int[MeshArrayPool.Rungs + 1];
        foreach (var c in _chunks)
        {
            if (!IsAlive(c) || c!.IsEmpty) continue;
            verts[MeshArrayPool.RungFor(c.Mesh.Vertices.Length)]++;
            tris[MeshArrayPool.RungFor(c.Mesh.Triangles.Length)]++;
            trees[MeshArrayPool.RungFor(c.IndexCount / 3)]++;
        }
        var used = new bool[Mesh.UvChannelCount];
        WeightLayout.UsedChannels(Voxels!.Kind, used);
        int uv = used.Count(u => u);
        for (int r = 0; r < MeshArrayPool.Rungs; r++)
        {
            MeshArrays.ReserveVertices(r, Spare(verts, r), uv);
            // The drawn list and the collider's copy.
            MeshArrays.ReserveIndices(r, 2 * Spare(tris, r));
            // Trees a rung further: caves dug into a chunk can bring it many times the triangles of the ground's.
            Voxels.Collisions.Reserve(r, Spare(trees, r, 4));
        }

        // A quarter of the chunks one rung below, an eighth two rungs below; a few up to there.
        static int Spare(Span<int> at, int r, int reach = 3)
        {
            int top = 0;
            for (int k = 0; k < at.Length; k++) if (at[k] > 0) top = k;
            return (r <= top + reach ? 8 : 0) + (r >= 1 ? (at[r - 1] + 3) / 4 : 0) + (r >= 2 ? (at[r - 2] + 7) / 8 : 0);
        }
    }

    /// <summary>
    /// Room of a mesh buffer made ahead: twice the largest chunk at start, and at least a vertex for
    /// half the cells of a chunk with twelve indices each (a dug chunk's surface, caves in it
    /// included), so meshing grows none.
    /// </summary>
    internal int ReservedVertices => Math.Max(2 * LargestVertexCount, ChunkSize * ChunkSize * ChunkSize / 2);
    internal int ReservedIndices => Math.Max(2 * LargestIndexCount, 12 * ReservedVertices);

    /// <summary>Memory reserved at start for the samples of chunks the player changes.</summary>
    public const long ReservedChunkBytes = 48L << 20;

    // The whole volume when it fits in the reserve, so digging anywhere takes no new storage.
    static int ReservedChunks(VoxelGrid grid) => (int)Math.Min(grid.StoreCount, ReservedChunkBytes / grid.ChunkBytes);

    /// <summary>Undoes every live modification of this system (its files are left alone).</summary>
    public void Clear()
    {
        if (!EnsureStarted()) return;
        DiggerMasterRuntime.FindActive()?.Drain();
        _touched.Clear();
        Voxels!.Clear(_touched);
        RemeshTouched();
    }

    /// <summary>Applies a checked edit now and rebuilds the touched chunks.</summary>
    internal bool ApplyNow(in VoxelEdit edit)
    {
        _touched.Clear();
        bool changed = Voxels!.Edit(edit, Voxels.Scratch, _touched);
        if (changed) RemeshTouched();
        return changed;
    }

    void RemeshTouched()
    {
        foreach (int m in _touched)
        {
            Voxels!.Mesh(m, Voxels.Mesher, _buffer);
            ApplyMesh(m, _buffer);
        }
        _touched.Clear();
    }

    /// <summary>Puts a built mesh on its chunk, making the chunk object when it first has a surface.</summary>
    internal void ApplyMesh(int meshIndex, ChunkMeshBuffer buffer, List<Chunk>? deferColliders = null)
    {
        if ((uint)meshIndex >= (uint)_chunks.Length || Terrain == null) return;
        var chunk = _chunks[meshIndex];
        if (!IsAlive(chunk))
        {
            if (buffer.IndexCount == 0) return;
            chunk = CreateChunk(meshIndex);
            _chunks[meshIndex] = chunk;
        }
        chunk!.SetMesh(buffer, deferColliders);
    }

    Chunk CreateChunk(int meshIndex)
    {
        var grid = Voxels!.Grid;
        grid.MeshCoords(meshIndex, out int cx, out int cy, out int cz);
        while (_spareChunks.Count > 0 && !IsAlive(_spareChunks.Peek())) _spareChunks.Pop();
        var chunk = _spareChunks.Count > 0 ? _spareChunks.Pop() : NewChunkObject(spare: false);
        var go = chunk.GameObject;
        go.Name = meshIndex < _chunkNames.Length ? _chunkNames[meshIndex] : ChunkName(grid, meshIndex);
        chunk.Coordinates = new Vector3Int(cx, cy, cz);
        chunk.MeshIndex = meshIndex;
        chunk.Mesh.Name = go.Name;
        if (go.GetComponent<MeshRenderer>() is { } renderer && renderer.Material != Material) renderer.Material = Material;
        // A spare wakes here: listed for drawing and physics only from now.
        go.SetActive(true);
        return chunk;
    }

    static string ChunkName(VoxelGrid grid, int meshIndex)
    {
        grid.MeshCoords(meshIndex, out int cx, out int cy, out int cz);
        return $"Chunk {cx} {cy} {cz}";
    }

    // A chunk object under the terrain; a spare one is inactive before its components are added, so none wakes yet.
    Chunk NewChunkObject(bool spare)
    {
        var go = new GameObject("Chunk")
        {
            Layer = Chunk.TerrainLayer,
            Tag = Chunk.TerrainTag,
        };
        if (spare) go.SetActive(false);
        go.Transform.SetParent(Terrain!.Transform, false);
        go.Transform.LocalPosition = Vector3.zero;
        go.Transform.LocalRotation = Quaternion.identity;
        go.Transform.LocalScale = Vector3.one;
        var chunk = go.AddComponent<Chunk>();
        chunk.Terrain = Terrain;
        chunk.DiggerSystem = this;
        go.AddComponent<MeshFilter>().Mesh = chunk.Mesh;
        go.AddComponent<MeshRenderer>().Material = Material;
        chunk.ColliderHook = ChunkColliders.Create(chunk);
        return chunk;
    }

    /// <summary>Bytes of mesh arrays, and triangles of collider-tree room, a frame may make to refill the reserves.</summary>
    public const long TopUpBytesPerFrame = 256 << 10;
    public const long TopUpTrianglesPerFrame = 2048;

    /// <summary>
    /// Refills a little of what strokes took from the reserves made at start (a spare chunk object,
    /// shelved mesh arrays and collider trees), so later strokes find them again. Called once a frame.
    /// </summary>
    internal void TopUpReserves()
    {
        if (!IsStarted || !IsAlive(Terrain)) return;
        if (_spareChunks.Count < SpareChunkObjects) _spareChunks.Push(NewChunkObject(spare: true));
        MeshArrays.TopUp(TopUpBytesPerFrame);
        Voxels!.Collisions.TopUp(TopUpTrianglesPerFrame);
    }

    /// <summary>Spare chunk objects ready for chunks that first get a surface.</summary>
    public int SpareChunkCount => _spareChunks.Count;

    /// <summary>Converts a world point to this system's terrain-local space.</summary>
    internal NVector3 ToLocal(Vector3 world) => Terrain!.Transform.InverseTransformPoint(world);
}
