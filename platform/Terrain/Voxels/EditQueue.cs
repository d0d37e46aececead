namespace Strata.Terrain.Voxels;

/// <summary>
/// Buffered asynchronous edits: requests wait in a bounded ring, one worker thread applies them in
/// order and meshes the chunks they touch into pooled buffers, with the triangle trees of their
/// colliders, and the main thread takes the finished meshes with <see cref="TryTakeResult"/>. A
/// request counts against the bound until its results have been taken.
/// </summary>
public sealed class EditQueue : IDisposable
{
    public struct Result
    {
        public VoxelTerrain Terrain;
        public object? Owner;
        /// <summary>Mesh chunk index, or -1 on the entry that ends a request.</summary>
        public int MeshIndex;
        public ChunkMeshBuffer? Buffer;
        public Action? Callback;
        /// <summary>The stamp given with the request (the frame it was made in).</summary>
        public int Stamp;
        public bool EndOfRequest => MeshIndex < 0;
    }

    struct Request
    {
        public VoxelTerrain Terrain;
        public object? Owner;
        public VoxelEdit Edit;
        public Action? Callback;
        public int Stamp;
    }

    readonly object _gate = new();
    Request[] _ring;
    int _head, _count, _inFlight;
    bool _busy, _stop;
    readonly Queue<Result> _results = new(256);
    readonly Stack<ChunkMeshBuffer> _pool = new();
    readonly Thread _worker;
    readonly EditScratch _scratch = new();
    readonly SurfaceNetsMesher _mesher = new();
    readonly List<int> _touched = new(32);
    readonly List<Result> _batch = new(32);
    int _bufferVertices, _bufferIndices;
    // Triangles the worker's tree-building scratch has room for.
    int _scratchTriangles;

    /// <summary>Called on the worker thread after a request's results are ready.</summary>
    public Action? ResultsReady;
    public Action<string>? Error;

    public EditQueue(int capacity = 64)
    {
        Capacity = Math.Max(1, capacity);
        _ring = new Request[Capacity];
        _worker = new Thread(Run) { IsBackground = true, Name = "Terrain edits" };
        _worker.Start();
    }

    public int Capacity { get; private set; }

    /// <summary>Takes a new capacity when nothing is queued or waiting to be taken; false otherwise.</summary>
    public bool TryResize(int capacity)
    {
        capacity = Math.Max(1, capacity);
        lock (_gate)
        {
            if (capacity == Capacity) return true;
            if (_inFlight > 0 || _count > 0) return false;
            _ring = new Request[capacity];
            _head = 0;
            Capacity = capacity;
            return true;
        }
    }

    /// <summary>
    /// Grows the worker's edit scratch and mesher now for edits of <paramref name="terrain"/> with
    /// brushes up to <paramref name="brushSize"/>, so its first such edits grow neither. Call it while
    /// the queue is empty.
    /// </summary>
    public void ReserveScratch(VoxelTerrain terrain, float brushSize)
    {
        lock (_gate) terrain.ReserveScratch(brushSize, _scratch, _mesher);
    }

    /// <summary>Requests queued or finished but not yet taken.</summary>
    public int InFlight { get { lock (_gate) return _inFlight; } }

    /// <summary>Requests that can still be queued.</summary>
    public int FreeSlots { get { lock (_gate) return _stop ? 0 : Capacity - _inFlight; } }

    /// <summary>Queues an edit; false when the queue is full or stopped.</summary>
    public bool TryEnqueue(VoxelTerrain terrain, object? owner, in VoxelEdit edit, Action? callback, int stamp = 0)
    {
        lock (_gate)
        {
            if (_stop || _inFlight >= Capacity) return false;
            _ring[(_head + _count) % Capacity] = new Request { Terrain = terrain, Owner = owner, Edit = edit, Callback = callback, Stamp = stamp };
            _count++;
            _inFlight++;
            Monitor.PulseAll(_gate);
            return true;
        }
    }

