using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Strata.Terrain.Voxels;

/// <summary>Stored samples of one chunk: only chunks that were changed are kept.</summary>
public sealed class ChunkVoxels
{
    public readonly short[] Dist;
    public readonly byte[] Weights;
    public byte[]? Holes;
    /// <summary>
    /// Sign bits of each row of distances along x (set where solid) at [z * N + y], for the mesher.
    /// The grid renews them where it writes distances and when a chunk is set; other writers call
    /// <see cref="RenewSigns"/>.
    /// </summary>
    public readonly ulong[] Signs;
    /// <summary>Changed since it was last written or read.</summary>
    public bool PersistDirty;
    readonly int _n;

    /// <summary>With <paramref name="lasting"/> the arrays go where the collector never moves them (storage kept all game).</summary>
    public ChunkVoxels(int n, int layers, bool lasting = false)
    {
        _n = n;
        Dist = GC.AllocateArray<short>(n * n * n, lasting);
        Weights = GC.AllocateArray<byte>(n * n * n * layers, lasting);
        Signs = GC.AllocateArray<ulong>(n * n, lasting);
    }

    /// <summary>Renews the sign bits of rows y0..y1 of slabs z0..z1 (all rows by default).</summary>
    public void RenewSigns(int z0 = 0, int z1 = int.MaxValue, int y0 = 0, int y1 = int.MaxValue) =>
        SampleBlock.RowSigns(Dist, Signs, _n, z0, Math.Min(z1, _n - 1), y0, Math.Min(y1, _n - 1));

    public int ByteSize => Dist.Length * 2 + Weights.Length + (Holes?.Length ?? 0);
}

/// <summary>Least-recently-used copies of untouched chunks, so edits and meshes near each other read them once.</summary>
internal sealed class UntouchedCache
{
    public readonly short[][] Dist;
    public readonly byte[][] Weights;
    public readonly ulong[][] Signs;
    readonly int[] _key;
    readonly long[] _used;
    readonly Dictionary<int, int> _slotOf;
    long _clock;
    int _count;

    public UntouchedCache(int capacity, int n, int layers)
    {
        Dist = new short[capacity][];
        Weights = new byte[capacity][];
        Signs = new ulong[capacity][];
        _key = new int[capacity];
        _used = new long[capacity];
        _slotOf = new Dictionary<int, int>(capacity);
        _n = n;
        _n3 = n * n * n;
        _layers = layers;
    }

    readonly int _n, _n3, _layers;

    public bool TryGet(int key, out int slot) => _slotOf.TryGetValue(key, out slot);

    /// <summary>Allocates every slot now, where the collector never moves it.</summary>
    public void Reserve()
    {
        for (int i = 0; i < Dist.Length; i++) if (Dist[i] == null) Allocate(i, true);
    }

    /// <summary>Bytes of the slots made so far.</summary>
    public long Bytes
    {
        get
        {
            long slots = 0;
            foreach (var d in Dist) if (d != null) slots++;
            return slots * (_n3 * (2 + _layers) + _n * _n * 8);
        }
    }

    void Allocate(int slot, bool lasting)
    {
        Dist[slot] = GC.AllocateArray<short>(_n3, lasting);
        Weights[slot] = GC.AllocateArray<byte>(_n3 * _layers, lasting);
        Signs[slot] = GC.AllocateArray<ulong>(_n * _n, lasting);
    }

    public int Get(int key, VoxelGrid grid, int cx, int cy, int cz)
    {
        if (_slotOf.TryGetValue(key, out int slot))
        {
            _used[slot] = ++_clock;
            return slot;
        }
        if (_count < _key.Length)
        {
            slot = _count++;
            if (Dist[slot] == null) Allocate(slot, false);
        }
        else
        {
            slot = 0;
            for (int i = 1; i < _count; i++) if (_used[i] < _used[slot]) slot = i;
            _slotOf.Remove(_key[slot]);
        }
        grid.FillUntouched(cx, cy, cz, Dist[slot], Weights[slot]);
        SampleBlock.RowSigns(Dist[slot], Signs[slot], _n, 0, _n - 1, 0, _n - 1);
        _key[slot] = key;
        _used[slot] = ++_clock;
        _slotOf[key] = slot;
        return slot;
    }
}

/// <summary>Scratch of one thread that edits or reads the grid.</summary>
public sealed class EditScratch
{
    public readonly VoxelBlock Old = new();
    public readonly VoxelBlock New = new();
    public readonly VoxelBlock Untouched = new();
    public readonly FieldScratch Cull = new();

    /// <summary>Grows the blocks now for an edit box of up to <paramref name="side"/> samples per axis.</summary>
    public void Reserve(int side, int layers, int volumes)
    {
        Old.Set(0, 0, 0, side, side, side, layers);
        New.Set(0, 0, 0, side, side, side, layers);
        Untouched.Set(0, 0, 0, side, side, side, layers);
        Cull.Ensure(side, volumes);
    }
}

/// <summary>
/// A signed-distance voxel volume split into cubic chunks. Samples sit at grid points
/// (gx, gy, gz) × voxel size in terrain-local space; distances are in voxel units, negative in solid.
/// A chunk holds samples [c·N, c·N + N) per axis and meshes the cells starting there.
/// Not thread-safe: callers hold <see cref="Sync"/> around writes.
/// </summary>
public sealed class VoxelGrid
{
    /// <summary>Samples beyond the brush whose distances an edit refreshes (enough for the normals).</summary>
    public const int Margin = 2;
    /// <summary>Memory kept for untouched chunks read near edits.</summary>
    public const int CacheBytes = 16 << 20;

    public readonly int N;
    public readonly float Voxel;
    /// <summary>Cells per axis; samples run 0..Cells inclusive.</summary>
    public readonly int CellsX, CellsY, CellsZ;
    /// <summary>Chunks that hold samples (one more than meshed chunks on an exact multiple).</summary>
    public readonly int StoreX, StoreY, StoreZ;
    /// <summary>Chunks that hold cells and so have a mesh.</summary>
    public readonly int MeshX, MeshY, MeshZ;
    public readonly UntouchedField Untouched;
    public readonly object Sync = new();

