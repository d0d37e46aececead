using Strata.Engine;
using Strata.Terrain.Voxels;

namespace Strata.Terrain;

/// <summary>
/// Run-time entry point of the terrain package: modifies every terrain system that contains the
/// point, synchronously or through the buffered asynchronous queue, and persists the changed
/// chunks into the "DiggerData" folder under the persistent data path.
/// </summary>
public sealed class DiggerMasterRuntime : Behaviour
{
    public const string DataFolderName = "DiggerData";
    public const int DefaultQueueCapacity = 64;
    /// <summary>Mesh buffers the asynchronous queue makes when it is created (two large strokes' chunks).</summary>
    public const int ReservedQueueBuffers = 16;

    EditQueue? _queue;
    readonly Action _applyPosted;
    int _posted;
    readonly List<(DiggerSystem System, VoxelEdit Edit)> _targets = new(4);
    readonly List<Chunk> _pendingColliders = new(64);
    int _pendingHead;

    public DiggerMasterRuntime()
    {
        _applyPosted = ApplyPosted;
    }

    /// <summary>The package's data folder: the persistent data path with "DiggerData".</summary>
    public static string DataRoot => Path.Combine(Application.PersistentDataPath, DataFolderName);

    /// <summary>Requests the asynchronous queue holds before it refuses more; a change takes effect once the queue is empty.</summary>
    [field: SerializeField] public int AsyncQueueCapacity { get; set; } = DefaultQueueCapacity;
    /// <summary>Largest brush size (world units) a modification may ask for.</summary>
    [field: SerializeField] public float MaxBrushSize { get; set; } = VoxelTerrain.DefaultMaxBrushSize;
    /// <summary>
    /// Brush size the edit scratch is made for at start; edits with larger brushes grow it the first
    /// time, smaller ones never do.
    /// </summary>
    [field: SerializeField] public float ReservedBrushSize { get; set; } = DefaultReservedBrushSize;
    public const float DefaultReservedBrushSize = 8f;
    /// <summary>
    /// Main-thread time per frame, in milliseconds, for rebuilding the colliders of chunks changed by
    /// asynchronous edits whose triangle trees were not built on the worker; the rest wait for the
    /// next frame (at least one is rebuilt per frame). Synchronous edits rebuild their colliders at once.
    /// </summary>
    [field: SerializeField] public float ColliderBudgetMilliseconds { get; set; } = 0.35f;
    /// <summary>When false, <see cref="PersistAll"/> writes nothing.</summary>
    [field: SerializeField] public bool EnablePersistence { get; set; } = true;

    /// <summary>Asynchronous requests not yet applied on the main thread.</summary>
    public int PendingAsyncCount => _queue?.InFlight ?? 0;

    internal static DiggerMasterRuntime? FindActive() => FindObjectOfType<DiggerMasterRuntime>();

    /// <summary>Every active terrain system in the scene, in creation order.</summary>
    public DiggerSystem[] FindAllSystems() => FindObjectsOfType<DiggerSystem>();

    /// <summary>
    /// Changes the terrain around a world point before returning. Size is the brush radius in world
    /// units. Returns false, with a warning, when the request is refused (bad values, or a point
    /// outside every terrain).
    /// </summary>
    public bool Modify(Vector3 position, BrushType brush, ActionType action, int textureIndex, float opacity, float size,
        float stalagmiteHeight = 8f, bool stalagmiteUpsideDown = false, bool opacityIsTarget = false)
    {
        // Queued edits go first (their callbacks may modify too, so this comes before resolving).
        Drain();
        if (!Resolve(position, brush, action, textureIndex, opacity, size, stalagmiteHeight, stalagmiteUpsideDown, opacityIsTarget))
            return false;
        foreach (var (system, edit) in _targets) system.ApplyNow(edit);
        _targets.Clear();
        return true;
    }

