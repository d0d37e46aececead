using System.Runtime.InteropServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Strata.Engine;
using SN = System.Numerics;

namespace Strata.Physics.Internal;

/// <summary>
/// Owns the Jitter2 world and who is in it: colliders, bodies and mesh colliders (proxies of its
/// broad-phase tree with a triangle hierarchy of their own). Contacts against mesh triangles are made
/// by <see cref="MeshContacts"/>, trigger and collision events by <see cref="ContactTracker"/>, and the
/// pose interpolated bodies show by <see cref="BodyInterpolation"/>.
///
/// Each fixed step: transforms and meshes are synced into the world, pending forces applied, mesh
/// contacts made, the world stepped, stale mesh contacts dropped, bodies written back to their
/// transforms, then trigger and collision events sent (exits before enters), then interpolated
/// bodies shown.
///
/// There is one world at a time (<see cref="Current"/>), made when the first collider or body needs
/// it and disposed by <see cref="Engine.Engine.Reset"/>.
/// </summary>
internal sealed class PhysicsWorld
{
    private static PhysicsWorld? _current;
    private static bool _hooked;

    /// <summary>The world, made on first use.</summary>
    public static PhysicsWorld Current
    {
        get
        {
            Hook();
            return _current ??= new PhysicsWorld();
        }
    }

    /// <summary>The world if one exists; queries against no world find nothing.</summary>
    public static PhysicsWorld? CurrentOrNull => _current;

    /// <summary>Plugs the world into the frame once: its step, the frame-start pose of interpolated bodies, the reset.</summary>
    public static void Hook()
    {
        if (_hooked) return;
        _hooked = true;
        Engine.Engine.AddHook(EngineStage.FixedSimulation, static () => _current?.Step());
        Engine.Engine.AddHook(EngineStage.Input, static () => _current?.Interpolation.ShowAtFrameStart(), int.MaxValue);
        Engine.Engine.ResetHandlers += static () =>
        {
            _current?.Dispose();
            _current = null;
            Physics.ResetSettings();
        };
    }

    public readonly World Jitter;
    public readonly MeshContacts MeshContacts;
    public readonly ContactTracker Events;
    public readonly BodyInterpolation Interpolation;

    public readonly List<PhysicsCollider> Colliders = new();
    public readonly List<MeshCollider> Meshes = new();
    public readonly List<PhysicsCollider> Triggers = new();
    public readonly List<Rigidbody> Bodies = new();
    private readonly Dictionary<ulong, PhysicsCollider> _shapeOwners = new();
    private readonly Dictionary<uint, MeshProxy> _meshesBySerial = new();
    private readonly List<PhysicsCollider> _rebuilds = new();
    private uint _nextSerial = 1;
    private int _syncedFrame = -1;
    private bool _stepping;

    private PhysicsWorld()
    {
        Jitter = new World
        {
            // static bodies go to sleep (their proxies then cost nothing per step); the
            // simulated ones are kept awake, see Rigidbody.CreateBody
            AllowDeactivation = true,
            Gravity = Geo.J(Physics.Gravity),
            BroadPhaseFilter = new PairFilter(this),
        };
        // mesh proxies pair with nothing in the tree: their contacts come from MeshContacts
        Jitter.DynamicTree.Filter = static (a, b) => a is not MeshProxy && b is not MeshProxy && World.DefaultDynamicTreeFilter(a, b);
        MeshContacts = new MeshContacts(this);
        Events = new ContactTracker(this);
        Interpolation = new BodyInterpolation(Bodies);
    }

    // ---- membership ----

    /// <summary>Puts a collider into the world or takes it out to match its state; with <paramref name="rebuild"/> a member is rebuilt.</summary>
    public void Refresh(PhysicsCollider c, bool rebuild)
    {
        bool want = c.ShouldBeInWorld;
        if (c.InWorld && (!want || rebuild)) Remove(c);
        if (want && !c.InWorld) Add(c);
    }

    /// <summary><see cref="Refresh"/> without making a world for a collider that is not in one and does not want one.</summary>
    public static void RefreshIfNeeded(PhysicsCollider c, bool rebuild)
    {
        if (c.InWorld || c.ShouldBeInWorld) Current.Refresh(c, rebuild);
    }

    private void Add(PhysicsCollider c)
    {
        try
        {
            c.AddToWorld(Jitter);
        }
        catch (Exception ex)
        {
            Log.Warning($"Physics: collider \"{c.Name}\" could not join the world: {ex.Message}");
            try { c.RemoveFromWorld(Jitter); } catch { /* already half gone */ }
            return;
        }
        c.InWorld = true;
        Colliders.Add(c);
        if (c is MeshCollider m) Meshes.Add(m);
        else if (c is PrimitiveCollider p && p.Shape != null) _shapeOwners[p.Shape.ShapeId] = c;
        if (c.IsTrigger) Triggers.Add(c);
    }