    readonly ChunkVoxels?[] _chunks;
    // Untouched samples of chunks not stored, computed at start into reserved storage when the whole
    // volume fits in it; read like stored chunks, and taken as their storage when they change.
    readonly ChunkVoxels?[] _untouchedChunks;
    bool _prefilled;
    // Per mesh chunk: its last mesh had no surface (false until it is meshed).
    readonly bool[] _meshedEmpty;
    readonly UntouchedCache _cache;
    readonly VoxelBlock _materialize = new();
    readonly FieldScratch _matCull = new();
    readonly ulong[] _noSigns;
    // Storage of chunks no longer stored, taken again by the next chunks changed.
    readonly Stack<ChunkVoxels> _free;

    public VoxelGrid(UntouchedField untouched, Vector3 extent, int chunkSize)
    {
        Untouched = untouched;
        Voxel = untouched.VoxelSize;
        N = chunkSize;
        CellsX = Math.Max(1, (int)MathF.Ceiling(extent.X / Voxel - 1e-3f));
        CellsY = Math.Max(1, (int)MathF.Ceiling(extent.Y / Voxel - 1e-3f));
        CellsZ = Math.Max(1, (int)MathF.Ceiling(extent.Z / Voxel - 1e-3f));
        StoreX = CellsX / N + 1; StoreY = CellsY / N + 1; StoreZ = CellsZ / N + 1;
        MeshX = (CellsX + N - 1) / N; MeshY = (CellsY + N - 1) / N; MeshZ = (CellsZ + N - 1) / N;
        _chunks = new ChunkVoxels?[StoreX * StoreY * StoreZ];
        _untouchedChunks = new ChunkVoxels?[_chunks.Length];
        _meshedEmpty = new bool[MeshX * MeshY * MeshZ];
        _noSigns = new ulong[N * N];
        _free = new Stack<ChunkVoxels>(_chunks.Length);
        int chunkBytes = N * N * N * (2 + Layers);
        _cache = new UntouchedCache(Math.Min(Math.Max(CacheBytes / chunkBytes, 27), _chunks.Length), N, Layers);
    }

    public int Layers => Untouched.Layers;
    public int StoreCount => _chunks.Length;
    public int MeshCount => MeshX * MeshY * MeshZ;
    public Vector3 Extent => new Vector3(CellsX, CellsY, CellsZ) * Voxel;

    public static int FloorDiv(int a, int n) => a >= 0 ? a / n : -((-a + n - 1) / n);

    public int StoreIndex(int cx, int cy, int cz) => (cz * StoreY + cy) * StoreX + cx;
    public void StoreCoords(int index, out int cx, out int cy, out int cz)
    {
        cx = index % StoreX;
        cy = index / StoreX % StoreY;
        cz = index / (StoreX * StoreY);
    }
    public int MeshIndex(int cx, int cy, int cz) => (cz * MeshY + cy) * MeshX + cx;
    public void MeshCoords(int index, out int cx, out int cy, out int cz)
    {
        cx = index % MeshX;
        cy = index / MeshX % MeshY;
        cz = index / (MeshX * MeshY);
    }

    /// <summary>Notes whether the mesh just built for a chunk has a surface (any thread: one flag per chunk).</summary>
    internal void NoteMeshed(int meshIndex, bool empty) => _meshedEmpty[meshIndex] = empty;

    public ChunkVoxels? GetChunk(int storeIndex) => _chunks[storeIndex];
    /// <summary>
    /// Puts a chunk in the store (its sign bits renewed from its distances), or removes one. The
    /// chunk it replaces goes back to the free storage and must not be used any more.
    /// </summary>
    public void SetChunk(int storeIndex, ChunkVoxels? chunk)
    {
        chunk?.RenewSigns();
        var old = _chunks[storeIndex];
        _chunks[storeIndex] = chunk;
        if (old != null && !ReferenceEquals(old, chunk)) Release(old);
        if (chunk != null && _untouchedChunks[storeIndex] is { } copy)
        {
            _untouchedChunks[storeIndex] = null;
            Release(copy);
        }
        else if (chunk == null && _prefilled) _untouchedChunks[storeIndex] = ComputeUntouched(storeIndex, _materialize, _matCull);
    }

    // Stored samples, else the untouched ones computed ahead (null when neither).
    ChunkVoxels? Samples(int storeIndex) => _chunks[storeIndex] ?? _untouchedChunks[storeIndex];

    /// <summary>True when the untouched samples of every chunk not stored were computed ahead.</summary>
    public bool UntouchedComputedAhead => _prefilled;

    /// <summary>Chunks whose untouched samples are held, computed ahead.</summary>
    public int UntouchedAheadCount
    {
        get
        {
            int n = 0;
            foreach (var c in _untouchedChunks) if (c != null) n++;
            return n;
        }
    }

    // The untouched samples of a chunk, in storage of their own (from the free storage when there is some).
    ChunkVoxels ComputeUntouched(int storeIndex, VoxelBlock block, FieldScratch cull)
    {
        var c = Take();
        StoreCoords(storeIndex, out int cx, out int cy, out int cz);
        FillUntouched(cx, cy, cz, c.Dist, c.Weights, block, cull);
        c.RenewSigns();
        return c;
    }

    // The untouched samples of every chunk not stored, on all cores, into the free storage.
    void PrefillUntouched()
    {
        Parallel.For(0, _chunks.Length, () => (new VoxelBlock(), new FieldScratch()), (i, _, s) =>
        {
            if (_chunks[i] == null && _untouchedChunks[i] == null) _untouchedChunks[i] = ComputeUntouched(i, s.Item1, s.Item2);
            return s;
        }, _ => { });
        _prefilled = true;
    }

    /// <summary>
    /// Allocates ahead, where the collector never moves it, the storage of up to
    /// <paramref name="chunks"/> changed chunks (counting those stored), so that edits and meshes do
    /// not allocate until more chunks than that are changed. With storage for the whole volume the
    /// untouched samples of every chunk not stored are computed into it now (on all cores); otherwise
    /// the untouched-chunk cache is allocated.
    /// </summary>
    public void Reserve(int chunks)
    {
        // The block untouched chunks are computed in, before they are stored or cached.
        _materialize.Set(0, 0, 0, N, N, N, Layers);
        _matCull.Ensure(N, Untouched.VolumeCount);
        int target = Math.Min(chunks, _chunks.Length) - StoredChunkCount;
        while (_free.Count < target) _free.Push(new ChunkVoxels(N, Layers, lasting: true));
        // Storage for the whole volume: every untouched chunk is computed now, once, into it, so reads
        // never compute one (the cache is not needed); otherwise reads go through the cache.
        if (chunks >= _chunks.Length) PrefillUntouched();
        else _cache.Reserve();
    }

