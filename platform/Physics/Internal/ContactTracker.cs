using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Strata.Engine;

namespace Strata.Physics.Internal;

/// <summary>
/// Which pairs touch after each step, and the events that follow: trigger enter and exit (exits
/// first) and collision enter for pairs of solid colliders that pushed each other. Events are
/// gathered first and sent after, so behaviours that react by moving or removing colliders cannot
/// disturb the walk. Nothing is allocated per step once the pair tables have grown to size.
/// </summary>
internal sealed class ContactTracker(PhysicsWorld owner)
{
    private enum Kind : byte { TriggerExit, TriggerEnter, CollisionEnter }

    private readonly struct PendingEvent(Kind kind, PhysicsCollider a, PhysicsCollider b, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
    {
        public readonly Kind Kind = kind;
        public readonly PhysicsCollider A = a, B = b;
        public readonly Vector3 Point = point, Normal = normal, RelativeVelocity = relativeVelocity;
    }

    private Dictionary<long, (PhysicsCollider A, PhysicsCollider B)> _triggerPairs = new();
    private Dictionary<long, (PhysicsCollider A, PhysicsCollider B)> _triggerPairsNow = new();
    private HashSet<long> _collisionPairs = new();
    private HashSet<long> _collisionPairsNow = new();
    private List<PendingEvent> _pending = new();
    private List<PendingEvent> _delivering = new();
    private readonly List<IDynamicTreeProxy> _scratchProxies = new();

    public void AfterStep()
    {
        UpdateTriggers();
        UpdateCollisions();
        Deliver();
    }

    private static long PairKey(PhysicsCollider a, PhysicsCollider b, out PhysicsCollider first, out PhysicsCollider second)
    {
        if (a.InstanceId <= b.InstanceId) { first = a; second = b; }
        else { first = b; second = a; }
        return ((long)first.InstanceId << 32) | (uint)second.InstanceId;
    }

    private void UpdateTriggers()
    {
        _triggerPairsNow.Clear();
        var triggers = owner.Triggers;
        var tree = owner.Jitter.DynamicTree;
        for (int i = 0; i < triggers.Count; i++)
        {
            var t = triggers[i];
            if (!t.InWorld) continue;
            var proxy = t.Proxy;
            if (proxy == null) continue;
            _scratchProxies.Clear();
            tree.Query(_scratchProxies, proxy.WorldBoundingBox);
            for (int j = 0; j < _scratchProxies.Count; j++)
            {
                var other = owner.ColliderOf(_scratchProxies[j]);
                if (other == null || other == t || !other.InWorld) continue;
                if (t.AttachedRigidbody == null && other.AttachedRigidbody == null) continue;
                if (t.AttachedRigidbody != null && t.AttachedRigidbody == other.AttachedRigidbody) continue;
                if (Physics.IsIgnored(t.GameObject.Layer, other.GameObject.Layer)) continue;
                long key = PairKey(t, other, out var first, out var second);
                if (_triggerPairsNow.ContainsKey(key)) continue;
                if (!Touching(t, other)) continue;
                _triggerPairsNow[key] = (first, second);
            }
        }
        _scratchProxies.Clear();
        // exits first: leaving one zone and entering the next in a step reads in that order
        foreach (var (key, pair) in _triggerPairs)
            if (!_triggerPairsNow.ContainsKey(key)) _pending.Add(new PendingEvent(Kind.TriggerExit, pair.A, pair.B, default, default, default));
        foreach (var (key, pair) in _triggerPairsNow)
            if (!_triggerPairs.ContainsKey(key)) _pending.Add(new PendingEvent(Kind.TriggerEnter, pair.A, pair.B, default, default, default));
        (_triggerPairs, _triggerPairsNow) = (_triggerPairsNow, _triggerPairs);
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

    private void UpdateCollisions()
    {
        _collisionPairsNow.Clear();
        var bodies = owner.Bodies;
        for (int i = 0; i < bodies.Count; i++)
        {
            var body = bodies[i].Body;
            if (body == null) continue;
            foreach (var arbiter in body.Contacts)
            {
                ref var data = ref arbiter.Handle.Data;
                // low bits: contacts valid now; high bits: contacts the last solve used (mesh contacts
                // are made afresh each step, so they may have broken since)
                if ((data.UsageMask & 0xFFu) == 0) continue;
                if (!Pushing(ref data, out var point, out var normal)) continue;
                var ca = owner.ColliderOfKey(data.Key.Key1);
                var cb = owner.ColliderOfKey(data.Key.Key2);
                if (ca == null || cb == null || ca == cb) continue;
                long key = PairKey(ca, cb, out _, out _);
                if (!_collisionPairsNow.Add(key) || _collisionPairs.Contains(key)) continue;
                var rel = VelocityBeforeStep(arbiter.Body2) - VelocityBeforeStep(arbiter.Body1);
                _pending.Add(new PendingEvent(Kind.CollisionEnter, ca, cb, Geo.V(point), Geo.V(normal), rel));
            }
        }
        (_collisionPairs, _collisionPairsNow) = (_collisionPairsNow, _collisionPairs);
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

    private void Deliver()
    {
        if (_pending.Count == 0) return;
        // events raised while these are sent wait for the next delivery
        (_pending, _delivering) = (_delivering, _pending);
        try
        {
            for (int i = 0; i < _delivering.Count; i++) Send(_delivering[i]);
        }
        finally { _delivering.Clear(); }
    }

    private static void Send(in PendingEvent e)
    {
        switch (e.Kind)
        {
            case Kind.TriggerEnter:
            case Kind.TriggerExit:
                bool enter = e.Kind == Kind.TriggerEnter;
                SendTrigger(e.A, e.B, enter);
                SendTrigger(e.B, e.A, enter);
                break;
            case Kind.CollisionEnter:
                // each side hears of the other; the normal points away from the other's surface
                if (!e.B.IsDestroyed && ContactEvents.HearsCollisions(e.B.GameObject))
                    ContactEvents.CollisionEnter(e.B.GameObject, new Collision(e.A, e.Point, e.Normal, e.RelativeVelocity));
                if (!e.A.IsDestroyed && ContactEvents.HearsCollisions(e.A.GameObject))
                    ContactEvents.CollisionEnter(e.A.GameObject, new Collision(e.B, e.Point, -e.Normal, -e.RelativeVelocity));
                break;
        }
    }

    private static void SendTrigger(PhysicsCollider target, PhysicsCollider other, bool enter)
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