    private void Remove(PhysicsCollider c)
    {
        if (c is PrimitiveCollider p && p.Shape != null) _shapeOwners.Remove(p.Shape.ShapeId);
        try { c.RemoveFromWorld(Jitter); }
        catch (Exception ex) { Log.Warning($"Physics: collider \"{c.Name}\" left the world uncleanly: {ex.Message}"); }
        c.InWorld = false;
        Colliders.Remove(c);
        if (c is MeshCollider m) Meshes.Remove(m);
        Triggers.Remove(c);
    }

    /// <summary>The nearest active rigid body on the collider's object or its parents.</summary>
    public static Rigidbody? FindOwner(PhysicsCollider c)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var rb = t.GameObject.GetComponent<Rigidbody>();
            if (rb != null && rb.Body != null) return rb;
        }
        return null;
    }

    public void AddBody(Rigidbody rb)
    {
        rb.CreateBody(Jitter);
        Bodies.Add(rb);
        // colliders already in the world on this object or below now move with it
        foreach (var c in rb.GameObject.GetComponentsInChildren<PrimitiveCollider>())
            if (c.InWorld && FindOwner(c) == rb && c.Owner != rb) Refresh(c, true);
        rb.UpdateMass();
    }

    public void RemoveBody(Rigidbody rb)
    {
        if (!Bodies.Remove(rb)) return;
        var attached = rb.AttachedColliders.ToArray();
        foreach (var c in attached) if (c.InWorld) Remove(c);
        rb.DestroyBody(Jitter);
        // the colliders stay, as static ones or on an outer body
        foreach (var c in attached) Refresh(c, false);
    }

    // ---- meshes ----

    public void RebuildMesh(MeshCollider m)
    {
        var proxy = m.MeshProxy;
        if (proxy == null) return;
        var mesh = m.SharedMesh;
        MeshContacts.DropContacts(proxy);
        if (mesh != null)
        {
            var verts = MemoryMarshal.Cast<Vector3, SN.Vector3>(mesh.Vertices.AsSpan());
            proxy.Bvh.Build(verts, mesh.Triangles);
        }
        else proxy.Bvh.Build(ReadOnlySpan<SN.Vector3>.Empty, ReadOnlySpan<int>.Empty);
        m.BuiltMesh = mesh;
        m.BuiltVersion = mesh?.Version ?? 0;
        Place(m, proxy);
    }

    /// <summary>Puts a tree built ahead from the collider's mesh in place; the old tree goes back into <paramref name="data"/>.</summary>
    public void SwapMesh(MeshCollider m, MeshCollisionData data)
    {
        var proxy = m.MeshProxy;
        if (proxy == null) return;
        MeshContacts.DropContacts(proxy);
        (proxy.Bvh, data.Bvh) = (data.Bvh, proxy.Bvh);
        data.IsBuilt = false;
        var mesh = m.SharedMesh;
        m.BuiltMesh = mesh;
        m.BuiltVersion = mesh?.Version ?? 0;
        Place(m, proxy);
    }

    public void MoveMesh(MeshCollider m)
    {
        var proxy = m.MeshProxy;
        if (proxy == null) return;
        MeshContacts.DropContacts(proxy);
        Place(m, proxy);
    }

    private void Place(MeshCollider m, MeshProxy proxy)
    {
        m.SyncedVersion = m.Transform.Version;
        var toWorld = m.Transform.LocalToWorldMatrix;
        var toLocal = SN.Matrix4x4.Identity;
        bool ok = IsFinite(toWorld) && SN.Matrix4x4.Invert(toWorld, out toLocal) && IsFinite(toLocal);
        if (!ok)
        {
            Log.Warning($"Physics: mesh collider \"{m.Name}\" has a non-finite or singular transform; it is left out until that changes");
            toLocal = SN.Matrix4x4.Identity;
        }
        proxy.ToWorld = toWorld;
        proxy.ToLocal = toLocal;
        if (proxy.Serial != 0) _meshesBySerial.Remove(proxy.Serial);
        proxy.Serial = _nextSerial++;
        if (_nextSerial > MeshContacts.MaxSerial) _nextSerial = 1;
        _meshesBySerial[proxy.Serial] = proxy;
        proxy.UpdateBounds();
        bool wantInTree = ok && !proxy.Bvh.IsEmpty;
        var tree = Jitter.DynamicTree;
        if (proxy.InTree && !wantInTree) { tree.RemoveProxy(proxy); proxy.InTree = false; }
        else if (proxy.InTree) tree.Update(proxy);
        else if (wantInTree) { tree.AddProxy(proxy, false); proxy.InTree = true; }
    }

    public void DropMesh(MeshCollider m)
    {
        var proxy = m.MeshProxy;
        if (proxy == null) return;
        if (!Jitter.IsDisposed)
        {
            MeshContacts.DropContacts(proxy);
            if (proxy.InTree) Jitter.DynamicTree.RemoveProxy(proxy);
        }
        proxy.InTree = false;
        if (proxy.Serial != 0) _meshesBySerial.Remove(proxy.Serial);
    }

    private static bool IsFinite(in SN.Matrix4x4 m) =>
        float.IsFinite(m.M11) && float.IsFinite(m.M12) && float.IsFinite(m.M13) && float.IsFinite(m.M21) && float.IsFinite(m.M22) &&
        float.IsFinite(m.M23) && float.IsFinite(m.M31) && float.IsFinite(m.M32) && float.IsFinite(m.M33) &&
        float.IsFinite(m.M41) && float.IsFinite(m.M42) && float.IsFinite(m.M43);

    // ---- lookups ----

    public PhysicsCollider? ColliderOf(IDynamicTreeProxy proxy) => proxy switch
    {
        MeshProxy mp => mp.Collider,
        Shape s => _shapeOwners.TryGetValue(s.ShapeId, out var c) ? c : null,
        _ => null,
    };

    public PhysicsCollider? ColliderOfShape(ulong shapeId) => _shapeOwners.TryGetValue(shapeId, out var c) ? c : null;

    /// <summary>The collider of one key of a solver contact: a shape, or a mesh's triangle.</summary>
    public PhysicsCollider? ColliderOfKey(ulong key)
    {
        if (MeshContacts.IsMeshKey(key))
            return _meshesBySerial.TryGetValue(MeshContacts.SerialOf(key), out var mp) ? mp.Collider : null;
        return ColliderOfShape(key);
    }

    // ---- syncing ----

    /// <summary>Brings transforms and meshes into the world; queries do it once per frame.</summary>
    public void SyncForQuery()
    {
        if (_stepping || _syncedFrame == Time.FrameCount) return;
        SyncTransforms();
    }

    public void SyncTransforms()
    {
        _syncedFrame = Time.FrameCount;
        for (int i = 0; i < Bodies.Count; i++) Bodies[i].SyncFromTransform();
        // shapes whose scale or place on their body changed are rebuilt after the walk
        for (int i = 0; i < Colliders.Count; i++)
            if (Colliders[i].SyncTransform()) _rebuilds.Add(Colliders[i]);
        if (_rebuilds.Count == 0) return;
        for (int i = 0; i < _rebuilds.Count; i++) Refresh(_rebuilds[i], true);
        _rebuilds.Clear();
    }

    // ---- the step ----

    private void Step()
    {
        float dt = Time.FixedDeltaTime;
        if (!(dt > 0f) || !float.IsFinite(dt)) return;
        SyncTransforms();
        Jitter.Gravity = Geo.J(Physics.Gravity);
        for (int i = 0; i < Bodies.Count; i++) Bodies[i].BeforeStep(dt);

        MeshContacts.BeginStep(dt);
        _stepping = true;
        try
        {
            Jitter.Step(dt, false);
        }
        catch (Exception ex)
        {
            Log.Error($"Physics: the simulation step failed: {ex.GetType().Name}: {ex.Message}");
        }
        finally { _stepping = false; }

        MeshContacts.EndStep();
        for (int i = 0; i < Bodies.Count; i++) Bodies[i].AfterStep();
        _syncedFrame = Time.FrameCount;

        Events.AfterStep();
        Interpolation.AfterStep();
    }

    private sealed class PairFilter(PhysicsWorld world) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            // mesh contacts are made before the step (see MeshContacts)
            if (proxyA is not Shape a || proxyB is not Shape b) return false;
            var ca = world.ColliderOfShape(a.ShapeId);
            var cb = world.ColliderOfShape(b.ShapeId);
            if (ca == null || cb == null) return true;
            if (ca.IsTrigger || cb.IsTrigger) return false;
            return !Physics.IsIgnored(ca.GameObject.Layer, cb.GameObject.Layer);
        }
    }

    // ---- reset ----

    private void Dispose()
    {
        foreach (var c in Colliders.ToArray())
        {
            try { c.RemoveFromWorld(null); } catch { /* the world goes anyway */ }
            c.InWorld = false;
        }
        foreach (var rb in Bodies.ToArray()) rb.DestroyBody(null);
        Colliders.Clear(); Meshes.Clear(); Triggers.Clear(); Bodies.Clear();
        _shapeOwners.Clear(); _meshesBySerial.Clear();
        Jitter.Dispose();
    }
}
