using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Strata.Engine;
using Strata.Physics.Internal;
using SN = System.Numerics;

namespace Strata.Physics;

/// <summary>
/// Base of this layer's colliders. A collider takes part while it is enabled and its object is active;
/// its layer is its object's <see cref="GameObject.Layer"/>, read at query time.
/// </summary>
public abstract class PhysicsCollider : Collider
{
    internal bool InWorld;
    internal bool ComponentActive;
    internal int SyncedVersion = int.MinValue;

    /// <summary>The rigid body this collider moves with, or null for a static collider.</summary>
    public Rigidbody? AttachedRigidbody => AttachedBody as Rigidbody;

    internal void SetAttachedBody(Rigidbody? body) => AttachedBody = body;

    internal bool ShouldBeInWorld => ComponentActive && Enabled && !IsDestroyed && !IsDestroyPending;

    internal int LayerBit => 1 << (GameObject.Layer & 31);

    protected override void OnComponentActivated() { ComponentActive = true; PhysicsWorld.RefreshIfNeeded(this, false); }
    protected override void OnComponentDeactivated() { ComponentActive = false; PhysicsWorld.RefreshIfNeeded(this, false); }
    protected override void OnComponentDestroyed() { ComponentActive = false; PhysicsWorld.RefreshIfNeeded(this, false); }
    protected override void OnSettingsChanged() => PhysicsWorld.RefreshIfNeeded(this, true);

    /// <summary>Rebuilds the collider's presence in the world after a change of its shape.</summary>
    protected void ShapeChanged()
    {
        if (InWorld) PhysicsWorld.Current.Refresh(this, true);
    }

    internal abstract void AddToWorld(Jitter2.World world);
    internal abstract void RemoveFromWorld(Jitter2.World? world);
    /// <summary>Follows the transform; returns true when the shape must be rebuilt instead.</summary>
    internal abstract bool SyncTransform();
    internal abstract IDynamicTreeProxy? Proxy { get; }
    internal abstract bool Overlaps<T>(in T support, in JQuaternion orientation, in JVector position, in JBoundingBox box) where T : ISupportMappable;
    internal abstract bool OverlapsSphere(in SN.Vector3 center, float radius);
    internal abstract bool TryGetDebugShape(out ColliderShape shape);
}

/// <summary>A convex collider (box, sphere or capsule) with a centre in the object's local space.</summary>
public abstract class PrimitiveCollider : PhysicsCollider
{
    [SerializeField] private Vector3 _center;

    internal RigidBodyShape? Shape;
    internal RigidBody? Body;
    internal Rigidbody? Owner;
    private Vector3 _builtScale;
    private Vector3 _relPosition;
    private Quaternion _relRotation;

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector3 Center { get => _center; set { _center = value; ShapeChanged(); } }

    public override Bounds Bounds
    {
        get
        {
            if (Shape != null && InWorld)
            {
                var b = Shape.WorldBoundingBox;
                return Bounds.FromMinMax(Geo.V(b.Min), Geo.V(b.Max));
            }
            var s = Transform.LossyScale;
            return new Bounds(Transform.TransformPoint(_center), Vector3.Scale(LocalExtent * 2f, new Vector3(MathF.Abs(s.x), MathF.Abs(s.y), MathF.Abs(s.z))));
        }
    }

    /// <summary>Half size of the shape's local bounding box, before scale.</summary>
    private protected abstract Vector3 LocalExtent { get; }

    /// <summary>The shape at its size after scale, centred at the origin, and its axis frame.</summary>
    private protected abstract RigidBodyShape CreateCore(Vector3 absScale, out JMatrix axisFrame, out Vector3 debugSize, out ColliderShapeType type);

    internal override IDynamicTreeProxy? Proxy => Shape;

