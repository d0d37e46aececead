using System.Diagnostics;
using DeepMine.Content;
using Digger;
using Strata.Engine;
using Strata.Terrain;
using Strata.Terrain.Voxels;
using Tervalo.Core.Runtime.EventManager;

namespace DeepMine.Bench;

/// <summary>
/// Quick figures of the dig path without the benchmark framework, medians of single strokes timed one by
/// one: <c>dotnet run -c Release --project bench -- figures [stroke|async|mesher|level|all]</c>;
/// <c>figures alloc [sizes]</c> splits the allocations of fresh-ground strokes by phase.
/// Pin it (<c>taskset -c N</c>) on a shared machine and compare runs made back to back.
/// </summary>
public static class DigFigures
{
    const int Rounds = 3;

    /// <summary>
    /// A stroke made piece by piece as the system makes it (the bridge's rays and checks left out): the
    /// edit, the bench's mesh buffers made for the chunks touched, the meshes, putting them on the chunks,
    /// the colliders; a mark (a clock or an allocation counter) is taken before and after each piece.
    /// </summary>
    sealed class PieceStroke(DiggerSystem system)
    {
        public const int Marks = 6;
        readonly VoxelTerrain _voxels = system.Voxels!;
        readonly List<Chunk> _pending = new(64);
        readonly List<ChunkMeshBuffer> _buffers = new();
        public readonly List<int> Touched = new(64);

        public void Run(VoxelEdit e, Func<long> mark, Span<long> marks)
        {
            Touched.Clear(); _pending.Clear();
            marks[0] = mark();
            _voxels.Edit(e, _voxels.Scratch, Touched);
            marks[1] = mark();
            while (_buffers.Count < Touched.Count)
            {
                var b = new ChunkMeshBuffer();
                b.Reserve(system.ReservedVertices, system.ReservedIndices);
                _buffers.Add(b);
            }
            marks[2] = mark();
            for (int k = 0; k < Touched.Count; k++) _voxels.Mesh(Touched[k], _voxels.Mesher, _buffers[k]);
            marks[3] = mark();
            for (int k = 0; k < Touched.Count; k++) system.ApplyMesh(Touched[k], _buffers[k], _pending);
            marks[4] = mark();
            foreach (var c in _pending) c.RebuildCollider();
            marks[5] = mark();
        }
    }


    public static void Run(string[] args)
    {
        string what = args.Length > 0 ? args[0] : "all";
        if (what == "hash") { Hashes(); return; }
        if (what == "probe") { Probe(); return; }
        if (what == "first") { FirstStrokeFigures(); return; }
        if (what == "cold")
        {
            // New scenes compile new code, so two silent passes go first here.
            AfterSilentPasses(2, () =>
            {
                foreach (var a in args.Skip(1).DefaultIfEmpty("4")) ColdFigures(float.Parse(a, System.Globalization.CultureInfo.InvariantCulture));
            });
            return;
        }
        if (what == "mesher-loop")
        {
            // For instruction counters: the 128³ volume meshed a given number of times.
            var vol = NoisySphere.Voxels(128);
            var m = new SurfaceNetsMesher();
            var o = new ChunkMeshBuffer();
            int times = args.Length > 1 ? int.Parse(args[1]) : 10;
            for (int r = 0; r < times; r++)
                for (int i = 0; i < vol.Grid.MeshCount; i++) m.Build(vol.Grid, i, vol.Kind, o);
            return;
        }
        if (what == "alloc")
        {
            AllocationFigures(args.Length > 1 ? args.Skip(1).Select(x => float.Parse(x, System.Globalization.CultureInfo.InvariantCulture)).ToArray() : new[] { 1f, 2f, 4f, 8f });
            return;
        }
        if (what == "strokes-only")
        {
            // For profilers: size-4 synchronous strokes through the bridge for a while.
            var rig = new GameSceneRig();
            rig.Bridge.size = 4f;
            rig.Bridge.editAsynchronously = false;
            for (int round = 0; round < 30; round++)
            {
                rig.Fresh();
                for (int i = 0; i < rig.Targets.Count; i++) { rig.AimAt(i); rig.Bridge.Digger(); }
            }
            rig.Dispose();
            return;
        }
        AfterSilentPasses(1, () =>
        {
            if (what is "mesher" or "all") MesherFigures();
            if (what is "stroke" or "async" or "level" or "all")
            {
                var scene = new GameSceneRig();
                if (what is "stroke" or "all") foreach (float size in new[] { 1f, 2f, 4f, 8f }) StrokeFigures(scene, size);
                if (what is "async" or "all") AsyncFigures(scene, 4f);
                if (what is "level" or "all") LevelFigures(scene);
                scene.Dispose();
            }
        });
    }

