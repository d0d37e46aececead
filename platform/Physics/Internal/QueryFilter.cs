using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Strata.Physics.Internal;

/// <summary>
/// What one query accepts (layer mask, triggers, reach) and its scratch lists. Each query rents its
/// own, so a query made while another runs (from a filter callback) leaves the outer one untouched;
/// rented filters go back to a small pool, so queries allocate nothing once it has grown.
/// </summary>
internal sealed class QueryFilter
{
    private static readonly Stack<QueryFilter> Pool = new();

    public PhysicsWorld World = null!;
    public int Mask;
    public bool HitTriggers;
    /// <summary>Longest ray accepted (tree units); 0 for overlaps.</summary>
    public float MaxLambda;
    /// <summary>A further test of each candidate collider, or null.</summary>
    public Func<PhysicsCollider, bool>? Accept;

    public readonly List<IDynamicTreeProxy> Proxies = new();
    public readonly List<PhysicsCollider> Candidates = new();
    public readonly List<Engine.Collider> Found = new();
    public readonly DynamicTree.RayCastFilterPre Pre;
    public readonly DynamicTree.RayCastFilterPost Post;

    // the nearest mesh hit the ray cast accepted, and its triangle
    private MeshProxy? _nearestMesh;
    private float _nearestLambda;
    private int _nearestTriangle;

    private QueryFilter()
    {
        Pre = PreFilter;
        Post = PostFilter;
    }

    public static QueryFilter Rent(PhysicsWorld world, int mask, bool hitTriggers, float maxLambda, Func<PhysicsCollider, bool>? accept)
    {
        var f = Pool.Count > 0 ? Pool.Pop() : new QueryFilter();
        f.World = world;
        f.Mask = mask;
        f.HitTriggers = hitTriggers;
        f.MaxLambda = maxLambda;
        f.Accept = accept;
        f._nearestMesh = null;
        f._nearestLambda = float.MaxValue;
        f._nearestTriangle = -1;
        return f;
    }

    public void Return()
    {
        Proxies.Clear();
        Candidates.Clear();
        Found.Clear();
        Accept = null;
        _nearestMesh = null;
        World = null!;
        Pool.Push(this);
    }

    /// <summary>Whether a collider in the world passes the mask, trigger and extra tests.</summary>
    public bool Admits(PhysicsCollider? c)
    {
        if (c == null || !c.InWorld) return false;
        if (c.IsTrigger && !HitTriggers) return false;
        if ((Mask & c.LayerBit) == 0) return false;
        return Accept == null || Accept(c);
    }

    private bool PreFilter(IDynamicTreeProxy proxy)
    {
        if (!Admits(World.ColliderOf(proxy))) return false;
        // set last: nothing else runs before the tree tests this proxy
        if (proxy is MeshProxy mp) mp.QueryMaxLambda = MaxLambda;
        return true;
    }

    // a convex shape that contains the origin reports a zero normal: not a hit
    private bool PostFilter(DynamicTree.RayCastResult result)
    {
        if (result.Entity is MeshProxy mp)
        {
            if (result.Lambda < _nearestLambda) { _nearestLambda = result.Lambda; _nearestMesh = mp; _nearestTriangle = mp.LastTriangle; }
            return true;
        }
        return result.Normal.LengthSquared() > 0f;
    }

    /// <summary>The triangle of the ray's hit on <paramref name="proxy"/>, or -1.</summary>
    public int TriangleOf(IDynamicTreeProxy proxy) => ReferenceEquals(proxy, _nearestMesh) ? _nearestTriangle : -1;

    /// <summary>Colliders whose tree bounds meet the box and that pass the filter, into <see cref="Candidates"/>.</summary>
    public List<PhysicsCollider> CandidatesIn(in JBoundingBox box)
    {
        Proxies.Clear();
        Candidates.Clear();
        World.Jitter.DynamicTree.Query(Proxies, box);
        for (int i = 0; i < Proxies.Count; i++)
        {
            var p = Proxies[i];
            if (JBoundingBox.Disjoint(p.WorldBoundingBox, box)) continue;
            var c = World.ColliderOf(p);
            if (Admits(c)) Candidates.Add(c!);
        }
        Proxies.Clear();
        return Candidates;
    }
}
