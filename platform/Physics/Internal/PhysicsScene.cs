using System.Runtime.InteropServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Strata.Engine;
using SN = System.Numerics;

namespace Strata.Physics.Internal;

/// <summary>
/// The one physics world: a Jitter2 world for bodies and convex shapes, plus mesh colliders as
/// proxies of its broad-phase tree with their own triangle hierarchy. Contacts between bodies and
/// mesh triangles are computed here before each step and handed to the Jitter2 solver as contacts
/// against its static null body.
///
/// Each fixed step: transforms and meshes are synced into the world, pending forces applied, mesh
/// contacts made, the world stepped, stale mesh contacts dropped, bodies written back to their
/// transforms, then trigger and collision events sent (exits before enters). Interpolated bodies
/// then show their pose between the last two steps (see <see cref="ShowInterpolated"/>).
/// </summary>
internal static class PhysicsScene
{
    private const ulong MeshFeatureFlag = 1UL << 63;
    private const float SpeculativeMargin = 0.04f;

    private static World? _world;
    private static bool _hooked;
    private static int _stepIndex;
    private static int _syncedFrame = -1;
    private static uint _nextSerial = 1;
    private static bool _stepping;

    internal static readonly List<PhysicsCollider> Colliders = new();
    internal static readonly List<MeshCollider> Meshes = new();
    internal static readonly List<PhysicsCollider> Triggers = new();
    internal static readonly List<Rigidbody> Bodies = new();
    internal static readonly Dictionary<ulong, PhysicsCollider> ShapeOwners = new();
    private static readonly Dictionary<uint, MeshProxy> MeshesBySerial = new();
    private static readonly Dictionary<ArbiterKey, int> MeshArbiters = new();
    private static readonly List<ArbiterKey> ScratchKeys = new();
    private static readonly List<IDynamicTreeProxy> ScratchProxies = new();

    private static readonly Dictionary<long, (PhysicsCollider A, PhysicsCollider B)> TriggerPairs = new();
    private static readonly Dictionary<long, (PhysicsCollider A, PhysicsCollider B)> TriggerPairsNow = new();
    private static readonly HashSet<long> CollisionPairs = new();
    private static readonly HashSet<long> CollisionPairsNow = new();
    private static readonly List<Action> PendingEvents = new();

    internal static World? WorldOrNull => _world;

    internal static World World
    {
        get
        {
            Hook();
            if (_world == null)
            {
                _world = new World
                {
                    // static bodies go to sleep (their proxies then cost nothing per step); the
                    // simulated ones are kept awake, see Rigidbody.CreateBody
                    AllowDeactivation = true,
                    Gravity = Geo.J(Physics.Gravity),
                    BroadPhaseFilter = new PairFilter(),
                };
                // mesh proxies pair with nothing in the tree: their contacts come from MakeMeshContacts
                _world.DynamicTree.Filter = static (a, b) => a is not MeshProxy && b is not MeshProxy && World.DefaultDynamicTreeFilter(a, b);
            }
            return _world;
        }
    }

    internal static void Hook()
    {
        if (_hooked) return;
        _hooked = true;
        Engine.Engine.AddHook(EngineStage.FixedSimulation, Step);
        Engine.Engine.AddHook(EngineStage.Input, ShowInterpolatedAtFrameStart, int.MaxValue);
        Engine.Engine.ResetHandlers += ResetAll;
    }

    // ---- membership ----

    /// <summary>Puts a collider into the world or takes it out to match its state; with <paramref name="rebuild"/> a member is rebuilt.</summary>
    internal static void Refresh(PhysicsCollider c, bool rebuild)
    {
        bool want = c.ShouldBeInWorld;
        if (c.InWorld && (!want || rebuild)) Remove(c);
        if (want && !c.InWorld) Add(c);
    }

    private static void Add(PhysicsCollider c)
    {
        var world = World;
        try
        {
            c.AddToWorld(world);
        }
        catch (Exception ex)
        {
            Log.Warning($"Physics: collider \"{c.Name}\" could not join the world: {ex.Message}");
            try { c.RemoveFromWorld(world); } catch { /* already half gone */ }
            return;
        }
        c.InWorld = true;
        Colliders.Add(c);
        if (c is MeshCollider m) Meshes.Add(m);
        else if (c is PrimitiveCollider p && p.Shape != null) ShapeOwners[p.Shape.ShapeId] = c;
        if (c.IsTrigger) Triggers.Add(c);
    }