    /// <summary>
    /// Runs the figures <paramref name="silent"/> times with their output dropped, then once shown, so the
    /// runtime has compiled the hot code at its full tier by the shown pass.
    /// </summary>
    static void AfterSilentPasses(int silent, Action figures)
    {
        var shown = Console.Out;
        try
        {
            for (int pass = 0; pass <= silent; pass++)
            {
                Console.SetOut(pass < silent ? TextWriter.Null : shown);
                figures();
            }
        }
        finally { Console.SetOut(shown); }
    }

    /// <summary>A dig with the sphere brush, as the game's strokes are.</summary>
    static VoxelEdit Dig(System.Numerics.Vector3 centre, float size, float opacity = 1f) => new()
    {
        Center = centre, Brush = BrushType.Sphere, Action = ActionType.Dig, Opacity = opacity, Size = size, StalagmiteHeight = 8f,
    };

    static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    static double Median(List<double> v)
    {
        v.Sort();
        return v.Count == 0 ? 0 : v.Count % 2 == 1 ? v[v.Count / 2] : (v[v.Count / 2 - 1] + v[v.Count / 2]) * 0.5;
    }

    /// <summary>The synchronous stroke through the dig bridge, then the same strokes again split into their phases.</summary>
    static void StrokeFigures(GameSceneRig scene, float size)
    {
        var total = new List<double>();
        long allocated = 0;
        int strokes = 0;
        var chunks = new List<double>();
        scene.Bridge.size = size;
        scene.Bridge.editAsynchronously = false;
        for (int round = 0; round < Rounds; round++)
        {
            scene.Fresh();
            for (int i = 0; i < scene.Targets.Count; i++)
            {
                scene.AimAt(i);
                long a0 = GC.GetAllocatedBytesForCurrentThread();
                long t0 = Stopwatch.GetTimestamp();
                if (!scene.Bridge.Digger()) throw new InvalidOperationException("the stroke was refused");
                long t1 = Stopwatch.GetTimestamp();
                long a1 = GC.GetAllocatedBytesForCurrentThread();
                if (round > 0 || i >= 20) { total.Add(Ms(t1 - t0)); allocated += a1 - a0; strokes++; }
                // What a frame between strokes does in the game: refill the reserves strokes took from.
                scene.Master.TopUpReserves();
            }
        }
        var modify = new List<double>();
        for (int round = 0; round < Rounds; round++)
        {
            scene.Fresh();
            for (int i = 0; i < scene.Targets.Count; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                scene.Master.Modify(scene.HitPoint(i), BrushType.Sphere, ActionType.Dig, 0, scene.Bridge.opacity, size);
                long t1 = Stopwatch.GetTimestamp();
                if (round > 0 || i >= 20) modify.Add(Ms(t1 - t0));
            }
        }

        // Phases: the same strokes made piece by piece (the bridge's rays and checks are left out).
        var system = scene.System;
        var stroke = new PieceStroke(system);
        Span<long> t = stackalloc long[PieceStroke.Marks];
        var edit = new List<double>(); var mesh = new List<double>(); var put = new List<double>(); var coll = new List<double>();
        for (int round = 0; round < Rounds; round++)
        {
            scene.Fresh();
            for (int i = 0; i < scene.Targets.Count; i++)
            {
                var local = system.ToLocal(scene.HitPoint(i));
                var e = Dig(local, size, scene.Bridge.opacity);
                stroke.Run(e, Stopwatch.GetTimestamp, t);
                if (round > 0 || i >= 20)
                {
                    edit.Add(Ms(t[1] - t[0])); mesh.Add(Ms(t[3] - t[1])); put.Add(Ms(t[4] - t[3])); coll.Add(Ms(t[5] - t[4]));
                    chunks.Add(stroke.Touched.Count);
                }
            }
        }
        // Allocation once the chunks are stored: dig and fill back at one spot.
        scene.Fresh();
        var spot = scene.HitPoint(0);
        long steady = 0;
        for (int i = 0; i < 240; i++)
        {
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            scene.Master.Modify(spot, BrushType.Sphere, i % 2 == 0 ? ActionType.Dig : ActionType.Add, 0, 1f, size);
            if (i >= 40) steady += GC.GetAllocatedBytesForCurrentThread() - a0;
        }
        Console.WriteLine($"sync stroke size {size}: {Median(total):0.000} ms median over {total.Count} (edit {Median(edit):0.000}, mesh {Median(mesh):0.000}, " +
            $"put on chunks {Median(put):0.000}, colliders {Median(coll):0.000}; {Median(chunks):0} chunks remeshed; Modify alone {Median(modify):0.000}); {allocated / (double)strokes:0} B allocated per stroke on fresh ground, {steady / 200.0:0} B digging and filling one spot");
    }