    /// <summary>Bytes of storage a chunk takes, and of the whole untouched-chunk cache.</summary>
    public long ChunkBytes => (long)N * N * N * (2 + Layers) + N * N * 8;
    public long CacheBytesReserved => _cache.Bytes;
    /// <summary>Chunks whose storage is free to be taken without allocating.</summary>
    public int FreeChunkCount => _free.Count;

    ChunkVoxels Take()
    {
        lock (_free) return _free.TryPop(out var c) ? c : new ChunkVoxels(N, Layers);
    }

    void Release(ChunkVoxels chunk)
    {
        chunk.Holes = null;
        chunk.PersistDirty = false;
        lock (_free)
            if (_free.Count < _chunks.Length) _free.Push(chunk);
    }

    public int StoredChunkCount
    {
        get
        {
            int n = 0;
            foreach (var c in _chunks) if (c != null) n++;
            return n;
        }
    }

    /// <summary>True when a terrain-local point lies inside the volume.</summary>
    public bool Contains(Vector3 p)
    {
        var e = Extent;
        return p.X >= 0 && p.Y >= 0 && p.Z >= 0 && p.X <= e.X && p.Y <= e.Y && p.Z <= e.Z;
    }

    /// <summary>
    /// Fills a block from stored chunks, or from the untouched field where nothing is stored.
    /// With <paramref name="cached"/>, untouched chunks are kept in a bounded cache for the next
    /// reads; only one thread may read that way at a time (callers hold <see cref="Sync"/>).
    /// </summary>
    public void ReadBlock(VoxelBlock b, FieldScratch cull, bool cached = false)
    {
        int layers = Layers;
        int bx1 = b.Ox + b.Sx - 1, by1 = b.Oy + b.Sy - 1, bz1 = b.Oz + b.Sz - 1;
        for (int cz = FloorDiv(b.Oz, N); cz <= FloorDiv(bz1, N); cz++)
        {
            int z0 = Math.Max(b.Oz, cz * N), z1 = Math.Min(bz1, cz * N + N - 1);
            for (int cy = FloorDiv(b.Oy, N); cy <= FloorDiv(by1, N); cy++)
            {
                int y0 = Math.Max(b.Oy, cy * N), y1 = Math.Min(by1, cy * N + N - 1);
                for (int cx = FloorDiv(b.Ox, N); cx <= FloorDiv(bx1, N); cx++)
                {
                    int x0 = Math.Max(b.Ox, cx * N), x1 = Math.Min(bx1, cx * N + N - 1);
                    ChunkVoxels? chunk = null;
                    if (cx >= 0 && cy >= 0 && cz >= 0 && cx < StoreX && cy < StoreY && cz < StoreZ)
                        chunk = Samples(StoreIndex(cx, cy, cz));
                    short[] dist;
                    byte[] weights;
                    byte[]? holes = null;
                    if (chunk != null)
                    {
                        dist = chunk.Dist;
                        weights = chunk.Weights;
                        holes = chunk.Holes;
                    }
                    else if (cached && cx >= 0 && cy >= 0 && cz >= 0 && cx < StoreX && cy < StoreY && cz < StoreZ)
                    {
                        int slot = _cache.Get(StoreIndex(cx, cy, cz), this, cx, cy, cz);
                        dist = _cache.Dist[slot];
                        weights = _cache.Weights[slot];
                    }
                    else
                    {
                        Untouched.Fill(b, x0, x1, y0, y1, z0, z1, cull);
                        continue;
                    }
                    int run = x1 - x0 + 1, wrun = run * layers;
                    var bd = b.Dist;
                    var bw = b.Weights;
                    var bh = b.Holes;
                    for (int z = z0; z <= z1; z++)
                    for (int y = y0; y <= y1; y++)
                    {
                        int si = ((z - cz * N) * N + (y - cy * N)) * N + (x0 - cx * N);
                        int di = b.Index(x0, y, z);
                        for (int i = 0; i < run; i++) bd[di + i] = dist[si + i] * UntouchedField.InvQuantum;
                        // Runs at the edges of a block are short: plain loops beat span calls there.
                        int sw = si * layers, dw = di * layers;
                        if (wrun <= 32) for (int i = 0; i < wrun; i++) bw[dw + i] = weights[sw + i];
                        else Buffer.BlockCopy(weights, sw, bw, dw, wrun);
                        if (holes != null) for (int i = 0; i < run; i++) bh[di + i] = holes[si + i];
                        else for (int i = 0; i < run; i++) bh[di + i] = 0;
                    }
                }
            }
        }
    }