    internal override void AddToWorld(Jitter2.World world)
    {
        Owner = PhysicsWorld.FindOwner(this);
        _builtScale = Transform.LossyScale;
        var abs = new Vector3(MathF.Abs(_builtScale.x), MathF.Abs(_builtScale.y), MathF.Abs(_builtScale.z));
        var core = CreateCore(abs, out var axis, out _, out _);
        JVector offset = JVector.Zero;
        JMatrix rot = JMatrix.Identity;
        if (Owner != null && Owner.GameObject != GameObject)
        {
            RelativePose(out _relPosition, out _relRotation);
            offset = Geo.J(_relPosition);
            rot = JMatrix.CreateFromQuaternion(Geo.J(_relRotation));
        }
        var linear = JMatrix.Multiply(rot, axis);
        var translation = offset + JVector.Transform(Geo.J(Vector3.Scale(_center, _builtScale)), rot);
        bool plain = translation.LengthSquared() < 1e-12f && IsIdentity(linear);
        Shape = plain ? core : new TransformedShape(core, translation, linear);

        if (Owner?.Body != null)
        {
            Body = Owner.Body;
            Body.AddShape(Shape, MassInertiaUpdateMode.Preserve);
            SetAttachedBody(Owner);
            Owner.AttachCollider(this);
        }
        else
        {
            Owner = null;
            Body = world.CreateRigidBody();
            Body.MotionType = MotionType.Static;
            Body.Tag = this;
            var p = Transform.Position; var q = Transform.Rotation;
            if (Geo.Finite(p) && Geo.Finite(q)) { Body.Position = Geo.J(p); Body.Orientation = Geo.J(q.normalized); }
            else Log.Warning($"Physics: collider \"{Name}\" has a non-finite position or rotation; it stays at the origin");
            Body.AddShape(Shape, MassInertiaUpdateMode.Preserve);
            SetAttachedBody(null);
        }
        SyncedVersion = Transform.Version;
    }

    internal override void RemoveFromWorld(Jitter2.World? world)
    {
        if (world != null && !world.IsDisposed && Shape != null && Body != null)
        {
            if (Owner != null && Owner.Body == Body)
            {
                if (Shape.RigidBody == Body) Body.RemoveShape(Shape, MassInertiaUpdateMode.Preserve);
                Owner.DetachCollider(this);
            }
            else if (Owner == null)
            {
                world.Remove(Body);
            }
        }
        Owner?.DetachCollider(this);
        Shape = null; Body = null; Owner = null;
        SetAttachedBody(null);
    }

    internal override bool SyncTransform()
    {
        if (Body == null) return false;
        int v = Transform.Version;
        if (v == SyncedVersion) return false;
        SyncedVersion = v;
        var scale = Transform.LossyScale;
        if ((scale - _builtScale).sqrMagnitude > 1e-12f) return true;
        if (Owner == null)
        {
            var p = Transform.Position; var q = Transform.Rotation;
            if (!Geo.Finite(p) || !Geo.Finite(q)) { Log.Warning($"Physics: collider \"{Name}\" moved to a non-finite position; ignored"); return false; }
            var jp = Geo.J(p); var jq = Geo.J(q.normalized);
            if (Body.Position != jp) Body.Position = jp;
            if (Body.Orientation != jq) Body.Orientation = jq;
        }
        else if (Owner.GameObject != GameObject)
        {
            RelativePose(out var rp, out var rq);
            if ((rp - _relPosition).sqrMagnitude > 1e-10f || Quaternion.Angle(rq, _relRotation) > 1e-3f) return true;
        }
        return false;
    }

    private void RelativePose(out Vector3 position, out Quaternion rotation)
    {
        var bodyT = Owner!.Transform;
        var inv = Quaternion.Inverse(bodyT.Rotation);
        position = inv * (Transform.Position - bodyT.Position);
        rotation = (inv * Transform.Rotation).normalized;
    }

    internal override bool Overlaps<T>(in T support, in JQuaternion orientation, in JVector position, in JBoundingBox box)
    {
        if (Shape?.RigidBody == null) return false;
        var body = Shape.RigidBody;
        return NarrowPhase.Overlap(support, Shape, orientation, body.Orientation, position, body.Position);
    }

    internal override bool OverlapsSphere(in SN.Vector3 center, float radius)
    {
        var sphere = SupportPrimitives.CreateSphere(MathF.Max(radius, 1e-6f));
        var c = Geo.J(center);
        return Overlaps(sphere, JQuaternion.Identity, c, default);
    }

    internal override bool TryGetDebugShape(out ColliderShape shape)
    {
        shape = default;
        if (Shape?.RigidBody == null) return false;
        var s = Transform.LossyScale;
        CreateCore(new Vector3(MathF.Abs(s.x), MathF.Abs(s.y), MathF.Abs(s.z)), out var axis, out var size, out var type);
        // world frame of the shape: body pose, then the shape's own offset and axis frame
        var body = Shape.RigidBody;
        JMatrix linear = axis; JVector translation = JVector.Zero;
        if (Shape is TransformedShape ts) { linear = ts.Transformation; translation = ts.Translation; }
        var bodyRot = JMatrix.CreateFromQuaternion(body.Orientation);
        var worldLinear = JMatrix.Multiply(bodyRot, linear);
        var worldPos = body.Position + JVector.Transform(translation, bodyRot);
        // row-vector matrix: rows are the images of the local axes
        var m = new SN.Matrix4x4(
            worldLinear.M11, worldLinear.M21, worldLinear.M31, 0,
            worldLinear.M12, worldLinear.M22, worldLinear.M32, 0,
            worldLinear.M13, worldLinear.M23, worldLinear.M33, 0,
            worldPos.X, worldPos.Y, worldPos.Z, 1);
        shape = new ColliderShape(this, type, m, size, null, IsTrigger);
        return true;
    }