    /// <summary>
    /// Queues the same change for the worker thread; its meshes are applied on the main thread in a
    /// later frame, in request order, then <paramref name="callback"/> runs. Returns whether the
    /// request was taken (false when refused or when the queue is full).
    /// </summary>
    public bool ModifyAsyncBuffered(Vector3 position, BrushType brush, ActionType action, int textureIndex, float opacity, float size,
        float stalagmiteHeight = 8f, bool stalagmiteUpsideDown = false, bool opacityIsTarget = false, Action? callback = null)
    {
        if (!Resolve(position, brush, action, textureIndex, opacity, size, stalagmiteHeight, stalagmiteUpsideDown, opacityIsTarget))
            return false;
        var queue = _queue ??= CreateQueue();
        if (queue.Capacity != AsyncQueueCapacity) queue.TryResize(AsyncQueueCapacity);
        if (queue.FreeSlots < _targets.Count)
        {
            _targets.Clear();
            Log.Warning("Terrain modification not taken: the asynchronous queue is full.");
            return false;
        }
        for (int i = 0; i < _targets.Count; i++)
        {
            var (system, edit) = _targets[i];
            // A system started after the queue was made may need roomier buffers.
            queue.ReserveBuffers(0, system.ReservedVertices, system.ReservedIndices);
            queue.TryEnqueue(system.Voxels!, system, edit, i == _targets.Count - 1 ? callback : null, Time.FrameCount);
        }
        _targets.Clear();
        return true;
    }

    /// <summary>Finishes the queued modifications, then writes every changed chunk of every system.</summary>
    public void PersistAll()
    {
        Drain();
        if (!EnablePersistence) return;
        foreach (var system in FindAllSystems())
        {
            if (!system.EnsureStarted()) continue;
            // Written only through real folders of the data folder: a link or file on the way is set aside.
            try { DataFiles.EnsureFolder(Application.PersistentDataPath, system.DataFolder, Log.DataWarning); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.DataWarning($"Terrain data folder '{system.DataFolder}' cannot be used: {ex.Message}");
                continue;
            }
            system.Voxels!.Persist(system.DataFolder, Log.DataWarning);
        }
    }

    /// <summary>Removes the package's data folder; live modifications stay and are written again by the next persist.</summary>
    public void DeleteAllPersistedData()
    {
        Drain();
        string root = DataRoot;
        try
        {
            DataFiles.Delete(root);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.DataWarning($"Terrain data folder '{root}' could not be deleted: {ex.Message}");
        }
        foreach (var system in FindAllSystems())
            system.Voxels?.MarkAllDirty();
    }

    /// <summary>Waits until the worker has finished every queued request, applying nothing.</summary>
    internal void WaitForWorker() => _queue?.WaitIdle();

    /// <summary>What a frame does with finished requests: meshes now, colliders left to the budget.</summary>
    internal void ApplyFinished() => ApplyResults(int.MaxValue);

    internal int PendingColliderCount => _pendingColliders.Count - _pendingHead;

    /// <summary>Waits for the worker and applies every finished modification now, colliders included.</summary>
    public void Drain()
    {
        if (_queue == null) return;
        _queue.WaitIdle();
        ApplyResults(int.MaxValue);
        RebuildColliders(double.PositiveInfinity);
    }

    // The queue's worker, buffers and scratch are made here, in the scene's start, rather than by the first stroke.
    protected override void Start()
    {
        foreach (var system in DiggerSystem.ActiveSystems) system.EnsureStarted();
        _queue ??= CreateQueue();
    }

    protected override void Update()
    {
        RebuildColliders(ColliderBudgetMilliseconds);
        TopUpReserves();
    }

    /// <summary>What a frame refills of the reserves strokes took from, in every system.</summary>
    internal void TopUpReserves()
    {
        var systems = DiggerSystem.ActiveSystems;
        for (int i = 0; i < systems.Count; i++) systems[i].TopUpReserves();
    }