    /// <summary>
    /// Starts reading the cube of p³ samples whose lowest corner is (ox, oy, oz) into a block: fills
    /// its sign masks from the chunks, and notes where each part comes from for
    /// <see cref="SampleBlock.CopyRows"/>. Parts of untouched chunks that are neither stored nor cached
    /// are computed from the untouched field into the block at once. Past the volume the mesher needs
    /// only distances one step outside it: those are computed by the copy, for the rows it asks for;
    /// their sign bits stay clear (no cell there counts). With <paramref name="cached"/>,
    /// untouched chunks are read through the cache (one thread at a time, under <see cref="Sync"/>).
    /// </summary>
    internal void ReadSigns(SampleBlock b, int ox, int oy, int oz, int p, bool cached)
    {
        int layers = Layers;
        b.Prepare(p, layers);
        b.Field = Untouched;
        var signs = b.Signs;
        int x1e = ox + p - 1, y1e = oy + p - 1, z1e = oz + p - 1;
        if (UniformUntouched(ox, oy, oz, x1e, y1e, z1e, out bool solid))
        {
            // One side only: no part needs reading.
            if (solid) Array.Fill(signs, p == 64 ? ulong.MaxValue : (1UL << p) - 1, 0, p * p);
            return;
        }
        if (ReadChunkBlock(b, ox, oy, oz, p, cached)) return;
        for (int cz = FloorDiv(oz, N); cz <= FloorDiv(z1e, N); cz++)
        {
            int z0 = Math.Max(oz, cz * N), z1 = Math.Min(z1e, cz * N + N - 1);
            for (int cy = FloorDiv(oy, N); cy <= FloorDiv(y1e, N); cy++)
            {
                int y0 = Math.Max(oy, cy * N), y1 = Math.Min(y1e, cy * N + N - 1);
                for (int cx = FloorDiv(ox, N); cx <= FloorDiv(x1e, N); cx++)
                {
                    int x0 = Math.Max(ox, cx * N), x1 = Math.Min(x1e, cx * N + N - 1);
                    int run = x1 - x0 + 1, rowsY = y1 - y0 + 1, slabs = z1 - z0 + 1;
                    int shift = x0 - ox;
                    bool inStore = InStore(cx, cy, cz);
                    ChunkVoxels? chunk = inStore ? Samples(StoreIndex(cx, cy, cz)) : null;
                    short[] src;
                    byte[] srcW;
                    ulong[] srcSigns;
                    if (chunk != null) { src = chunk.Dist; srcW = chunk.Weights; srcSigns = chunk.Signs; }
                    else if (cached && inStore)
                    {
                        int slot = _cache.Get(StoreIndex(cx, cy, cz), this, cx, cy, cz);
                        src = _cache.Dist[slot];
                        srcW = _cache.Weights[slot];
                        srcSigns = _cache.Signs[slot];
                    }
                    else if (!inStore)
                    {
                        // Outside the volume the mesher reads only distances one step past its faces (the
                        // gradient there), and only in rows with vertices: computed when those are known.
                        x0 = Math.Max(x0, -1); y0 = Math.Max(y0, -1); z0 = Math.Max(z0, -1);
                        x1 = Math.Min(x1, CellsX + 1); y1 = Math.Min(y1, CellsY + 1); z1 = Math.Min(z1, CellsZ + 1);
                        if (x0 > x1 || y0 > y1 || z0 > z1) continue;
                        b.Pieces[b.PieceCount++] = new SampleBlock.Piece
                        {
                            Weights = b.Weights, Dst = ((z0 - oz) * p + (y0 - oy)) * p + (x0 - ox),
                            Run = x1 - x0 + 1, Rows = y1 - y0 + 1, Slabs = z1 - z0 + 1, X0 = x0, Y0 = y0, Z0 = z0,
                        };
                        continue;
                    }
                    else
                    {
                        var fill = b.Fill;
                        fill.Set(x0, y0, z0, run, rowsY, slabs, layers);
                        Untouched.Fill(fill, x0, x1, y0, y1, z0, z1, b.Cull);
                        ref short bd = ref MemoryMarshal.GetArrayDataReference(b.Dist);
                        int fi = 0;
                        for (int z = z0; z <= z1; z++)
                        for (int y = y0; y <= y1; y++, fi += run)
                        {
                            int row = (z - oz) * p + (y - oy), di = row * p + shift;
                            for (int i = 0; i < run; i++) b.Dist[di + i] = (short)MathF.Round(fill.Dist[fi + i] * UntouchedField.Quantum);
                            Buffer.BlockCopy(fill.Weights, fi * layers, b.Weights, di * layers, run * layers);
                            signs[row] |= SampleBlock.SignBits(ref Unsafe.Add(ref bd, di), run) << shift;
                        }
                        continue;
                    }
                    if (chunk?.Holes != null) b.AnyHoles = true;
                    int srcFirst = ((z0 - cz * N) * N + (y0 - cy * N)) * N + (x0 - cx * N);
                    b.Pieces[b.PieceCount++] = new SampleBlock.Piece
                    {
                        Dist = src, Weights = srcW, Holes = chunk?.Holes,
                        Src = srcFirst, Dst = ((z0 - oz) * p + (y0 - oy)) * p + shift,
                        Run = run, Rows = rowsY, Slabs = slabs, SrcRow = N, SrcSlab = N * N,
                    };
                    // The chunk's row masks, cut to the run and moved to its place in the block row.
                    ref ulong rs = ref MemoryMarshal.GetArrayDataReference(srcSigns);
                    ref ulong bs = ref MemoryMarshal.GetArrayDataReference(signs);
                    int fromX = x0 - cx * N;
                    ulong runMask = run == 64 ? ulong.MaxValue : (1UL << run) - 1;
                    for (int z = 0; z < slabs; z++)
                    {
                        int si = (z0 - cz * N + z) * N + (y0 - cy * N), row = (z0 - oz + z) * p + (y0 - oy);
                        for (int y = 0; y < rowsY; y++, si++, row++)
                            Unsafe.Add(ref bs, row) |= (Unsafe.Add(ref rs, si) >> fromX & runMask) << shift;
                    }
                }
            }
        }
    }