    /// <summary>
    /// Bytes allocated per stroke on fresh ground by phase, round by round, for each brush size in turn
    /// in one scene (as a player's shovel grows): the first round digs each spot for the first time
    /// (chunks get their first surface and wake spare objects); the next ones dig the same spots again
    /// after the ground is reset. What a frame does between strokes (refilling the reserves) is done
    /// between them and not counted, and so are the bench's own mesh buffers being made.
    /// </summary>
    static void AllocationFigures(float[] sizes)
    {
        using var scene = new GameSceneRig();
        var system = scene.System;
        var voxels = system.Voxels!;
        var stroke = new PieceStroke(system);
        Span<long> a = stackalloc long[PieceStroke.Marks];
        var grid = voxels.Grid;
        int held = grid.FreeChunkCount + grid.StoredChunkCount + grid.UntouchedAheadCount;
        Console.WriteLine($"reserved: storage of {held} of {grid.StoreCount} chunks ({held * grid.ChunkBytes / 1048576.0:0.0} MB, {grid.Layers} layers; " +
            $"{grid.UntouchedAheadCount} holding untouched samples computed at start), untouched cache {grid.CacheBytesReserved / 1048576.0:0.0} MB; spare mesh arrays {system.MeshArrays.ShelvedBytes / 1048576.0:0.0} MB " +
            $"beside {MeshBytes(system) / 1048576.0:0.0} MB in the chunks' meshes; " +
            $"{voxels.Collisions.Shelved.Trees} spare collider trees with room for {voxels.Collisions.Shelved.Triangles} triangles, beside {system.Chunks.Sum(c => c?.IndexCount / 3 ?? 0)} in the chunks; " +
            $"{system.SpareChunkCount} spare chunk objects");
        foreach (float size in sizes)
            for (int round = 0; round < Rounds; round++)
            {
                scene.Fresh();
                long edit = 0, mesh = 0, put = 0, coll = 0;
                int allocating = 0, woken = 0;
                for (int i = 0; i < scene.Targets.Count; i++)
                {
                    var e = Dig(system.ToLocal(scene.HitPoint(i)), size);
                    int spares = system.SpareChunkCount;
                    stroke.Run(e, GC.GetAllocatedBytesForCurrentThread, a);
                    woken += spares - system.SpareChunkCount;
                    if (a[1] - a[0] + a[5] - a[2] > 0) allocating++;
                    edit += a[1] - a[0]; mesh += a[3] - a[2]; put += a[4] - a[3]; coll += a[5] - a[4];
                    scene.Master.TopUpReserves();
                }
                double n = scene.Targets.Count;
                Console.WriteLine($"size {size}, round {round}: B per stroke: edit {edit / n:0}, mesh {mesh / n:0}, put on chunks {put / n:0}, colliders {coll / n:0}; " +
                    $"{allocating} of {scene.Targets.Count} strokes allocated; {woken} spare chunk objects woken");
            }
    }