    private static void Remove(PhysicsCollider c)
    {
        if (c is PrimitiveCollider p && p.Shape != null) ShapeOwners.Remove(p.Shape.ShapeId);
        try { c.RemoveFromWorld(_world); }
        catch (Exception ex) { Log.Warning($"Physics: collider \"{c.Name}\" left the world uncleanly: {ex.Message}"); }
        c.InWorld = false;
        Colliders.Remove(c);
        if (c is MeshCollider m) Meshes.Remove(m);
        Triggers.Remove(c);
    }

    /// <summary>The nearest active rigid body on the collider's object or its parents.</summary>
    internal static Rigidbody? FindOwner(PhysicsCollider c)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var rb = t.GameObject.GetComponent<Rigidbody>();
            if (rb != null && rb.Body != null) return rb;
        }
        return null;
    }

    internal static void AddBody(Rigidbody rb)
    {
        var world = World;
        rb.CreateBody(world);
        Bodies.Add(rb);
        // colliders already in the world on this object or below now move with it
        foreach (var c in rb.GameObject.GetComponentsInChildren<PrimitiveCollider>())
            if (c.InWorld && FindOwner(c) == rb && c.Owner != rb) Refresh(c, true);
        rb.UpdateMass();
    }

    internal static void RemoveBody(Rigidbody rb)
    {
        if (!Bodies.Remove(rb)) return;
        var attached = rb.AttachedColliders.ToArray();
        foreach (var c in attached) if (c.InWorld) Remove(c);
        rb.DestroyBody(_world);
        // the colliders stay, as static ones or on an outer body
        foreach (var c in attached) Refresh(c, false);
    }

    // ---- meshes ----

    internal static void RebuildMesh(MeshCollider m)
    {
        var proxy = m.MeshProxy;
        var world = _world;
        if (proxy == null || world == null) return;
        var mesh = m.SharedMesh;
        DropContacts(proxy);
        if (mesh != null)
        {
            var verts = MemoryMarshal.Cast<Vector3, SN.Vector3>(mesh.Vertices.AsSpan());
            proxy.Bvh.Build(verts, mesh.Triangles);
        }
        else proxy.Bvh.Build(ReadOnlySpan<SN.Vector3>.Empty, ReadOnlySpan<int>.Empty);
        m.BuiltMesh = mesh;
        m.BuiltVersion = mesh?.Version ?? 0;
        Place(m, proxy, world);
    }

    internal static void MoveMesh(MeshCollider m)
    {
        var proxy = m.MeshProxy;
        if (proxy == null || _world == null) return;
        DropContacts(proxy);
        Place(m, proxy, _world);
    }

    private static void Place(MeshCollider m, MeshProxy proxy, World world)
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
        if (proxy.Serial != 0) MeshesBySerial.Remove(proxy.Serial);
        proxy.Serial = _nextSerial++;
        if (_nextSerial >= 1u << 30) _nextSerial = 1;
        MeshesBySerial[proxy.Serial] = proxy;
        proxy.UpdateBounds();
        bool wantInTree = ok && !proxy.Bvh.IsEmpty;
        var tree = world.DynamicTree;
        if (proxy.InTree && !wantInTree) { tree.RemoveProxy(proxy); proxy.InTree = false; }
        else if (proxy.InTree) tree.Update(proxy);
        else if (wantInTree) { tree.AddProxy(proxy, false); proxy.InTree = true; }
    }

    internal static void DropMesh(MeshCollider m, World? world)
    {
        var proxy = m.MeshProxy;
        if (proxy == null) return;
        if (world != null && !world.IsDisposed)
        {
            DropContacts(proxy);
            if (proxy.InTree) world.DynamicTree.RemoveProxy(proxy);
        }
        proxy.InTree = false;
        if (proxy.Serial != 0) MeshesBySerial.Remove(proxy.Serial);
    }

    /// <summary>Removes the solver contacts made against a mesh's current triangles.</summary>
    private static void DropContacts(MeshProxy proxy)
    {
        if (_world == null || proxy.Serial == 0 || MeshArbiters.Count == 0) return;
        ScratchKeys.Clear();
        foreach (var k in MeshArbiters.Keys)
            if ((k.Key1 & MeshFeatureFlag) != 0 && (uint)((k.Key1 >> 24) & 0x3FFFFFFF) == proxy.Serial) ScratchKeys.Add(k);
        foreach (var k in ScratchKeys)
        {
            MeshArbiters.Remove(k);
            if (_world.GetArbiter(k.Key1, k.Key2, out var arb)) _world.Remove(arb);
        }
    }

    private static ulong FeatureKey(uint serial, int triangle) => MeshFeatureFlag | ((ulong)serial << 24) | (uint)(triangle & 0xFFFFFF);

    private static bool IsFinite(in SN.Matrix4x4 m) =>
        float.IsFinite(m.M11) && float.IsFinite(m.M12) && float.IsFinite(m.M13) && float.IsFinite(m.M21) && float.IsFinite(m.M22) &&
        float.IsFinite(m.M23) && float.IsFinite(m.M31) && float.IsFinite(m.M32) && float.IsFinite(m.M33) &&
        float.IsFinite(m.M41) && float.IsFinite(m.M42) && float.IsFinite(m.M43);

    // ---- lookups ----

    internal static PhysicsCollider? ColliderOf(IDynamicTreeProxy proxy) => proxy switch
    {
        MeshProxy mp => mp.Collider,
        Shape s => ShapeOwners.TryGetValue(s.ShapeId, out var c) ? c : null,
        _ => null,
    };

    private static PhysicsCollider? ColliderOfKey(ulong key)
    {
        if ((key & MeshFeatureFlag) != 0)
            return MeshesBySerial.TryGetValue((uint)((key >> 24) & 0x3FFFFFFF), out var mp) ? mp.Collider : null;
        return ShapeOwners.TryGetValue(key, out var c) ? c : null;
    }

    // ---- syncing ----

    /// <summary>Brings transforms and meshes into the world; queries do it once per frame.</summary>
    internal static void SyncForQuery()
    {
        if (_world == null || _stepping) return;
        if (_syncedFrame == Time.FrameCount) return;
        SyncTransforms();
    }

    internal static void SyncTransforms()
    {
        if (_world == null) return;
        _syncedFrame = Time.FrameCount;
        for (int i = 0; i < Bodies.Count; i++) Bodies[i].SyncFromTransform();
        // shapes whose scale or place on their body changed are rebuilt after the walk
        for (int i = 0; i < Colliders.Count; i++)
            if (Colliders[i].SyncTransform()) Rebuilds.Add(Colliders[i]);
        if (Rebuilds.Count == 0) return;
        foreach (var c in Rebuilds) Refresh(c, true);
        Rebuilds.Clear();
    }

    private static readonly List<PhysicsCollider> Rebuilds = new();

    // ---- the step ----

    private static void Step()
    {
        var world = _world;
        if (world == null) return;
        float dt = Time.FixedDeltaTime;
        if (!(dt > 0f) || !float.IsFinite(dt)) return;
        _stepIndex++;
        SyncTransforms();
        world.Gravity = Geo.J(Physics.Gravity);
        for (int i = 0; i < Bodies.Count; i++) Bodies[i].BeforeStep(dt);

        _stepDt = dt;
        MakeMeshContacts(world);
        _stepping = true;
        try
        {
            world.Step(dt, false);
        }
        catch (Exception ex)
        {
            Log.Error($"Physics: the simulation step failed: {ex.GetType().Name}: {ex.Message}");
        }
        finally { _stepping = false; }

        DropStaleMeshContacts(world);
        for (int i = 0; i < Bodies.Count; i++) Bodies[i].AfterStep();
        _syncedFrame = Time.FrameCount;

        UpdateTriggers();
        UpdateCollisions();
        DeliverEvents();
        // a step followed by another in this frame leaves a fraction of 1 or more: the stepped pose
        ShowInterpolated(Time.FixedStepFraction);
    }

    /// <summary>Interpolated bodies show the pose at <paramref name="fraction"/> between their last two steps.</summary>
    private static void ShowInterpolated(float fraction)
    {
        for (int i = 0; i < Bodies.Count; i++) Bodies[i].ShowInterpolated(fraction);
    }

    /// <summary>
    /// The engine has no stage between its fixed steps and its frame callbacks, but a frame's time is
    /// known at its start: a frame that will not step shows its new fraction from here; one that will
    /// shows the stepped pose (what its physics callbacks read), and its last step shows the fraction left.
    /// </summary>
    private static void ShowInterpolatedAtFrameStart()
    {
        float dt = Time.FixedDeltaTime;
        if (_world == null || !(dt > 0f)) return;
        ShowInterpolated(Time.FixedStepFraction + Time.DeltaTime / dt);
    }

    private static float _stepDt = 0.02f;

    private static void DropStaleMeshContacts(World world)
    {
        if (MeshArbiters.Count == 0) return;
        ScratchKeys.Clear();
        foreach (var (k, step) in MeshArbiters) if (step != _stepIndex) ScratchKeys.Add(k);
        foreach (var k in ScratchKeys)
        {
            MeshArbiters.Remove(k);
            if (world.GetArbiter(k.Key1, k.Key2, out var arb)) world.Remove(arb);
        }
    }

    /// <summary>
    /// Contacts of every dynamic body with the mesh triangles it may reach in this step: found by a
    /// query grown by the step's motion, so a fast body meets a thin surface before it crosses it.
    /// </summary>
    private static void MakeMeshContacts(World world)
    {
        if (Meshes.Count == 0) return;
        foreach (var rb in Bodies)
        {
            var body = rb.Body;
            if (body == null || body.MotionType != MotionType.Dynamic) continue;
            foreach (var c in rb.AttachedColliders)
            {
                var shape = c.Shape;
                if (shape == null || c.IsTrigger) continue;
                var box = shape.WorldBoundingBox;
                // how far any point of the shape may travel this step, turning included
                float reach = 0.5f * (box.Max - box.Min).Length();
                float grow = (body.Velocity.Length() + body.AngularVelocity.Length() * reach) * _stepDt + SpeculativeMargin;
                var pad = new JVector(grow);
                var query = new JBoundingBox(box.Min - pad, box.Max + pad);
                ScratchProxies.Clear();
                world.DynamicTree.Query(ScratchProxies, query);
                foreach (var p in ScratchProxies)
                    if (p is MeshProxy mp) MeshContacts(mp, shape, grow);
            }
        }
        ScratchProxies.Clear();
    }

    /// <summary>Contacts between a body's convex shape and the triangles of a mesh near it.</summary>
    private static void MeshContacts(MeshProxy mesh, RigidBodyShape shape, float margin)
    {
        var body = shape.RigidBody;
        var world = _world;
        if (body == null || world == null || body.MotionType != MotionType.Dynamic || mesh.Bvh.IsEmpty) return;
        if (!ShapeOwners.TryGetValue(shape.ShapeId, out var owner) || owner.IsTrigger || mesh.Collider.IsTrigger) return;
        if (Physics.IsIgnored(owner.GameObject.Layer, mesh.Collider.GameObject.Layer)) return;

        var box = shape.WorldBoundingBox;
        var pad = new SN.Vector3(margin);
        Geo.TransformBox(Geo.N(box.Min) - pad, Geo.N(box.Max) + pad, mesh.ToLocal, out var mn, out var mx);
        bool round = Geo.TryRound(shape, body.Orientation, body.Position, out var core0, out var core1, out float radius);
        var visitor = new ContactVisitor
        {
            Round = round, Core0 = core0, Core1 = core1, Radius = radius,
            Flat = IsFlat(shape),
            World = world, Shape = shape, Body = body, ToWorld = mesh.ToWorld, Serial = mesh.Serial, Margin = margin,
            Orientation = body.Orientation, Position = body.Position,
            EdgeTolerance = MathF.Min(0.1f, 0.2f * MathF.Min(box.Max.X - box.Min.X, MathF.Min(box.Max.Y - box.Min.Y, box.Max.Z - box.Min.Z)) * 0.5f),
        };
        mesh.Bvh.Visit(mn, mx, ref visitor);
    }

    private static bool IsFlat(RigidBodyShape shape) => shape is BoxShape || (shape is TransformedShape t && t.OriginalShape is BoxShape);

    private struct ContactVisitor : ITriangleVisitor
    {
        public World World;
        public RigidBodyShape Shape;
        public RigidBody Body;
        public SN.Matrix4x4 ToWorld;
        public uint Serial;
        public float Margin;
        public JQuaternion Orientation;
        public JVector Position;

        public bool Visit(int triangle, in SN.Vector3 a, in SN.Vector3 b, in SN.Vector3 c)
        {
            var tri = new TriangleSupport(Geo.J(SN.Vector3.Transform(a, ToWorld)), Geo.J(SN.Vector3.Transform(b, ToWorld)), Geo.J(SN.Vector3.Transform(c, ToWorld)));
            var identity = JQuaternion.Identity;
            var zero = JVector.Zero;
            JVector pA, pB, normal;
            float penetration;
            if (Round)
            {
                if (!RoundContact(tri, out pA, out pB, out normal, out penetration)) return false;
            }
            else if (!NarrowPhase.Collision(tri, Shape, identity, Orientation, zero, Position, out pA, out pB, out normal, out penetration)) return false;
            if (penetration < -Margin) return false;
            if (!Interior(tri, pA)) FaceContact(tri, ref pA, ref pB, ref normal, ref penetration);
            if (penetration < -Margin) return false;
            ulong k1 = FeatureKey(Serial, triangle), k2 = Shape.ShapeId;
            var nullBody = World.NullBody;
            if (penetration > 0f && Flat)
            {
                var manifold = new CollisionManifold();
                manifold.BuildManifold(tri, Shape, identity, Orientation, zero, Position, pA, pB, normal);
                if (manifold.Count > 0) World.RegisterContact(k1, k2, nullBody, Body, normal, ref manifold, ContactData.SolveMode.None);
                else World.RegisterContact(k1, k2, nullBody, Body, pA, pB, normal, ContactData.SolveMode.None);
            }
            else World.RegisterContact(k1, k2, nullBody, Body, pA, pB, normal, ContactData.SolveMode.None);
            MeshArbiters[new ArbiterKey(k1, k2)] = _stepIndex;
            return false;
        }

        /// <summary>
        /// A contact on a triangle's edge or corner, where the neighbour continues the surface, would
        /// tilt the push and make a sliding body hop over every seam. When the body lies over the
        /// triangle's plane (its deepest point along the face normal is about as deep as the contact
        /// itself) the face normal is used instead; a true outer edge keeps its own normal.
        /// </summary>
        private readonly void FaceContact(in TriangleSupport tri, ref JVector pA, ref JVector pB, ref JVector normal, ref float penetration)
        {
            var n = JVector.Cross(tri.B - tri.A, tri.C - tri.A);
            float len = n.Length();
            if (len < 1e-12f) return;
            n *= 1f / len;
            if (JVector.Dot(n, normal) < 0f) n = -n;
            var dirLocal = JVector.ConjugatedTransform(-n, Orientation);
            Shape.SupportMap(dirLocal, out var deepLocal);
            var deep = Position + JVector.Transform(deepLocal, Orientation);
            float separation = JVector.Dot(deep - tri.A, n);
            if (-separation > penetration + EdgeTolerance) return;
            pB = deep;
            pA = deep - n * separation;
            normal = n;
            penetration = -separation;
        }

        public float EdgeTolerance;
        /// <summary>Flat-faced shapes get a full manifold per triangle so they sit still; rounded ones touch at one point.</summary>
        public bool Flat;
        /// <summary>Spheres and capsules are met exactly through their core segment, far cheaper than the general search.</summary>
        public bool Round;
        public JVector Core0, Core1;
        public float Radius;

        private readonly bool RoundContact(in TriangleSupport tri, out JVector pA, out JVector pB, out JVector normal, out float penetration)
        {
            float d2 = Geo.ClosestSegmentTriangle(Core0, Core1, tri.A, tri.B, tri.C, out var onSeg, out var onTri);
            float reach = Radius + Margin;
            pA = pB = normal = default; penetration = 0f;
            if (d2 > reach * reach) return false;
            float d = MathF.Sqrt(d2);
            if (d > 1e-5f)
            {
                normal = (onSeg - onTri) * (1f / d);
                penetration = Radius - d;
                pA = onTri;
                pB = onSeg - normal * Radius;
                return true;
            }
            // the core touches or crosses the triangle: push out along the face, towards the body's middle
            var n = JVector.Cross(tri.B - tri.A, tri.C - tri.A);
            float len = n.Length();
            if (len < 1e-12f) return false;
            n *= 1f / len;
            var mid = (Core0 + Core1) * 0.5f;
            if (JVector.Dot(mid - tri.A, n) < 0f) n = -n;
            float h0 = JVector.Dot(Core0 - tri.A, n), h1 = JVector.Dot(Core1 - tri.A, n);
            var deep = h0 <= h1 ? Core0 : Core1;
            float h = MathF.Min(h0, h1);
            normal = n;
            penetration = Radius - h;
            pB = deep - n * Radius;
            pA = deep - n * h;
            return true;
        }

        private static bool Interior(in TriangleSupport tri, in JVector p)
        {
            var v0 = tri.B - tri.A; var v1 = tri.C - tri.A; var v2 = p - tri.A;
            float d00 = JVector.Dot(v0, v0), d01 = JVector.Dot(v0, v1), d11 = JVector.Dot(v1, v1);
            float d20 = JVector.Dot(v2, v0), d21 = JVector.Dot(v2, v1);
            float denom = d00 * d11 - d01 * d01;
            if (MathF.Abs(denom) < 1e-20f) return false;
            float v = (d11 * d20 - d01 * d21) / denom;
            float w = (d00 * d21 - d01 * d20) / denom;
            const float eps = 1e-4f;
            return v > eps && w > eps && v + w < 1f - eps;
        }
    }

    private sealed class PairFilter : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            // mesh contacts are made before the step (see MakeMeshContacts)
            if (proxyA is not Shape a || proxyB is not Shape b) return false;
            if (!ShapeOwners.TryGetValue(a.ShapeId, out var ca) || !ShapeOwners.TryGetValue(b.ShapeId, out var cb)) return true;
            if (ca.IsTrigger || cb.IsTrigger) return false;
            return !Physics.IsIgnored(ca.GameObject.Layer, cb.GameObject.Layer);
        }
    }

    // ---- events ----

    private static long PairKey(PhysicsCollider a, PhysicsCollider b, out PhysicsCollider first, out PhysicsCollider second)
    {
        if (a.InstanceId <= b.InstanceId) { first = a; second = b; }
        else { first = b; second = a; }
        return ((long)first.InstanceId << 32) | (uint)second.InstanceId;
    }

    private static void UpdateTriggers()
    {
        TriggerPairsNow.Clear();
        var world = _world;
        if (world != null && Triggers.Count > 0)
        {
            foreach (var t in Triggers.ToArray())
            {
                if (!t.InWorld) continue;
                var proxy = t.Proxy;
                if (proxy == null) continue;
                ScratchProxies.Clear();
                var box = proxy.WorldBoundingBox;
                world.DynamicTree.Query(ScratchProxies, box);
                foreach (var p in ScratchProxies)
                {
                    var other = ColliderOf(p);
                    if (other == null || other == t || !other.InWorld) continue;
                    if (t.AttachedRigidbody == null && other.AttachedRigidbody == null) continue;
                    if (t.AttachedRigidbody != null && t.AttachedRigidbody == other.AttachedRigidbody) continue;
                    if (Physics.IsIgnored(t.GameObject.Layer, other.GameObject.Layer)) continue;
                    long key = PairKey(t, other, out var first, out var second);
                    if (TriggerPairsNow.ContainsKey(key)) continue;
                    if (!Touching(t, other)) continue;
                    TriggerPairsNow[key] = (first, second);
                }
            }
        }
        // exits first: leaving one zone and entering the next in a step reads in that order
        foreach (var (key, pair) in TriggerPairs)
            if (!TriggerPairsNow.ContainsKey(key)) PendingEvents.Add(() => TriggerEvent(pair.A, pair.B, enter: false));
        foreach (var (key, pair) in TriggerPairsNow)
            if (!TriggerPairs.ContainsKey(key)) PendingEvents.Add(() => TriggerEvent(pair.A, pair.B, enter: true));
        TriggerPairs.Clear();
        foreach (var kv in TriggerPairsNow) TriggerPairs[kv.Key] = kv.Value;
    }

    /// <summary>Exact overlap of two colliders (a mesh against a mesh never touches).</summary>
    private static bool Touching(PhysicsCollider a, PhysicsCollider b)
    {
        if (a is PrimitiveCollider pa && pa.Shape?.RigidBody is { } ba)
            return b.Overlaps(pa.Shape, ba.Orientation, ba.Position, pa.Shape.WorldBoundingBox);
        if (b is PrimitiveCollider pb && pb.Shape?.RigidBody is { } bb)
            return a.Overlaps(pb.Shape, bb.Orientation, bb.Position, pb.Shape.WorldBoundingBox);
        return false;
    }

    private static void TriggerEvent(PhysicsCollider a, PhysicsCollider b, bool enter)
    {
        Send(a, b, enter);
        Send(b, a, enter);

        static void Send(PhysicsCollider target, PhysicsCollider other, bool enter)
        {
            if (target.IsDestroyed) return;
            var go = target.GameObject;
            if (enter) ContactEvents.TriggerEnter(go, other); else ContactEvents.TriggerExit(go, other);
            var rb = target.AttachedRigidbody;
            if (rb != null && !rb.IsDestroyed && rb.GameObject != go)
            {
                if (enter) ContactEvents.TriggerEnter(rb.GameObject, other); else ContactEvents.TriggerExit(rb.GameObject, other);
            }
        }
    }

    private static void UpdateCollisions()
    {
        CollisionPairsNow.Clear();
        foreach (var rb in Bodies)
        {
            var body = rb.Body;
            if (body == null) continue;
            foreach (var arbiter in body.Contacts)
            {
                ref var data = ref arbiter.Handle.Data;
                // low bits: contacts valid now; high bits: contacts the last solve used (mesh contacts
                // are made afresh each step, so they may have broken since)
                if ((data.UsageMask & 0xFFu) == 0) continue;
                if (!Pushing(ref data, out var point, out var normal)) continue;
                var ca = ColliderOfKey(data.Key.Key1);
                var cb = ColliderOfKey(data.Key.Key2);
                if (ca == null || cb == null || ca == cb) continue;
                long key = PairKey(ca, cb, out _, out _);
                if (!CollisionPairsNow.Add(key) || CollisionPairs.Contains(key)) continue;
                var rel = VelocityBeforeStep(arbiter.Body2) - VelocityBeforeStep(arbiter.Body1);
                var n = Geo.V(normal);
                var p = Geo.V(point);
                PendingEvents.Add(() =>
                {
                    // each side hears of the other; the normal points away from the other's surface
                    if (!cb.IsDestroyed) ContactEvents.CollisionEnter(cb.GameObject, new Collision(ca, p, n, rel));
                    if (!ca.IsDestroyed) ContactEvents.CollisionEnter(ca.GameObject, new Collision(cb, p, -n, -rel));
                });
            }
        }
        CollisionPairs.Clear();
        foreach (var k in CollisionPairsNow) CollisionPairs.Add(k);
    }

    private static Vector3 VelocityBeforeStep(RigidBody body) => body.Tag is Rigidbody rb ? rb.VelocityBeforeStep : Vector3.zero;

    /// <summary>A contact point of the arbiter that carried an impulse in the last solve.</summary>
    private static bool Pushing(ref ContactData data, out JVector point, out JVector normal)
    {
        point = default; normal = default;
        uint mask = data.UsageMask;
        for (int i = 0; i < 4; i++)
        {
            if ((mask & (0x11u << i)) == 0) continue;
            ref var c = ref data.Contact0;
            if (i == 1) c = ref data.Contact1;
            else if (i == 2) c = ref data.Contact2;
            else if (i == 3) c = ref data.Contact3;
            if (c.Impulse <= 0f) continue;
            point = c.RelativePosition1 + data.Body1.Data.Position;
            normal = c.Normal;
            return true;
        }
        return false;
    }

    private static void DeliverEvents()
    {
        if (PendingEvents.Count == 0) return;
        var events = PendingEvents.ToArray();
        PendingEvents.Clear();
        foreach (var e in events) e();
    }

    // ---- reset ----

    private static void ResetAll()
    {
        foreach (var c in Colliders.ToArray())
        {
            try { c.RemoveFromWorld(null); } catch { /* the world goes anyway */ }
            c.InWorld = false;
        }
        foreach (var rb in Bodies.ToArray()) rb.DestroyBody(null);
        Colliders.Clear(); Meshes.Clear(); Triggers.Clear(); Bodies.Clear();
        ShapeOwners.Clear(); MeshesBySerial.Clear(); MeshArbiters.Clear();
        TriggerPairs.Clear(); TriggerPairsNow.Clear(); CollisionPairs.Clear(); CollisionPairsNow.Clear(); PendingEvents.Clear();
        _world?.Dispose();
        _world = null;
        _syncedFrame = -1;
        _stepIndex = 0;
        Physics.ResetSettings();
    }
}