    /// <summary>
    /// The common block of a mesh: a chunk and two samples around it, each of the 27 chunks stored,
    /// cached or outside the store. Its signs are put together row by row from the chunks' masks (clear
    /// outside, as <see cref="ReadSigns"/> leaves them), and <see cref="CopyChunkBlock"/> copies its
    /// rows. False (and nothing read) otherwise.
    /// </summary>
    bool ReadChunkBlock(SampleBlock b, int ox, int oy, int oz, int p, bool cached)
    {
        int n = N;
        if (p != n + 4 || (ox + 2) % n != 0 || (oy + 2) % n != 0 || (oz + 2) % n != 0) return false;
        int bx = FloorDiv(ox + 2, n) - 1, by = FloorDiv(oy + 2, n) - 1, bz = FloorDiv(oz + 2, n) - 1;
        bool holes = false;
        for (int cz = bz; cz < bz + 3; cz++)
        for (int cy = by; cy < by + 3; cy++)
        for (int cx = bx; cx < bx + 3; cx++)
        {
            if (!InStore(cx, cy, cz)) continue;
            int idx = StoreIndex(cx, cy, cz);
            var chunk = Samples(idx);
            if (chunk == null && !(cached && _cache.TryGet(idx, out _))) return false;
            if (chunk?.Holes != null) holes = true;
        }
        b.AnyHoles = holes;
        b.ChunkBlock = true;
        b.BlockX = bx; b.BlockY = by; b.BlockZ = bz;
        if (b.Grid != this) b.Grid = this;
        // Per axis: the last two samples of the chunk below, the chunk, the first two of the one above.
        int lo = n - 2, hiShift = n + 2;
        ref ulong bs = ref MemoryMarshal.GetArrayDataReference(b.Signs);
        for (int dz = 0; dz < 3; dz++)
        {
            int z0 = dz == 0 ? lo : 0, slabs = dz == 1 ? n : 2, zDst = dz == 0 ? 0 : dz == 1 ? 2 : n + 2;
            for (int dy = 0; dy < 3; dy++)
            {
                int y0 = dy == 0 ? lo : 0, rows = dy == 1 ? n : 2, yDst = dy == 0 ? 0 : dy == 1 ? 2 : n + 2;
                ref ulong a = ref MemoryMarshal.GetArrayDataReference(SignsOf(bx, by + dy, bz + dz));
                ref ulong m = ref MemoryMarshal.GetArrayDataReference(SignsOf(bx + 1, by + dy, bz + dz));
                ref ulong c = ref MemoryMarshal.GetArrayDataReference(SignsOf(bx + 2, by + dy, bz + dz));
                for (int z = 0; z < slabs; z++)
                {
                    int si = (z0 + z) * n + y0, row = (zDst + z) * p + yDst;
                    for (int y = 0; y < rows; y++, si++, row++)
                        Unsafe.Add(ref bs, row) = (Unsafe.Add(ref a, si) >> lo) | (Unsafe.Add(ref m, si) << 2) | ((Unsafe.Add(ref c, si) & 3) << hiShift);
                }
            }
        }
        return true;
    }

    ulong[] SignsOf(int cx, int cy, int cz)
    {
        if (!InStore(cx, cy, cz)) return _noSigns;
        int idx = StoreIndex(cx, cy, cz);
        return Samples(idx)?.Signs ?? _cache.Signs[_cache.Get(idx, this, cx, cy, cz)];
    }

    /// <summary>Copies the marked rows of a block read by <see cref="ReadChunkBlock"/> (flags at [z * P + y]).</summary>
    internal void CopyChunkBlock(SampleBlock b, byte[] distRows, byte[] weightRows)
    {
        int n = N, p = b.P, layers = Layers, lo = n - 2;
        if (b.AnyHoles) Array.Clear(b.Holes, 0, p * p * p);
        ref short dist = ref MemoryMarshal.GetArrayDataReference(b.Dist);
        ref byte wts = ref MemoryMarshal.GetArrayDataReference(b.Weights);
        for (int dz = 0; dz < 3; dz++)
        {
            int z0 = dz == 0 ? lo : 0, slabs = dz == 1 ? n : 2, zDst = dz == 0 ? 0 : dz == 1 ? 2 : n + 2;
            for (int dy = 0; dy < 3; dy++)
            {
                int y0 = dy == 0 ? lo : 0, rows = dy == 1 ? n : 2, yDst = dy == 0 ? 0 : dy == 1 ? 2 : n + 2;
                for (int dx = 0; dx < 3; dx++)
                {
                    int cx = b.BlockX + dx, cy = b.BlockY + dy, cz = b.BlockZ + dz;
                    int x0 = dx == 0 ? lo : 0, run = dx == 1 ? n : 2, xDst = dx == 0 ? 0 : dx == 1 ? 2 : n + 2;
                    if (!InStore(cx, cy, cz))
                    {
                        // Past the volume only distances one step outside it are read, as ReadSigns notes them.
                        int ox = cx * n + x0 - xDst, oy = cy * n + y0 - yDst, oz = cz * n + z0 - zDst;
                        int gx0 = Math.Max(ox + xDst, -1), gy0 = Math.Max(oy + yDst, -1), gz0 = Math.Max(oz + zDst, -1);
                        int gx1 = Math.Min(ox + xDst + run - 1, CellsX + 1), gy1 = Math.Min(oy + yDst + rows - 1, CellsY + 1), gz1 = Math.Min(oz + zDst + slabs - 1, CellsZ + 1);
                        if (gx0 > gx1 || gy0 > gy1 || gz0 > gz1) continue;
                        var outside = new SampleBlock.Piece
                        {
                            Weights = b.Weights, Dst = ((gz0 - oz) * p + (gy0 - oy)) * p + (gx0 - ox),
                            Run = gx1 - gx0 + 1, Rows = gy1 - gy0 + 1, Slabs = gz1 - gz0 + 1, X0 = gx0, Y0 = gy0, Z0 = gz0,
                        };
                        b.FillRows(ref outside, distRows);
                        continue;
                    }
                    int idx = StoreIndex(cx, cy, cz);
                    short[] src;
                    byte[] srcW;
                    byte[]? holes = null;
                    if (Samples(idx) is { } chunk) { src = chunk.Dist; srcW = chunk.Weights; holes = chunk.Holes; }
                    else
                    {
                        int slot = _cache.Get(idx, this, cx, cy, cz);
                        src = _cache.Dist[slot];
                        srcW = _cache.Weights[slot];
                    }
                    ref short s0 = ref MemoryMarshal.GetArrayDataReference(src);
                    ref byte w0 = ref MemoryMarshal.GetArrayDataReference(srcW);
                    uint dBytes = (uint)(run * 2), wBytes = (uint)(run * layers);
                    for (int z = 0; z < slabs; z++)
                    {
                        int flag = (zDst + z) * p + yDst;
                        int si = ((z0 + z) * n + y0) * n + x0, di = flag * p + xDst;
                        for (int y = 0; y < rows; y++, si += n, di += p, flag++)
                        {
                            if (distRows[flag] != 0)
                            {
                                SampleBlock.Copy(ref Unsafe.As<short, byte>(ref Unsafe.Add(ref dist, di)), ref Unsafe.As<short, byte>(ref Unsafe.Add(ref s0, si)), dBytes);
                                if (holes != null) Buffer.BlockCopy(holes, si, b.Holes, di, run);
                            }
                            if (weightRows[flag] != 0)
                                SampleBlock.Copy(ref Unsafe.Add(ref wts, di * layers), ref Unsafe.Add(ref w0, si * layers), wBytes);
                        }
                    }
                }
            }
        }
    }

