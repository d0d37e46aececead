using Strata.Physics;

namespace Strata.Terrain.Voxels;

/// <summary>
/// Collision data (triangle trees) of a terrain's chunk meshes, kept by the room they have and lent
/// to the next build that fits, on whichever thread builds. A chunk's collider hands its previous
/// tree back when it takes a new one, so reshaping chunks allocates nothing while the shelves hold
/// trees of the size asked for. Room follows the ladder of <see cref="MeshArrayPool"/>.
/// </summary>
public sealed class CollisionPool
{
    /// <summary>Trees kept per rung; more are left to the collector.</summary>
    public const int PerRung = 128;
    // A build takes a tree up to this many rungs roomier than it needs before it makes one.
    const int Reach = 3;

    readonly object _gate = new();
    readonly Stack<MeshCollisionData>[] _free = new Stack<MeshCollisionData>[MeshArrayPool.Rungs];
    // Trees reserved per rung, which TopUp keeps the shelves at.
    readonly int[] _kept = new int[MeshArrayPool.Rungs];

    public CollisionPool()
    {
        for (int r = 0; r < _free.Length; r++) _free[r] = new Stack<MeshCollisionData>(PerRung);
    }

    /// <summary>Collision data with room for <paramref name="triangles"/> triangles.</summary>
    public MeshCollisionData Take(int triangles)
    {
        int r = MeshArrayPool.RungFor(triangles);
        lock (_gate)
            for (int k = r; k < Math.Min(r + Reach, _free.Length); k++)
                if (_free[k].TryPop(out var d)) return d;
        return NewTree(r < MeshArrayPool.Rungs ? MeshArrayPool.Length(r) : triangles);
    }

    static MeshCollisionData NewTree(int triangles)
    {
        var data = new MeshCollisionData();
        data.Reserve(triangles);
        return data;
    }

    /// <summary>Shelves data no collider holds any more (what it held is dropped).</summary>
    public void Give(MeshCollisionData? data)
    {
        if (data == null) return;
        data.Discard();
        int r = Floor(data.Capacity);
        if (r < 0) return;
        lock (_gate)
            if (_free[r].Count < PerRung) _free[r].Push(data);
    }

    /// <summary>Shelves <paramref name="count"/> new trees with the room of rung <paramref name="rung"/>.</summary>
    public void Reserve(int rung, int count)
    {
        if (rung < 0 || rung >= _free.Length) return;
        lock (_gate)
        {
            for (int i = 0; i < count && _free[rung].Count < PerRung; i++) _free[rung].Push(NewTree(MeshArrayPool.Length(rung)));
            _kept[rung] = Math.Max(_kept[rung], _free[rung].Count);
        }
    }

    /// <summary>
    /// Makes trees for rungs that builds have emptied below what was reserved, up to about
    /// <paramref name="budgetTriangles"/> triangles of room; returns the room made. Made outside the
    /// lock, so a worker taking trees meanwhile is not held up.
    /// </summary>
    public long TopUp(long budgetTriangles)
    {
        long made = 0;
        for (int r = 0; r < _free.Length && made < budgetTriangles; r++)
        {
            while (made < budgetTriangles)
            {
                lock (_gate)
                    if (_free[r].Count >= _kept[r]) break;
                var d = NewTree(MeshArrayPool.Length(r));
                made += MeshArrayPool.Length(r);
                lock (_gate)
                    if (_free[r].Count < PerRung) _free[r].Push(d);
            }
        }
        return made;
    }

    /// <summary>Trees on the shelves and the triangles they have room for.</summary>
    public (int Trees, long Triangles) Shelved
    {
        get
        {
            int n = 0; long t = 0;
            lock (_gate)
                foreach (var s in _free)
                    foreach (var d in s) { n++; t += d.Capacity; }
            return (n, t);
        }
    }

    // The highest rung whose room the capacity covers, or -1.
    static int Floor(int capacity)
    {
        int r = -1;
        while (r + 1 < MeshArrayPool.Rungs && MeshArrayPool.Length(r + 1) <= capacity) r++;
        return r;
    }
}