    private static bool IsIdentity(in JMatrix m) =>
        MathF.Abs(m.M11 - 1) < 1e-6f && MathF.Abs(m.M22 - 1) < 1e-6f && MathF.Abs(m.M33 - 1) < 1e-6f &&
        MathF.Abs(m.M12) < 1e-6f && MathF.Abs(m.M13) < 1e-6f && MathF.Abs(m.M21) < 1e-6f &&
        MathF.Abs(m.M23) < 1e-6f && MathF.Abs(m.M31) < 1e-6f && MathF.Abs(m.M32) < 1e-6f;

    private protected static float Positive(float v, string what, string name)
    {
        if (float.IsFinite(v) && v > 1e-4f) return v;
        if (!float.IsFinite(v) || v < 0f) Log.Warning($"Physics: collider \"{name}\" has an invalid {what} ({v}); a tiny one is used");
        return 1e-4f;
    }
}

/// <summary>An axis-aligned box in the object's local space.</summary>
public sealed class BoxCollider : PrimitiveCollider
{
    [SerializeField] private Vector3 _size = Vector3.one;

    /// <summary>Full size of the box in local units.</summary>
    public Vector3 Size { get => _size; set { _size = value; ShapeChanged(); } }

    private protected override Vector3 LocalExtent => _size * 0.5f;

    private protected override RigidBodyShape CreateCore(Vector3 absScale, out JMatrix axisFrame, out Vector3 debugSize, out ColliderShapeType type)
    {
        axisFrame = JMatrix.Identity;
        type = ColliderShapeType.Box;
        var s = Vector3.Scale(_size, absScale);
        debugSize = new Vector3(Positive(s.x, "size", Name), Positive(s.y, "size", Name), Positive(s.z, "size", Name));
        return new BoxShape(debugSize.x, debugSize.y, debugSize.z);
    }
}

/// <summary>A sphere; the radius scales with the largest axis of the object's scale.</summary>
public sealed class SphereCollider : PrimitiveCollider
{
    [SerializeField] private float _radius = 0.5f;

    public float Radius { get => _radius; set { _radius = value; ShapeChanged(); } }

    private protected override Vector3 LocalExtent => new(_radius, _radius, _radius);

    private protected override RigidBodyShape CreateCore(Vector3 absScale, out JMatrix axisFrame, out Vector3 debugSize, out ColliderShapeType type)
    {
        axisFrame = JMatrix.Identity;
        type = ColliderShapeType.Sphere;
        float r = Positive(_radius * MathF.Max(absScale.x, MathF.Max(absScale.y, absScale.z)), "radius", Name);
        debugSize = new Vector3(r, r, r);
        return new SphereShape(r);
    }
}

/// <summary>
/// A capsule along one local axis (0 = x, 1 = y, 2 = z; y by default). <see cref="Height"/> is the full
/// length including both caps; it is never less than twice the radius.
/// </summary>
public sealed class CapsuleCollider : PrimitiveCollider
{
    [SerializeField] private float _radius = 0.5f;
    [SerializeField] private float _height = 2f;
    [SerializeField] private int _direction = 1;

    public float Radius { get => _radius; set { _radius = value; ShapeChanged(); } }
    public float Height { get => _height; set { _height = value; ShapeChanged(); } }
    /// <summary>The capsule's axis: 0 = x, 1 = y, 2 = z.</summary>
    public int Direction { get => _direction; set { _direction = Math.Clamp(value, 0, 2); ShapeChanged(); } }

    private protected override Vector3 LocalExtent
    {
        get
        {
            float half = MathF.Max(_height * 0.5f, _radius);
            return _direction switch { 0 => new Vector3(half, _radius, _radius), 2 => new Vector3(_radius, _radius, half), _ => new Vector3(_radius, half, _radius) };
        }
    }