    /// <summary>True when no chunk of the box is stored and the untouched field puts all of it on one side.</summary>
    bool UniformUntouched(int x0, int y0, int z0, int x1, int y1, int z1, out bool solid)
    {
        solid = false;
        for (int cz = FloorDiv(z0, N); cz <= FloorDiv(z1, N); cz++)
        for (int cy = FloorDiv(y0, N); cy <= FloorDiv(y1, N); cy++)
        for (int cx = FloorDiv(x0, N); cx <= FloorDiv(x1, N); cx++)
            if (InStore(cx, cy, cz) && _chunks[StoreIndex(cx, cy, cz)] != null) return false;
        return Untouched.IsUniform(x0, x1, y0, y1, z0, z1, out solid);
    }

    bool InStore(int cx, int cy, int cz) => cx >= 0 && cy >= 0 && cz >= 0 && cx < StoreX && cy < StoreY && cz < StoreZ;

    /// <summary>Allocates a chunk filled with its untouched samples.</summary>
    public ChunkVoxels Materialize(int cx, int cy, int cz)
    {
        int idx = StoreIndex(cx, cy, cz);
        var chunk = _chunks[idx];
        if (chunk != null) return chunk;
        if (_untouchedChunks[idx] is { } ahead)
        {
            // Its untouched samples become its stored ones.
            _untouchedChunks[idx] = null;
            chunk = ahead;
        }
        else if (_cache.TryGet(idx, out int slot))
        {
            chunk = Take();
            _cache.Dist[slot].CopyTo(chunk.Dist, 0);
            _cache.Weights[slot].CopyTo(chunk.Weights, 0);
            _cache.Signs[slot].CopyTo(chunk.Signs, 0);
        }
        else chunk = ComputeUntouched(idx, _materialize, _matCull);
        _chunks[idx] = chunk;
        return chunk;
    }

    /// <summary>Untouched samples of one chunk, quantized as stored.</summary>
    internal void FillUntouched(int cx, int cy, int cz, short[] dist, byte[] weights) =>
        FillUntouched(cx, cy, cz, dist, weights, _materialize, _matCull);

    void FillUntouched(int cx, int cy, int cz, short[] dist, byte[] weights, VoxelBlock block, FieldScratch cull)
    {
        int layers = Layers;
        block.Set(cx * N, cy * N, cz * N, N, N, N, layers);
        Untouched.Fill(block, cx * N, cx * N + N - 1, cy * N, cy * N + N - 1, cz * N, cz * N + N - 1, cull);
        int n3 = N * N * N;
        for (int i = 0; i < n3; i++) dist[i] = (short)MathF.Round(block.Dist[i] * UntouchedField.Quantum);
        block.Weights.AsSpan(0, n3 * layers).CopyTo(weights);
    }

    /// <summary>True when a stored chunk equals its untouched state.</summary>
    public bool EqualsUntouched(int storeIndex, VoxelBlock scratch, FieldScratch cull)
    {
        var chunk = _chunks[storeIndex];
        if (chunk == null) return true;
        if (chunk.Holes != null && Array.IndexOf(chunk.Holes, (byte)1) >= 0) return false;
        StoreCoords(storeIndex, out int cx, out int cy, out int cz);
        int layers = Layers;
        scratch.Set(cx * N, cy * N, cz * N, N, N, N, layers);
        Untouched.Fill(scratch, cx * N, cx * N + N - 1, cy * N, cy * N + N - 1, cz * N, cz * N + N - 1, cull);
        int n3 = N * N * N;
        for (int i = 0; i < n3; i++)
            if (chunk.Dist[i] != (short)MathF.Round(scratch.Dist[i] * UntouchedField.Quantum)) return false;
        return scratch.Weights.AsSpan(0, n3 * layers).SequenceEqual(chunk.Weights);
    }

    /// <summary>
    /// Adds the meshed chunks whose mesh reads any sample in [min, max] (grid coordinates); with
    /// <paramref name="skipEmpty"/>, not those whose last mesh had no surface.
    /// </summary>
    public void CollectDependentMeshChunks(int minX, int minY, int minZ, int maxX, int maxY, int maxZ, List<int> into, bool skipEmpty = false)
    {
        int x0 = Math.Max(0, FloorDiv(minX - 2, N)), x1 = Math.Min(MeshX - 1, FloorDiv(maxX + 2, N));
        int y0 = Math.Max(0, FloorDiv(minY - 2, N)), y1 = Math.Min(MeshY - 1, FloorDiv(maxY + 2, N));
        int z0 = Math.Max(0, FloorDiv(minZ - 2, N)), z1 = Math.Min(MeshZ - 1, FloorDiv(maxZ + 2, N));
        for (int z = z0; z <= z1; z++)
        for (int y = y0; y <= y1; y++)
        for (int x = x0; x <= x1; x++)
        {
            int m = MeshIndex(x, y, z);
            if (skipEmpty && _meshedEmpty[m]) continue;
            if (!into.Contains(m)) into.Add(m);
        }
    }

    /// <summary>Drops every stored chunk; adds the meshes that change to <paramref name="touched"/>.</summary>
    public void Clear(List<int> touched)
    {
        for (int i = 0; i < _chunks.Length; i++)
        {
            if (_chunks[i] is not { } chunk) continue;
            _chunks[i] = null;
            Release(chunk);
            StoreCoords(i, out int cx, out int cy, out int cz);
            CollectDependentMeshChunks(cx * N, cy * N, cz * N, cx * N + N - 1, cy * N + N - 1, cz * N + N - 1, touched);
        }
        if (_prefilled) PrefillUntouched();
    }