    /// <summary>
    /// The first stroke of a new scene, synchronous and asynchronous: main-thread time and bytes on all
    /// threads. Its time includes code the runtime has not compiled at its full tier yet (the game's
    /// first stroke comes seconds after the start, the bench's right after it); its bytes show what a
    /// first stroke still makes.
    /// </summary>
    static void FirstStrokeFigures()
    {
        Span<long> t = stackalloc long[5];
        foreach (bool async in new[] { false, true })
        {
            var ms = new List<double>(); var bytes = new List<double>();
            for (int run = 0; run < 5; run++)
            {
                using var scene = new GameSceneRig();
                scene.Bridge.size = 4f;
                scene.Bridge.editAsynchronously = async;
                scene.AimAt(0);
                long allocated = BridgeStroke(scene, t);
                ms.Add(Ms(t[1] - t[0] + t[4] - t[2])); bytes.Add(allocated);
            }
            Console.WriteLine($"first {(async ? "asynchronous" : "synchronous")} stroke of a new scene, size 4: {Median(ms):0.000} ms on the main thread, {Median(bytes):0} B allocated on all threads (medians of 5 scenes)");
        }
    }

    /// <summary>
    /// Strokes on ground not read since the scene started, as a player meets it: a new scene, each target
    /// dug once, then a shaft dug straight down from the first target. Median, 95th percentile and worst.
    /// </summary>
    static void ColdFigures(float size)
    {
        using var scene = new GameSceneRig();
        var system = scene.System;
        var stroke = new PieceStroke(system);
        Span<long> t = stackalloc long[PieceStroke.Marks];
        var spots = new List<double>(); var mesh = new List<double>(); var edit = new List<double>();
        for (int i = 0; i < scene.Targets.Count; i++)
        {
            var e = Dig(system.ToLocal(scene.HitPoint(i)), size);
            stroke.Run(e, Stopwatch.GetTimestamp, t);
            spots.Add(Ms(t[5] - t[0] - (t[2] - t[1]))); edit.Add(Ms(t[1] - t[0])); mesh.Add(Ms(t[3] - t[2]));
            scene.Master.TopUpReserves();
        }
        var shaft = new List<double>();
        var top = system.ToLocal(scene.HitPoint(0));
        for (int k = 0; k < 40; k++)
        {
            var e = Dig(top - new System.Numerics.Vector3(0f, k * size * 0.5f, 0f), size);
            stroke.Run(e, Stopwatch.GetTimestamp, t);
            shaft.Add(Ms(t[5] - t[0] - (t[2] - t[1])));
            scene.Master.TopUpReserves();
        }
        static string Spread(List<double> v) { var s = v.OrderBy(x => x).ToList(); return $"median {s[s.Count / 2]:0.000}, p95 {s[(int)(s.Count * 0.95)]:0.000}, worst {s[^1]:0.000} ms"; }
        Console.WriteLine($"cold strokes size {size}, {spots.Count} spots each dug once in a new scene: {Spread(spots)} (edit {Spread(edit)}; mesh {Spread(mesh)}); a shaft of {shaft.Count} strokes down: {Spread(shaft)}");
    }

    static long MeshBytes(DiggerSystem system)
    {
        long b = 0;
        foreach (var c in system.Chunks)
        {
            if (c == null) continue;
            var m = c.Mesh;
            b += m.Vertices.Length * 24L + m.Tangents.Length * 16L + m.Triangles.Length * 8L;
            for (int k = 0; k < Mesh.UvChannelCount; k++) b += m.GetUVs(k).Length * 16L;
        }
        return b;
    }

    /// <summary>
    /// One stroke through the bridge, then what frames do with it: marks before the stroke, after it,
    /// after the worker's part, after the meshes are put on the chunks and after the colliders. Returns
    /// the bytes allocated on all threads.
    /// </summary>
    static long BridgeStroke(GameSceneRig scene, Span<long> t)
    {
        long before = GC.GetTotalAllocatedBytes(true);
        t[0] = Stopwatch.GetTimestamp();
        scene.Bridge.Digger();
        t[1] = Stopwatch.GetTimestamp();
        scene.Master.WaitForWorker();
        t[2] = Stopwatch.GetTimestamp();
        scene.Master.ApplyFinished();
        t[3] = Stopwatch.GetTimestamp();
        scene.Master.Drain();
        t[4] = Stopwatch.GetTimestamp();
        return GC.GetTotalAllocatedBytes(true) - before;
    }