    private protected override RigidBodyShape CreateCore(Vector3 absScale, out JMatrix axisFrame, out Vector3 debugSize, out ColliderShapeType type)
    {
        type = ColliderShapeType.Capsule;
        float axisScale, radialScale;
        switch (_direction)
        {
            case 0:
                axisScale = absScale.x; radialScale = MathF.Max(absScale.y, absScale.z);
                // local y (the capsule's own axis) onto x
                axisFrame = JMatrix.FromColumns(new JVector(0, 1, 0), new JVector(1, 0, 0), new JVector(0, 0, -1));
                break;
            case 2:
                axisScale = absScale.z; radialScale = MathF.Max(absScale.x, absScale.y);
                axisFrame = JMatrix.FromColumns(new JVector(1, 0, 0), new JVector(0, 0, 1), new JVector(0, -1, 0));
                break;
            default:
                axisScale = absScale.y; radialScale = MathF.Max(absScale.x, absScale.z);
                axisFrame = JMatrix.Identity;
                break;
        }
        float r = Positive(_radius * radialScale, "radius", Name);
        float h = _height * axisScale;
        if (!float.IsFinite(h)) { Log.Warning($"Physics: collider \"{Name}\" has an invalid height ({_height}); the sphere size is used"); h = 2f * r; }
        float length = MathF.Max(0f, h - 2f * r);
        debugSize = new Vector3(r, length + 2f * r, r);
        return new CapsuleShape(r, length);
    }
}

/// <summary>
/// A static triangle mesh collider. The collision data is rebuilt from <see cref="SharedMesh"/> when
/// the mesh's <see cref="Mesh.Version"/> changes (seen at the next physics step, or at the first
/// query of a frame) or at once with <see cref="Rebuild"/>. It follows its object's transform
/// (scale included) but never moves with a rigid body. Triangles are two-sided for queries and contacts.
/// </summary>
public sealed class MeshCollider : PhysicsCollider
{
    [SerializeField] private Mesh? _mesh;

    internal MeshProxy? MeshProxy;
    // Made with the collider and kept across leaving and joining the world, so joining makes none.
    private readonly MeshProxy _proxy;
    internal int BuiltVersion;
    internal Mesh? BuiltMesh;

    public MeshCollider() => _proxy = new MeshProxy(this);

    public Mesh? SharedMesh
    {
        get => _mesh;
        set { _mesh = value; if (InWorld) PhysicsWorld.Current.RebuildMesh(this); }
    }

    /// <summary>Rebuilds the collision data from the mesh now (also after in-place edits without a version change).</summary>
    public void Rebuild()
    {
        if (InWorld) PhysicsWorld.Current.RebuildMesh(this);
    }

    /// <summary>
    /// Takes a new mesh together with collision data built from its vertices and triangles ahead, on
    /// any thread (this call: main thread only). The collider's previous data goes back into
    /// <paramref name="data"/>, to be built again for a later mesh, so swapping allocates nothing.
    /// Data that is not built is ignored (the mesh is built here); out of the world the mesh is built
    /// when the collider joins it, as usual.
    /// </summary>
    public void SetMesh(Mesh mesh, MeshCollisionData data)
    {
        _mesh = mesh;
        if (!InWorld) return;
        if (data.IsBuilt) PhysicsWorld.Current.SwapMesh(this, data);
        else PhysicsWorld.Current.RebuildMesh(this);
    }

    /// <summary>Triangles in the collision data.</summary>
    public int TriangleCount => MeshProxy?.Bvh.TriangleCount ?? 0;

    public override Bounds Bounds
    {
        get
        {
            if (MeshProxy != null && !MeshProxy.Bvh.IsEmpty)
            {
                var b = MeshProxy.WorldBoundingBox;
                return Bounds.FromMinMax(Geo.V(b.Min), Geo.V(b.Max));
            }
            if (_mesh == null) return new Bounds(Transform.Position, Vector3.zero);
            var mb = _mesh.Bounds;
            Geo.TransformBox(mb.min, mb.max, Transform.LocalToWorldMatrix, out var mn, out var mx);
            return Bounds.FromMinMax(mn, mx);
        }
    }

    internal override IDynamicTreeProxy? Proxy => MeshProxy;

    internal override void AddToWorld(Jitter2.World world)
    {
        _proxy.Reset();
        MeshProxy = _proxy;
        SetAttachedBody(null);
        PhysicsWorld.Current.RebuildMesh(this);
    }

    internal override void RemoveFromWorld(Jitter2.World? world)
    {
        if (MeshProxy != null && world != null) PhysicsWorld.CurrentOrNull?.DropMesh(this);
        MeshProxy = null;
        BuiltMesh = null;
    }

    internal override bool SyncTransform()
    {
        if (MeshProxy == null) return false;
        if (_mesh != BuiltMesh || (_mesh != null && _mesh.Version != BuiltVersion)) PhysicsWorld.Current.RebuildMesh(this);
        else if (Transform.Version != SyncedVersion) PhysicsWorld.Current.MoveMesh(this);
        return false;
    }