    void RebuildColliders(double budgetMs)
    {
        if (_pendingHead >= _pendingColliders.Count) return;
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        double ticks = budgetMs * System.Diagnostics.Stopwatch.Frequency / 1000.0;
        while (_pendingHead < _pendingColliders.Count)
        {
            var chunk = _pendingColliders[_pendingHead++];
            if (IsAlive(chunk) && chunk.ColliderPending) chunk.RebuildCollider();
            if (System.Diagnostics.Stopwatch.GetTimestamp() - start >= ticks) break;
        }
        if (_pendingHead >= _pendingColliders.Count)
        {
            _pendingColliders.Clear();
            _pendingHead = 0;
        }
    }

    protected override void OnDestroy()
    {
        _queue?.Dispose();
        _queue = null;
    }

    EditQueue CreateQueue()
    {
        var q = new EditQueue(AsyncQueueCapacity);
        // Buffers with room for the largest chunks of the started systems, so meshing them grows none,
        // and the worker's scratch for their edits.
        int vertices = 0, indices = 0;
        foreach (var system in DiggerSystem.ActiveSystems)
        {
            if (system.Voxels is not { } voxels) continue;
            vertices = Math.Max(vertices, system.ReservedVertices);
            indices = Math.Max(indices, system.ReservedIndices);
            q.ReserveScratch(voxels, ReservedBrushSize);
        }
        q.ReserveBuffers(ReservedQueueBuffers, vertices, indices);
        q.Error = msg => MainThread.Post(() => Log.Error(msg));
        q.ResultsReady = () =>
        {
            if (Interlocked.Exchange(ref _posted, 1) == 0) MainThread.Post(_applyPosted);
        };
        return q;
    }

    void ApplyPosted()
    {
        Volatile.Write(ref _posted, 0);
        if (IsDestroyed || _queue == null) return;
        // Only requests made in an earlier frame are applied.
        ApplyResults(Time.FrameCount);
        if (_queue.ResultCount > 0 && Interlocked.Exchange(ref _posted, 1) == 0) MainThread.Post(_applyPosted);
    }

    void ApplyResults(int stampBelow)
    {
        var queue = _queue;
        if (queue == null) return;
        while (queue.TryTakeResult(out var r, stampBelow))
        {
            if (r.EndOfRequest)
            {
                if (r.Callback != null)
                {
                    try { r.Callback(); }
                    catch (Exception ex) { Log.Error($"Terrain modification callback failed: {ex}"); }
                }
                continue;
            }
            if (r.Owner is DiggerSystem system && IsAlive(system)) system.ApplyMesh(r.MeshIndex, r.Buffer!, _pendingColliders);
            queue.ReturnBuffer(r.Buffer);
        }
    }

    bool Resolve(Vector3 position, BrushType brush, ActionType action, int textureIndex, float opacity, float size,
        float stalagmiteHeight, bool upsideDown, bool opacityIsTarget)
    {
        _targets.Clear();
        var edit = new VoxelEdit
        {
            Brush = brush, Action = action, TextureIndex = textureIndex, Opacity = opacity, Size = size,
            StalagmiteHeight = stalagmiteHeight, StalagmiteUpsideDown = upsideDown, OpacityIsTarget = opacityIsTarget,
        };
        string? reason = null;
        if (!float.IsFinite(position.x) || !float.IsFinite(position.y) || !float.IsFinite(position.z))
            reason = "the position is not a finite number";
        else
        {
            var systems = DiggerSystem.ActiveSystems;
            if (systems.Count == 0) reason = "there is no terrain system in the scene";
            for (int i = 0; i < systems.Count; i++)
            {
                var system = systems[i];
                if (!system.EnsureStarted()) continue;
                var voxels = system.Voxels!;
                voxels.MaxBrushSize = MaxBrushSize;
                edit.Center = system.ToLocal(position);
                string? why = voxels.Validate(edit);
                if (why == null) _targets.Add((system, edit));
                else if (reason == null || voxels.Grid.Contains(edit.Center)) reason = why;
            }
        }
        if (_targets.Count > 0) return true;
        Log.Warning($"Terrain modification refused: {reason ?? "no terrain system could take it"}.");
        return false;
    }
}
