using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using SN = System.Numerics;

namespace Strata.Physics.Internal;

/// <summary>
/// Contacts between dynamic bodies and mesh triangles. Before each step every dynamic body's shapes
/// meet the triangles they may reach in that step; the contacts go to the Jitter2 solver against its
/// static null body, keyed by (mesh serial and triangle, shape). Contacts not made again in a step
/// are dropped after it, and a mesh that is rebuilt or moved drops all of its own.
/// </summary>
internal sealed class MeshContacts(PhysicsWorld owner)
{
    private const ulong MeshFeatureFlag = 1UL << 63;
    private const float SpeculativeMargin = 0.04f;

    /// <summary>Largest mesh serial a contact key can hold.</summary>
    public const uint MaxSerial = (1u << 30) - 1;

    private readonly Dictionary<ArbiterKey, int> _arbiters = new();
    private readonly List<ArbiterKey> _scratchKeys = new();
    private readonly List<IDynamicTreeProxy> _scratchProxies = new();
    private int _stepIndex;
    private float _stepDt = 0.02f;

    public static bool IsMeshKey(ulong key) => (key & MeshFeatureFlag) != 0;

    public static uint SerialOf(ulong key) => (uint)((key >> 24) & 0x3FFFFFFF);

    private static ulong FeatureKey(uint serial, int triangle) => MeshFeatureFlag | ((ulong)serial << 24) | (uint)(triangle & 0xFFFFFF);

    /// <summary>Makes this step's contacts.</summary>
    public void BeginStep(float dt)
    {
        _stepIndex++;
        _stepDt = dt;
        Make(owner.Jitter);
    }

    /// <summary>Drops the contacts this step did not make again.</summary>
    public void EndStep()
    {
        if (_arbiters.Count == 0) return;
        _scratchKeys.Clear();
        foreach (var (k, step) in _arbiters) if (step != _stepIndex) _scratchKeys.Add(k);
        RemoveScratch();
    }

    /// <summary>Removes the solver contacts made against a mesh's current triangles.</summary>
    public void DropContacts(MeshProxy proxy)
    {
        if (proxy.Serial == 0 || _arbiters.Count == 0) return;
        _scratchKeys.Clear();
        foreach (var k in _arbiters.Keys)
            if (IsMeshKey(k.Key1) && SerialOf(k.Key1) == proxy.Serial) _scratchKeys.Add(k);
        RemoveScratch();
    }

    private void RemoveScratch()
    {
        var world = owner.Jitter;
        for (int i = 0; i < _scratchKeys.Count; i++)
        {
            var k = _scratchKeys[i];
            _arbiters.Remove(k);
            if (world.GetArbiter(k.Key1, k.Key2, out var arb)) world.Remove(arb);
        }
        _scratchKeys.Clear();
    }

    /// <summary>
    /// Contacts of every dynamic body with the mesh triangles it may reach in this step: found by a
    /// query grown by the step's motion, so a fast body meets a thin surface before it crosses it.
    /// </summary>
    private void Make(World world)
    {
        if (owner.Meshes.Count == 0) return;
        var bodies = owner.Bodies;
        for (int b = 0; b < bodies.Count; b++)
        {
            var rb = bodies[b];
            var body = rb.Body;
            if (body == null || body.MotionType != MotionType.Dynamic) continue;
            var attached = rb.AttachedColliders;
            for (int i = 0; i < attached.Count; i++)
            {
                var c = attached[i];
                var shape = c.Shape;
                if (shape == null || c.IsTrigger) continue;
                var box = shape.WorldBoundingBox;
                // how far any point of the shape may travel this step, turning included
                float reach = 0.5f * (box.Max - box.Min).Length();
                float grow = (body.Velocity.Length() + body.AngularVelocity.Length() * reach) * _stepDt + SpeculativeMargin;
                var pad = new JVector(grow);
                var query = new JBoundingBox(box.Min - pad, box.Max + pad);
                _scratchProxies.Clear();
                world.DynamicTree.Query(_scratchProxies, query);
                for (int p = 0; p < _scratchProxies.Count; p++)
                    if (_scratchProxies[p] is MeshProxy mp) Against(mp, shape, grow);
            }
        }
        _scratchProxies.Clear();
    }

    /// <summary>Contacts between a body's convex shape and the triangles of a mesh near it.</summary>
    private void Against(MeshProxy mesh, RigidBodyShape shape, float margin)
    {
        var body = shape.RigidBody;
        if (body == null || body.MotionType != MotionType.Dynamic || mesh.Bvh.IsEmpty) return;
        var shapeOwner = owner.ColliderOfShape(shape.ShapeId);
        if (shapeOwner == null || shapeOwner.IsTrigger || mesh.Collider.IsTrigger) return;
        if (Physics.IsIgnored(shapeOwner.GameObject.Layer, mesh.Collider.GameObject.Layer)) return;

        var box = shape.WorldBoundingBox;
        var pad = new SN.Vector3(margin);
        Geo.TransformBox(Geo.N(box.Min) - pad, Geo.N(box.Max) + pad, mesh.ToLocal, out var mn, out var mx);
        bool round = Geo.TryRound(shape, body.Orientation, body.Position, out var core0, out var core1, out float radius);
        var visitor = new ContactVisitor
        {
            Round = round, Core0 = core0, Core1 = core1, Radius = radius,
            Flat = IsFlat(shape),
            World = owner.Jitter, Arbiters = _arbiters, StepIndex = _stepIndex,
            Shape = shape, Body = body, ToWorld = mesh.ToWorld, Serial = mesh.Serial, Margin = margin,
            Orientation = body.Orientation, Position = body.Position,
            EdgeTolerance = MathF.Min(0.1f, 0.2f * MathF.Min(box.Max.X - box.Min.X, MathF.Min(box.Max.Y - box.Min.Y, box.Max.Z - box.Min.Z)) * 0.5f),
        };
        mesh.Bvh.Visit(mn, mx, ref visitor);
    }

    private static bool IsFlat(RigidBodyShape shape) => shape is BoxShape || (shape is TransformedShape t && t.OriginalShape is BoxShape);

    private struct ContactVisitor : ITriangleVisitor
    {
        public World World;
        public Dictionary<ArbiterKey, int> Arbiters;
        public int StepIndex;
        public RigidBodyShape Shape;
        public RigidBody Body;
        public SN.Matrix4x4 ToWorld;
        public uint Serial;
        public float Margin;
        public JQuaternion Orientation;
        public JVector Position;
        public float EdgeTolerance;
        /// <summary>Flat-faced shapes get a full manifold per triangle so they sit still; rounded ones touch at one point.</summary>
        public bool Flat;
        /// <summary>Spheres and capsules are met exactly through their core segment, far cheaper than the general search.</summary>
        public bool Round;
        public JVector Core0, Core1;
        public float Radius;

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
            Arbiters[new ArbiterKey(k1, k2)] = StepIndex;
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
}