    /// <summary>The main thread's share of an asynchronous stroke: the request, the meshes put on the chunks, the colliders.</summary>
    static void AsyncFigures(GameSceneRig scene, float size)
    {
        var enqueue = new List<double>(); var apply = new List<double>(); var coll = new List<double>(); var share = new List<double>();
        scene.Bridge.size = size;
        scene.Bridge.editAsynchronously = true;
        long allocated = 0;
        int strokes = 0;
        Span<long> t = stackalloc long[5];
        for (int round = 0; round < Rounds; round++)
        {
            scene.Fresh();
            for (int i = 0; i < scene.Targets.Count; i++)
            {
                scene.AimAt(i);
                long bytes = BridgeStroke(scene, t);
                long t0 = t[0], t1 = t[1], t2 = t[2], t3 = t[3], t4 = t[4];
                scene.Master.TopUpReserves();
                if (round > 0 || i >= 20)
                {
                    enqueue.Add(Ms(t1 - t0)); apply.Add(Ms(t3 - t2)); coll.Add(Ms(t4 - t3)); share.Add(Ms(t1 - t0 + t4 - t2));
                    allocated += bytes; strokes++;
                }
            }
        }
        Console.WriteLine($"async stroke size {size}, main thread: {Median(share):0.000} ms median (enqueue {Median(enqueue):0.000}, meshes {Median(apply):0.000}, " +
            $"colliders {Median(coll):0.000}); {allocated / (double)strokes:0} B allocated per stroke on all threads");
    }

    /// <summary>Meshing the whole untouched game level as at start: on all cores, and on one thread.</summary>
    static void LevelFigures(GameSceneRig scene)
    {
        scene.Fresh();
        var voxels = scene.System.Voxels!;
        var grid = voxels.Grid;
        var buffers = new ChunkMeshBuffer[grid.MeshCount];
        var all = new List<double>(); var one = new List<double>();
        var mesher = new SurfaceNetsMesher();
        for (int i = 0; i < buffers.Length; i++) buffers[i] = new ChunkMeshBuffer();
        for (int r = 0; r < 8; r++)
        {
            long t0 = Stopwatch.GetTimestamp();
            voxels.MeshAll(buffers);
            all.Add(Ms(Stopwatch.GetTimestamp() - t0));
        }
        for (int r = 0; r < 3; r++)
        {
            long t0 = Stopwatch.GetTimestamp();
            for (int i = 0; i < buffers.Length; i++) mesher.Build(grid, i, voxels.Kind, buffers[i]);
            one.Add(Ms(Stopwatch.GetTimestamp() - t0));
        }
        // What a start does first: the untouched samples of every chunk computed into the reserved storage.
        var ahead = new List<double>();
        for (int r = 0; r < 5; r++)
        {
            var fresh = new VoxelGrid(grid.Untouched, grid.Extent, grid.N);
            long t0 = Stopwatch.GetTimestamp();
            fresh.Reserve(fresh.StoreCount);
            ahead.Add(Ms(Stopwatch.GetTimestamp() - t0));
        }
        Console.WriteLine($"whole level {grid.CellsX}x{grid.CellsY}x{grid.CellsZ} cells, {grid.MeshCount} chunks: meshed in {Median(all):0.0} ms on {Environment.ProcessorCount} cores, {Median(one):0.0} ms on one thread; " +
            $"before that its untouched samples computed and stored in {Median(ahead):0.0} ms on {Environment.ProcessorCount} cores (storage made included)");
    }