    /// <summary>
    /// Applies one edit (centre in terrain-local units). Returns true when any sample changed;
    /// the meshes to rebuild are added to <paramref name="touched"/>.
    /// </summary>
    public bool Apply(in VoxelEdit e, EditScratch s, List<int> touched)
    {
        float v = Voxel, inv = 1f / v;
        e.BrushBounds(out var bmin, out var bmax);
        int x0 = Math.Max(0, (int)MathF.Floor((e.Center.X + bmin.X) * inv) - Margin);
        int y0 = Math.Max(1, (int)MathF.Floor((e.Center.Y + bmin.Y) * inv) - Margin);
        int z0 = Math.Max(0, (int)MathF.Floor((e.Center.Z + bmin.Z) * inv) - Margin);
        int x1 = Math.Min(CellsX, (int)MathF.Ceiling((e.Center.X + bmax.X) * inv) + Margin);
        int y1 = Math.Min(CellsY, (int)MathF.Ceiling((e.Center.Y + bmax.Y) * inv) + Margin);
        int z1 = Math.Min(CellsZ, (int)MathF.Ceiling((e.Center.Z + bmax.Z) * inv) + Margin);
        if (x0 > x1 || y0 > y1 || z0 > z1) return false;

        int layers = Layers;
        bool needsNeighbours = e.Action is ActionType.Smooth or ActionType.Sharpen;
        int g = needsNeighbours ? 1 : 0;
        var old = s.Old;
        old.Set(x0 - g, y0 - g, z0 - g, x1 - x0 + 1 + 2 * g, y1 - y0 + 1 + 2 * g, z1 - z0 + 1 + 2 * g, layers);
        ReadBlock(old, s.Cull, cached: true);
        var neu = s.New;
        neu.Set(x0, y0, z0, x1 - x0 + 1, y1 - y0 + 1, z1 - z0 + 1, layers);
        var un = s.Untouched;
        if (e.Action == ActionType.Reset)
        {
            un.Set(x0, y0, z0, neu.Sx, neu.Sy, neu.Sz, layers);
            Untouched.Fill(un, x0, x1, y0, y1, z0, z1, s.Cull);
        }

        Span<float> w = stackalloc float[16];
        // The edit and the blocks' arrays in locals, which the sample loop reads rather than their fields.
        var ed = e;
        float o = ed.Opacity;
        int tex = ed.TextureIndex;
        var action = ed.Action;
        var centre = ed.Center;
        float[] oldDist = old.Dist, neuDist = neu.Dist;
        byte[] oldHoles = old.Holes, neuHoles = neu.Holes, oldWeights = old.Weights, neuWeights = neu.Weights;
        for (int gz = z0; gz <= z1; gz++)
        for (int gy = y0; gy <= y1; gy++)
        {
            int oi = old.Index(x0, gy, gz);
            int ni = neu.Index(x0, gy, gz);
            float py = gy * v - centre.Y, pz = gz * v - centre.Z;
            for (int gx = x0; gx <= x1; gx++, oi++, ni++)
            {
                var p = new Vector3(gx * v - centre.X, py, pz);
                float b = ed.BrushDistance(p) * inv;
                float f = oldDist[oi];
                float nf = f;
                byte hole = oldHoles[oi];
                // A sample's few weights: a plain loop beats a span copy call here.
                for (int l = 0, a = oi * layers, d = ni * layers; l < layers; l++) neuWeights[d + l] = oldWeights[a + l];
                float m = Math.Clamp(0.5f - b, 0f, 1f);
                switch (action)
                {
                    case ActionType.Dig:
                        nf = f + o * (MathF.Max(f, -b) - f);
                        break;
                    case ActionType.Add:
                        nf = f + o * (MathF.Min(f, b) - f);
                        if (nf < f && m > 0f) BlendToward(neuWeights, ni * layers, layers, tex, o * m, w);
                        break;
                    case ActionType.Paint:
                        if (m > 0f)
                        {
                            if (ed.OpacityIsTarget) RaiseTo(neuWeights, ni * layers, layers, tex, o, m, w);
                            else BlendToward(neuWeights, ni * layers, layers, tex, o * m, w);
                        }
                        break;
                    case ActionType.PaintHoles:
                        if (m >= 0.5f && o > 0f) hole = 1;
                        break;
                    case ActionType.Reset:
                        if (m > 0f)
                        {
                            float a = o * m;
                            int ui = un.Index(gx, gy, gz);
                            nf = f + a * (un.Dist[ui] - f);
                            LerpWeights(neuWeights, ni * layers, un.Weights, ui * layers, layers, a, w);
                            if (m >= 0.5f) hole = 0;
                        }
                        break;
                    case ActionType.Smooth:
                        if (m > 0f) nf = f + o * m * (Average27(old, oi) - f);
                        break;
                    case ActionType.Sharpen:
                        if (m > 0f) nf = f + o * m * (f - Average27(old, oi));
                        break;
                }
                neuDist[ni] = UntouchedField.Quantize(nf) * UntouchedField.InvQuantum;
                neuHoles[ni] = hole;
            }
        }

        // Write back per chunk, only where something changed.
        bool any = false;
        for (int cz = FloorDiv(z0, N); cz <= FloorDiv(z1, N); cz++)
        for (int cy = FloorDiv(y0, N); cy <= FloorDiv(y1, N); cy++)
        for (int cx = FloorDiv(x0, N); cx <= FloorDiv(x1, N); cx++)
        {
            int sx0 = Math.Max(x0, cx * N), sx1 = Math.Min(x1, cx * N + N - 1);
            int sy0 = Math.Max(y0, cy * N), sy1 = Math.Min(y1, cy * N + N - 1);
            int sz0 = Math.Max(z0, cz * N), sz1 = Math.Min(z1, cz * N + N - 1);
            if (!Differs(old, neu, sx0, sx1, sy0, sy1, sz0, sz1, out bool anyHole, out var cmin, out var cmax, out var fmin, out var fmax)) continue;
            any = true;
            var chunk = Materialize(cx, cy, cz);
            if (anyHole && chunk.Holes == null) chunk.Holes = new byte[N * N * N];
            chunk.PersistDirty = true;
            int run = sx1 - sx0 + 1;
            for (int z = sz0; z <= sz1; z++)
            for (int y = sy0; y <= sy1; y++)
            {
                int si = ((z - cz * N) * N + (y - cy * N)) * N + (sx0 - cx * N);
                int ni = neu.Index(sx0, y, z);
                for (int i = 0; i < run; i++)
                    chunk.Dist[si + i] = (short)MathF.Round(neu.Dist[ni + i] * UntouchedField.Quantum);
                neu.Weights.AsSpan(ni * layers, run * layers).CopyTo(chunk.Weights.AsSpan(si * layers));
                if (chunk.Holes != null) neu.Holes.AsSpan(ni, run).CopyTo(chunk.Holes.AsSpan(si));
            }
            chunk.RenewSigns(sz0 - cz * N, sz1 - cz * N, sy0 - cy * N, sy1 - cy * N);
            // Only meshes that read a changed sample are rebuilt; an empty one only where a sample
            // changed side (or a hole opened or closed), since the crossed cells and edges follow the signs.
            if (fmin.x != int.MaxValue) CollectDependentMeshChunks(fmin.x, fmin.y, fmin.z, fmax.x, fmax.y, fmax.z, touched);
            CollectDependentMeshChunks(cmin.x, cmin.y, cmin.z, cmax.x, cmax.y, cmax.z, touched, skipEmpty: true);
        }
        return any;
    }