    internal override bool Overlaps<T>(in T support, in JQuaternion orientation, in JVector position, in JBoundingBox box)
    {
        if (MeshProxy == null) return false;
        var v = new ConvexOverlapVisitor<T> { Support = support, Orientation = orientation, Position = position, ToWorld = MeshProxy.ToWorld };
        Geo.TransformBox(Geo.N(box.Min), Geo.N(box.Max), MeshProxy.ToLocal, out var mn, out var mx);
        return MeshProxy.Bvh.Visit(mn, mx, ref v);
    }

    internal override bool OverlapsSphere(in SN.Vector3 center, float radius)
    {
        if (MeshProxy == null) return false;
        var v = new SphereOverlapVisitor { Center = center, RadiusSquared = radius * radius, ToWorld = MeshProxy.ToWorld };
        var r = new SN.Vector3(radius);
        Geo.TransformBox(center - r, center + r, MeshProxy.ToLocal, out var mn, out var mx);
        return MeshProxy.Bvh.Visit(mn, mx, ref v);
    }

    internal override bool TryGetDebugShape(out ColliderShape shape)
    {
        shape = default;
        if (MeshProxy == null || BuiltMesh == null) return false;
        shape = new ColliderShape(this, ColliderShapeType.Mesh, MeshProxy.ToWorld, Vector3.one, BuiltMesh, IsTrigger);
        return true;
    }

    private struct SphereOverlapVisitor : ITriangleVisitor
    {
        public SN.Vector3 Center;
        public float RadiusSquared;
        public SN.Matrix4x4 ToWorld;

        public bool Visit(int triangle, in SN.Vector3 a, in SN.Vector3 b, in SN.Vector3 c) =>
            Geo.DistanceSquaredToTriangle(Center, SN.Vector3.Transform(a, ToWorld), SN.Vector3.Transform(b, ToWorld), SN.Vector3.Transform(c, ToWorld)) <= RadiusSquared;
    }

    private struct ConvexOverlapVisitor<T> : ITriangleVisitor where T : ISupportMappable
    {
        public T Support;
        public JQuaternion Orientation;
        public JVector Position;
        public SN.Matrix4x4 ToWorld;

        public bool Visit(int triangle, in SN.Vector3 a, in SN.Vector3 b, in SN.Vector3 c)
        {
            var tri = new TriangleSupport(Geo.J(SN.Vector3.Transform(a, ToWorld)), Geo.J(SN.Vector3.Transform(b, ToWorld)), Geo.J(SN.Vector3.Transform(c, ToWorld)));
            var identity = JQuaternion.Identity;
            var zero = JVector.Zero;
            return NarrowPhase.Overlap(tri, Support, identity, Orientation, zero, Position);
        }
    }
}

/// <summary>
/// Collision data of a triangle mesh (its triangle tree), built on any thread and handed to a
/// <see cref="MeshCollider"/> on the main thread with <see cref="MeshCollider.SetMesh(Mesh, MeshCollisionData)"/>.
/// Not thread-safe: one thread at a time builds or hands it over.
/// </summary>
public sealed class MeshCollisionData
{
    internal TriangleBvh Bvh = new();

    /// <summary>True after <see cref="Build"/> until the data is handed to a collider.</summary>
    public bool IsBuilt { get; internal set; }

    /// <summary>Triangles the data holds (bad indices and non-finite corners are left out).</summary>
    public int TriangleCount => IsBuilt ? Bvh.TriangleCount : 0;

    /// <summary>Builds from vertices and triangle indices: the values the collider's mesh will have when it is handed over.</summary>
    public void Build(ReadOnlySpan<SN.Vector3> vertices, ReadOnlySpan<int> triangles)
    {
        Bvh.Build(vertices, triangles);
        IsBuilt = true;
    }

    /// <summary>Triangles a build can take without allocating.</summary>
    public int Capacity => Bvh.Capacity;

    /// <summary>Makes room for a build of up to <paramref name="triangles"/> triangles (what it holds stays as it is).</summary>
    public void Reserve(int triangles) => Bvh.Reserve(triangles);

    /// <summary>Grows the calling thread's build scratch now to build trees of up to <paramref name="triangles"/> without growing it.</summary>
    public static void ReserveBuildScratch(int triangles) => TriangleBvh.ReserveScratch(triangles);

    /// <summary>Marks the data as not built; its arrays are kept for the next build.</summary>
    public void Discard() => IsBuilt = false;
}