    /// <summary>Checksums of every chunk mesh of the noisy spheres and of the game level before and after some strokes, to compare two builds.</summary>
    static void Hashes()
    {
        foreach (int side in new[] { 64, 128 })
        {
            var voxels = NoisySphere.Voxels(side);
            var output = new ChunkMeshBuffer();
            var mesher = new SurfaceNetsMesher();
            var hash = System.Security.Cryptography.IncrementalHash.CreateHash(System.Security.Cryptography.HashAlgorithmName.SHA256);
            for (int i = 0; i < voxels.Grid.MeshCount; i++) { mesher.Build(voxels.Grid, i, voxels.Kind, output); Hash(hash, output); }
            Console.WriteLine($"noisy sphere {side}: {Convert.ToHexString(hash.GetHashAndReset())[..16]}");
        }
        using var scene = new GameSceneRig();
        var sys = scene.System.Voxels!;
        var buffers = new ChunkMeshBuffer[sys.Grid.MeshCount];
        foreach (var kind in new[] { TerrainMaterialType.Standard, TerrainMaterialType.Universal, TerrainMaterialType.HighDefinition })
        {
            scene.Fresh();
            sys.Kind = kind;
            var h0 = System.Security.Cryptography.IncrementalHash.CreateHash(System.Security.Cryptography.HashAlgorithmName.SHA256);
            sys.MeshAll(buffers);
            foreach (var b in buffers) Hash(h0, b);
            for (int i = 0; i < 60; i++)
                scene.Master.Modify(scene.Targets[i * 7 % scene.Targets.Count], (BrushType)(i % 4), i % 5 == 4 ? ActionType.Add : ActionType.Dig, i % 3, 0.5f + (i % 2) * 0.5f, 1f + i % 8);
            var h1 = System.Security.Cryptography.IncrementalHash.CreateHash(System.Security.Cryptography.HashAlgorithmName.SHA256);
            sys.MeshAll(buffers);
            foreach (var b in buffers) Hash(h1, b);
            // The chunks kept up to date stroke by stroke must equal a full remesh.
            int stale = 0;
            for (int i = 0; i < buffers.Length; i++)
            {
                var chunk = scene.System.Chunks[i];
                var b = buffers[i];
                int vc = chunk?.VertexCount ?? 0, ic = chunk?.IndexCount ?? 0;
                if (vc != b.VertexCount || ic != b.IndexCount) { stale++; continue; }
                if (ic == 0) continue;
                var drawn = System.Runtime.InteropServices.MemoryMarshal.Cast<Vector3, System.Numerics.Vector3>(chunk!.Mesh.Vertices.AsSpan(0, vc));
                if (!drawn.SequenceEqual(b.Positions.AsSpan(0, vc)) || !chunk.Mesh.Triangles.AsSpan(0, ic).SequenceEqual(b.Indices.AsSpan(0, ic))) stale++;
            }
            if (stale > 0) Console.WriteLine($"game level {kind}: {stale} chunks differ from a full remesh");
            Console.WriteLine($"game level {kind}: untouched {Convert.ToHexString(h0.GetHashAndReset())[..16]}, dug {Convert.ToHexString(h1.GetHashAndReset())[..16]}");
        }
        scene.Fresh();
    }

    static void Probe()
    {
        using var scene = new GameSceneRig();
        var voxels = scene.System.Voxels!;
        var touched = new List<int>();
        for (int i = 0; i < 5; i++)
        {
            var local = scene.System.ToLocal(scene.HitPoint(i));
            touched.Clear();
            voxels.Edit(Dig(local, 4f), voxels.Scratch, touched);
            var coords = touched.Select(m => { voxels.Grid.MeshCoords(m, out int x, out int y, out int z); return $"({x},{y},{z})"; });
            Console.WriteLine($"{local}: {string.Join(" ", coords)}");
        }
    }