    /// <summary>Takes the oldest result whose stamp is below <paramref name="stampBelow"/>.</summary>
    public bool TryTakeResult(out Result result, int stampBelow = int.MaxValue)
    {
        lock (_gate)
        {
            if (_results.Count == 0 || _results.Peek().Stamp >= stampBelow) { result = default; return false; }
            result = _results.Dequeue();
            if (result.EndOfRequest) _inFlight--;
            return true;
        }
    }

    /// <summary>Results waiting to be taken.</summary>
    public int ResultCount { get { lock (_gate) return _results.Count; } }

    /// <summary>
    /// Makes <paramref name="count"/> mesh buffers now with room for the given mesh size, and every
    /// buffer made later with as much, so meshing chunks up to that size grows none of them.
    /// </summary>
    public void ReserveBuffers(int count, int vertices, int indices)
    {
        lock (_gate)
        {
            if (vertices <= _bufferVertices && indices <= _bufferIndices && count <= _pool.Count) return;
            _bufferVertices = Math.Max(_bufferVertices, vertices);
            _bufferIndices = Math.Max(_bufferIndices, indices);
            foreach (var b in _pool) b.Reserve(_bufferVertices, _bufferIndices);
            for (int i = _pool.Count; i < count; i++) _pool.Push(NewBuffer());
            Monitor.PulseAll(_gate);
        }
    }

    ChunkMeshBuffer NewBuffer()
    {
        var b = new ChunkMeshBuffer();
        b.Reserve(_bufferVertices, _bufferIndices);
        return b;
    }

    public void ReturnBuffer(ChunkMeshBuffer? buffer)
    {
        if (buffer == null) return;
        lock (_gate) _pool.Push(buffer);
    }

    /// <summary>Blocks until every queued request has been applied and meshed.</summary>
    public void WaitIdle()
    {
        lock (_gate)
            while ((_count > 0 || _busy) && !_stop)
                Monitor.Wait(_gate);
    }

    void Run()
    {
        while (true)
        {
            Request req;
            int wantTriangles;
            lock (_gate)
            {
                // Woken by a request, or by roomier buffers whose trees need more build scratch.
                while (_count == 0 && !_stop && _bufferIndices / 3 <= _scratchTriangles) Monitor.Wait(_gate);
                if (_stop) return;
                wantTriangles = _bufferIndices / 3;
                req = default;
                if (_count > 0)
                {
                    req = _ring[_head];
                    _ring[_head] = default;
                    _head = (_head + 1) % Capacity;
                    _count--;
                    _busy = true;
                }
            }
            // The tree-building scratch is this thread's own: made here, ahead of the requests when it can be.
            if (wantTriangles > _scratchTriangles)
            {
                Strata.Physics.MeshCollisionData.ReserveBuildScratch(wantTriangles);
                _scratchTriangles = wantTriangles;
            }
            if (req.Terrain == null) continue;
            _batch.Clear();
            try
            {
                _touched.Clear();
                if (req.Terrain.Edit(req.Edit, _scratch, _touched))
                {
                    foreach (int m in _touched)
                    {
                        ChunkMeshBuffer buffer;
                        lock (_gate) buffer = _pool.Count > 0 ? _pool.Pop() : NewBuffer();
                        req.Terrain.Mesh(m, _mesher, buffer);
                        buffer.BuildCollision(req.Terrain.Collisions);
                        _batch.Add(new Result { Terrain = req.Terrain, Owner = req.Owner, MeshIndex = m, Buffer = buffer, Stamp = req.Stamp });
                    }
                }
            }
            catch (Exception ex)
            {
                Error?.Invoke($"Terrain edit failed: {ex}");
            }
            _batch.Add(new Result { Terrain = req.Terrain, Owner = req.Owner, MeshIndex = -1, Callback = req.Callback, Stamp = req.Stamp });
            lock (_gate)
            {
                foreach (var r in _batch) _results.Enqueue(r);
                _busy = false;
                Monitor.PulseAll(_gate);
            }
            _batch.Clear();
            ResultsReady?.Invoke();
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _stop = true;
            Monitor.PulseAll(_gate);
        }
        _worker.Join(1000);
    }
}
