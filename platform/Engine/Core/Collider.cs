namespace Strata.Engine;

/// <summary>Base of every collider; the physics layer provides the shapes and the simulation.</summary>
public abstract class Collider : Component
{
    [SerializeField] private bool _enabled = true;
    [SerializeField] private bool _isTrigger;

    public bool Enabled { get => _enabled; set { if (_enabled == value) return; _enabled = value; OnSettingsChanged(); } }

    /// <summary>Triggers report contacts but do not block.</summary>
    public bool IsTrigger { get => _isTrigger; set { if (_isTrigger == value) return; _isTrigger = value; OnSettingsChanged(); } }

    /// <summary>World-space bounds of the shape.</summary>
    public abstract Bounds Bounds { get; }

    /// <summary>The rigid body this collider moves with, if any (set by the physics layer).</summary>
    public Component? AttachedBody { get; protected set; }

    protected virtual void OnSettingsChanged() { }
}

/// <summary>A contact between two solid colliders.</summary>
public sealed class Collision
{
    public Collision(Collider collider, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
    {
        Collider = collider; Point = point; Normal = normal; RelativeVelocity = relativeVelocity;
    }

    public Collider Collider { get; }
    public GameObject GameObject => Collider.GameObject;
    public Transform Transform => Collider.Transform;
    public Vector3 Point { get; }
    public Vector3 Normal { get; }
    public Vector3 RelativeVelocity { get; }
}

/// <summary>Lets the physics layer deliver contact callbacks to behaviours.</summary>
public static class ContactEvents
{
    private enum Kind : byte { TriggerEnter, TriggerExit, CollisionEnter }

    public static void TriggerEnter(GameObject target, Collider other) => Deliver(target, Kind.TriggerEnter, other, null);
    public static void TriggerExit(GameObject target, Collider other) => Deliver(target, Kind.TriggerExit, other, null);
    public static void CollisionEnter(GameObject target, Collision collision) => Deliver(target, Kind.CollisionEnter, null, collision);

    /// <summary>Whether a behaviour on the object hears of collisions, so the record of one is worth making.</summary>
    public static bool HearsCollisions(GameObject target)
    {
        if (target.IsDestroyed || !target.ActiveInHierarchy) return false;
        var list = target.ComponentList;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is Behaviour b && (b.Hooks & BehaviourHooks.CollisionEnter) != 0 && b.CallbacksEnabled) return true;
        return false;
    }

    // The components are copied first, so a callback may add or remove components; the copy is lent,
    // as contacts come and go every physics step.
    private static void Deliver(GameObject target, Kind kind, Collider? other, Collision? collision)
    {
        if (target.IsDestroyed || !target.ActiveInHierarchy) return;
        var copy = World.ComponentLists.Rent();
        copy.AddRange(target.ComponentList);
        try
        {
            foreach (var c in copy)
            {
                if (c is not Behaviour b || !b.CallbacksEnabled || b.IsDestroyed || b.IsDestroyPending) continue;
                switch (kind)
                {
                    case Kind.TriggerEnter: b.CallTriggerEnter(other!); break;
                    case Kind.TriggerExit: b.CallTriggerExit(other!); break;
                    default: b.CallCollisionEnter(collision!); break;
                }
            }
        }
        finally { World.ComponentLists.Return(copy); }
    }
}