    static void Hash(System.Security.Cryptography.IncrementalHash h, ChunkMeshBuffer b)
    {
        h.AppendData(BitConverter.GetBytes(b.VertexCount)); h.AppendData(BitConverter.GetBytes(b.IndexCount));
        h.AppendData(System.Runtime.InteropServices.MemoryMarshal.AsBytes(b.Positions.AsSpan(0, b.VertexCount)));
        h.AppendData(System.Runtime.InteropServices.MemoryMarshal.AsBytes(b.Normals.AsSpan(0, b.VertexCount)));
        h.AppendData(System.Runtime.InteropServices.MemoryMarshal.AsBytes(b.Tangents.AsSpan(0, b.VertexCount)));
        for (int c = 1; c < 5; c++) if (b.UvUsed[c]) h.AppendData(System.Runtime.InteropServices.MemoryMarshal.AsBytes(b.Uv[c].AsSpan(0, b.VertexCount)));
        h.AppendData(System.Runtime.InteropServices.MemoryMarshal.AsBytes(b.Indices.AsSpan(0, b.IndexCount)));
        if (b.IndexCount > 0) h.AppendData(System.Runtime.InteropServices.MemoryMarshal.AsBytes(new[] { b.BoundsMin, b.BoundsMax }.AsSpan()));
    }

    /// <summary>The mesher alone over noisy-sphere volumes held as stored chunks, one thread, in ms per million cells.</summary>
    static void MesherFigures()
    {
        foreach (int side in new[] { 64, 128 })
        {
            var voxels = NoisySphere.Voxels(side);
            var grid = voxels.Grid;
            var mesher = new SurfaceNetsMesher();
            var output = new ChunkMeshBuffer();
            var times = new List<double>();
            long tris = 0, verts = 0;
            for (int r = 0; r < 40; r++)
            {
                tris = 0; verts = 0;
                long t0 = Stopwatch.GetTimestamp();
                for (int i = 0; i < grid.MeshCount; i++)
                {
                    mesher.Build(grid, i, voxels.Kind, output);
                    tris += output.IndexCount / 3; verts += output.VertexCount;
                }
                times.Add(Ms(Stopwatch.GetTimestamp() - t0));
            }
            if (Environment.GetEnvironmentVariable("FIGURES_VERBOSE") != null) Console.WriteLine(string.Join(" ", times.Select(t => t.ToString("0.0"))));
            double cells = (double)side * side * side / 1e6;
            double med = Median(times);
            if (Environment.GetEnvironmentVariable("FIGURES_VERBOSE") != null)
            {
                long emptyT = 0, fullT = 0; int empties = 0;
                for (int r = 0; r < 20; r++)
                    for (int i = 0; i < grid.MeshCount; i++)
                    {
                        long t0 = Stopwatch.GetTimestamp();
                        mesher.Build(grid, i, voxels.Kind, output);
                        long dt = Stopwatch.GetTimestamp() - t0;
                        if (output.IndexCount == 0) { emptyT += dt; if (r == 0) empties++; } else fullT += dt;
                    }
                Console.WriteLine($"  {empties} empty chunks: {Ms(emptyT) / 20:0.00} ms, {grid.MeshCount - empties} with a surface: {Ms(fullT) / 20:0.00} ms");
            }
            Console.WriteLine($"mesher {side}^3 noisy sphere: {med:0.00} ms, {med / cells:0.00} ms per million cells (best {times.Min() / cells:0.00}), one thread ({verts} vertices, {tris} triangles)");
        }
    }
}

/// <summary>
/// A sphere of radius 0.35 side with a few octaves of sine noise on it, the same field as
/// <c>bench/Terrain/compare_extractors.py</c> gives the generic extractors: distances in voxel units,
/// negative inside, clamped to the band and quantized as stored chunks keep them.
/// </summary>
public static class NoisySphere
{
    public static float Distance(int x, int y, int z, int side)
    {
        float c = side * 0.5f, r = side * 0.35f;
        float dx = x - c, dy = y - c, dz = z - c;
        float d = MathF.Sqrt(dx * dx + dy * dy + dz * dz) - r;
        d += 3.0f * MathF.Sin(x * 0.21f) * MathF.Sin(y * 0.17f) * MathF.Sin(z * 0.19f);
        d += 1.5f * MathF.Sin(x * 0.53f + 1.0f) * MathF.Sin(y * 0.47f + 2.0f) * MathF.Sin(z * 0.59f + 0.5f);
        d += 0.7f * MathF.Sin(x * 1.13f) * MathF.Sin(y * 1.31f + 1.0f) * MathF.Sin(z * 1.07f + 2.0f);
        return Math.Clamp(d, -UntouchedField.Band, UntouchedField.Band);
    }