    /// <summary>
    /// Whether any sample of the box changed, the bounds of those that did, and the bounds of those
    /// that changed side or hole flag (min.x is int.MaxValue when none).
    /// </summary>
    static bool Differs(VoxelBlock old, VoxelBlock neu, int x0, int x1, int y0, int y1, int z0, int z1, out bool anyHole,
        out (int x, int y, int z) min, out (int x, int y, int z) max, out (int x, int y, int z) flipMin, out (int x, int y, int z) flipMax)
    {
        int layers = old.Layers;
        anyHole = false;
        min = flipMin = (int.MaxValue, int.MaxValue, int.MaxValue);
        max = flipMax = (int.MinValue, int.MinValue, int.MinValue);
        int run = x1 - x0 + 1;
        for (int z = z0; z <= z1; z++)
        for (int y = y0; y <= y1; y++)
        {
            int oi = old.Index(x0, y, z), ni = neu.Index(x0, y, z);
            int first = -1, last = -1, flipFirst = -1, flipLast = -1;
            for (int i = 0; i < run; i++)
            {
                if (neu.Holes[ni + i] != 0) anyHole = true;
                float a = old.Dist[oi + i], b = neu.Dist[ni + i];
                bool holeChanged = old.Holes[oi + i] != neu.Holes[ni + i];
                if (a != b || holeChanged)
                {
                    if (first < 0) first = i;
                    last = i;
                    if (holeChanged || (a < 0f) != (b < 0f))
                    {
                        if (flipFirst < 0) flipFirst = i;
                        flipLast = i;
                    }
                }
            }
            if (flipFirst >= 0)
            {
                flipMin = (Math.Min(flipMin.x, x0 + flipFirst), Math.Min(flipMin.y, y), Math.Min(flipMin.z, z));
                flipMax = (Math.Max(flipMax.x, x0 + flipLast), Math.Max(flipMax.y, y), Math.Max(flipMax.z, z));
            }
            // Weights are compared for the samples beyond the changed distances only.
            if (!old.Weights.AsSpan(oi * layers, run * layers).SequenceEqual(neu.Weights.AsSpan(ni * layers, run * layers)))
            {
                for (int i = 0; i < run; i++)
                {
                    if ((first >= 0 && i >= first && i <= last) ||
                        old.Weights.AsSpan((oi + i) * layers, layers).SequenceEqual(neu.Weights.AsSpan((ni + i) * layers, layers)))
                        continue;
                    if (first < 0 || i < first) first = i;
                    if (i > last) last = i;
                }
            }
            if (first < 0) continue;
            min = (Math.Min(min.x, x0 + first), Math.Min(min.y, y), Math.Min(min.z, z));
            max = (Math.Max(max.x, x0 + last), Math.Max(max.y, y), Math.Max(max.z, z));
        }
        return min.x != int.MaxValue;
    }

    static float Average27(VoxelBlock b, int i)
    {
        int sx = b.Sx, sxy = b.Sx * b.Sy;
        float sum = 0f;
        for (int dz = -1; dz <= 1; dz++)
        for (int dy = -1; dy <= 1; dy++)
        {
            int r = i + dz * sxy + dy * sx;
            sum += b.Dist[r - 1] + b.Dist[r] + b.Dist[r + 1];
        }
        return sum * (1f / 27f);
    }

    static void Load(byte[] src, int at, int layers, Span<float> w)
    {
        for (int l = 0; l < layers; l++) w[l] = src[at + l] * (1f / 255f);
    }

    static void Store(Span<float> w, byte[] dst, int at, int layers)
    {
        float sum = 0f;
        for (int l = 0; l < layers; l++) sum += w[l];
        float k = sum > 1e-6f ? 255f / sum : 0f;
        for (int l = 0; l < layers; l++) dst[at + l] = (byte)Math.Clamp(MathF.Round(w[l] * k), 0f, 255f);
    }

    static void BlendToward(byte[] weights, int at, int layers, int tex, float a, Span<float> w)
    {
        Load(weights, at, layers, w);
        for (int l = 0; l < layers; l++) w[l] *= 1f - a;
        w[tex] += a;
        Store(w, weights, at, layers);
    }

    static void RaiseTo(byte[] weights, int at, int layers, int tex, float target, float m, Span<float> w)
    {
        Load(weights, at, layers, w);
        float sum = 0f;
        for (int l = 0; l < layers; l++) sum += w[l];
        if (sum > 1e-6f) for (int l = 0; l < layers; l++) w[l] /= sum;
        float cur = w[tex];
        if (cur >= target) return;
        float next = cur + m * (target - cur);
        float rest = 1f - cur;
        float k = rest > 1e-6f ? (1f - next) / rest : 0f;
        for (int l = 0; l < layers; l++) w[l] *= k;
        w[tex] = next;
        Store(w, weights, at, layers);
    }

    static void LerpWeights(byte[] weights, int at, byte[] target, int tat, int layers, float a, Span<float> w)
    {
        if (a >= 1f)
        {
            target.AsSpan(tat, layers).CopyTo(weights.AsSpan(at, layers));
            return;
        }
        for (int l = 0; l < layers; l++)
            w[l] = weights[at + l] * (1f - a) + target[tat + l] * a;
        for (int l = 0; l < layers; l++) weights[at + l] = (byte)Math.Clamp(MathF.Round(w[l]), 0f, 255f);
    }
}