    /// <summary>A side³-cell volume (chunks of 16, 4 texture layers in bands) whose every chunk is stored.</summary>
    public static VoxelTerrain Voxels(int side)
    {
        const int layers = 4;
        var field = new UntouchedField(1f, side, side, new float[4], 2, 2, null, 0, 0, layers, null);
        var grid = new VoxelGrid(field, new System.Numerics.Vector3(side), 16);
        int n = grid.N;
        for (int s = 0; s < grid.StoreCount; s++)
        {
            grid.StoreCoords(s, out int cx, out int cy, out int cz);
            var chunk = new ChunkVoxels(n, layers);
            for (int z = 0; z < n; z++)
            for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                int gx = cx * n + x, gy = cy * n + y, gz = cz * n + z;
                int i = (z * n + y) * n + x;
                chunk.Dist[i] = UntouchedField.Quantize(Distance(gx, gy, gz, side));
                int band = (gy / 8) % layers;
                chunk.Weights[i * layers + band] = 200;
                chunk.Weights[i * layers + (band + 1) % layers] = 55;
            }
            grid.SetChunk(s, chunk);
        }
        return new VoxelTerrain(grid, TerrainMaterialType.Standard);
    }
}

/// <summary>The booted game scene with its dig bridge aimed from above at points beside the start pad, on untouched ground.</summary>
public sealed class GameSceneRig : IDisposable
{
    public readonly DiggerRuntimeUsageExample Bridge;
    public readonly DiggerMasterRuntime Master;
    public readonly DiggerSystem System;
    public readonly List<Vector3> Targets = new();
    readonly Transform _camera;
    readonly string _dataPath;

    public GameSceneRig()
    {
        Engine.Reset();
        EventManager.Instance.RemoveAllListener();
        _dataPath = Path.Combine(Path.GetTempPath(), "deepmine-dig-bench-" + Guid.NewGuid().ToString("N"));
        Application.SetPersistentDataPath(_dataPath);
        Prefs.Reload();
        Log.Enabled = false;
        GameBoot.Register(new GameBootOptions { RegisterServices = false });
        SceneManager.LoadNow(GameScenes.Game);
        Engine.Run(90, 1f / 60f);
        if (FollowPlayer.Instance is { } rig) rig.Enabled = false;
        var cam = Camera.Main!;
        foreach (var b in cam.GameObject.GetComponents<Behaviour>()) if (b is not Camera) b.Enabled = false;
        _camera = cam.Transform;
        Bridge = GameController.Instance!.DiggerRuntime;
        Master = EngineObject.FindObjectOfType<DiggerMasterRuntime>()!;
        System = Master.FindAllSystems()[0];
        var start = LevelGenerator.StartPoint;
        for (int i = 0; i < 20; i++)
            for (int j = 0; j < 20; j++)
                Targets.Add(new Vector3(start.x - 30f + i * 3f, LevelGenerator.GroundLevel, start.z - 12f - j * 2f));
        AimAt(0);
        Engine.Step(1f / 60f);
        if (Bridge.cannotDigging) throw new InvalidOperationException("the bench cannot dig where it aims");
    }

    /// <summary>Undoes every modification and aims at the first point, a frame later.</summary>
    public void Fresh()
    {
        Master.Drain();
        foreach (var system in Master.FindAllSystems()) system.Clear();
        AimAt(0);
        Engine.Step(1f / 60f);
    }

    public void AimAt(int target)
    {
        var t = Targets[target % Targets.Count];
        _camera.Position = t + new Vector3(0f, 4f, -0.5f);
        _camera.LookAt(t);
    }

    /// <summary>Where the bridge's terrain ray meets the ground when aimed at a target now.</summary>
    public Vector3 HitPoint(int target)
    {
        AimAt(target);
        return Strata.Physics.Physics.Raycast(_camera.Position, _camera.Forward, out var hit, 2000f, 256) ? hit.Point : Targets[target % Targets.Count];
    }

    public void Dispose()
    {
        Engine.Reset();
        try { Directory.Delete(_dataPath, true); } catch (IOException) { }
    }
}
