using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Strata.Engine;
using Strata.Physics.Internal;

namespace Strata.Physics;

/// <summary>How <see cref="Rigidbody.AddForce"/> reads its vector.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons, applied over the next step (mass matters).</summary>
    Force,
    /// <summary>An instant change of momentum (mass matters).</summary>
    Impulse,
    /// <summary>An instant change of velocity (mass ignored).</summary>
    VelocityChange,
    /// <summary>An acceleration applied over the next step (mass ignored).</summary>
    Acceleration,
}

/// <summary>
/// Makes its object a simulated body. Colliders on the object and its children (without a nearer
/// body of their own) move with it. The body's pose is written to the transform after each step;
/// writing the transform (or <see cref="Position"/>) moves the body there.
/// </summary>
public sealed class Rigidbody : Component
{
    [SerializeField] private float _mass = 1f;
    [SerializeField] private float _drag;
    [SerializeField] private bool _useGravity = true;
    [SerializeField] private bool _isKinematic;
    [SerializeField] private bool _freezeRotation;

    [NonCloned] internal RigidBody? Body;
    [NonCloned] internal readonly List<PrimitiveCollider> AttachedColliders = new();
    [NonCloned] private Vector3 _velocity;
    [NonCloned] private Vector3 _angularVelocity;
    [NonCloned] private Vector3 _pendingVelocity;
    [NonCloned] private Vector3 _pendingAcceleration;
    [NonCloned] private int _syncedVersion = int.MinValue;
    [NonCloned] private bool _active;

    /// <summary>Linear velocity in world units per second; it keeps its value until the simulation or a write changes it.</summary>
    public Vector3 Velocity
    {
        get => Body != null && Body.MotionType != MotionType.Static ? Geo.V(Body.Velocity) : _velocity;
        set
        {
            if (!Geo.Finite(value)) { Log.Warning($"Physics: non-finite velocity for \"{Name}\" ignored"); return; }
            _velocity = value;
            if (Body != null) Body.Velocity = Geo.J(value);
        }
    }

    /// <summary>Angular velocity in radians per second (world axes).</summary>
    public Vector3 AngularVelocity
    {
        get => Body != null ? Geo.V(Body.AngularVelocity) : _angularVelocity;
        set
        {
            if (!Geo.Finite(value)) { Log.Warning($"Physics: non-finite angular velocity for \"{Name}\" ignored"); return; }
            _angularVelocity = value;
            if (Body != null) Body.AngularVelocity = Geo.J(value);
        }
    }

    /// <summary>World position of the body; setting it moves the body and its transform at once.</summary>
    public Vector3 Position
    {
        get
        {
            if (Body == null) return Transform.Position;
            SyncFromTransform();
            return Geo.V(Body.Position);
        }
        set
        {
            if (!Geo.Finite(value)) { Log.Warning($"Physics: non-finite position for \"{Name}\" ignored"); return; }
            Transform.Position = value;
            if (Body != null) { Body.Position = Geo.J(value); _syncedVersion = Transform.Version; }
        }
    }

    /// <summary>World rotation of the body; setting it turns the body and its transform at once.</summary>
    public Quaternion Rotation
    {
        get
        {
            if (Body == null) return Transform.Rotation;
            SyncFromTransform();
            return Geo.Q(Body.Orientation);
        }
        set
        {
            if (!Geo.Finite(value)) { Log.Warning($"Physics: non-finite rotation for \"{Name}\" ignored"); return; }
            Transform.Rotation = value;
            if (Body != null) { Body.Orientation = Geo.J(Transform.Rotation); _syncedVersion = Transform.Version; }
        }
    }

    /// <summary>Mass in kilograms (positive).</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!float.IsFinite(value) || value <= 0f) { Log.Warning($"Physics: mass {value} for \"{Name}\" ignored; it must be positive"); return; }
            _mass = value;
            UpdateMass();
        }
    }

    /// <summary>Linear drag: each step the velocity loses <c>drag × step</c> of itself.</summary>
    public float Drag
    {
        get => _drag;
        set
        {
            if (!float.IsFinite(value) || value < 0f) { Log.Warning($"Physics: drag {value} for \"{Name}\" ignored"); return; }
            _drag = value;
        }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set { _useGravity = value; if (Body != null) Body.AffectedByGravity = value; }
    }

    /// <summary>A kinematic body is moved only by its transform or velocity; it pushes dynamic bodies but nothing pushes it.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            if (Body != null)
            {
                Body.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
                UpdateMass();
            }
        }
    }

    /// <summary>When set, the simulation never rotates the body.</summary>
    public bool FreezeRotation
    {
        get => _freezeRotation;
        set { _freezeRotation = value; if (Body != null) ApplyMotionAxes(); }
    }

    /// <summary>Adds a force, acceleration, impulse or velocity change; it takes effect in the next physics step.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!Geo.Finite(force)) { Log.Warning($"Physics: non-finite force for \"{Name}\" ignored"); return; }
        switch (mode)
        {
            case ForceMode.Force: _pendingAcceleration += force / _mass; break;
            case ForceMode.Acceleration: _pendingAcceleration += force; break;
            case ForceMode.Impulse: _pendingVelocity += force / _mass; break;
            case ForceMode.VelocityChange: _pendingVelocity += force; break;
        }
    }

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    // ---- lifecycle ----

    protected override void OnComponentActivated()
    {
        if (_active) return;
        _active = true;
        PhysicsScene.AddBody(this);
    }

    protected override void OnComponentDeactivated()
    {
        if (!_active) return;
        _active = false;
        PhysicsScene.RemoveBody(this);
    }

    protected override void OnComponentDestroyed() => OnComponentDeactivated();

    internal void CreateBody(Jitter2.World world)
    {
        var b = world.CreateRigidBody();
        b.Tag = this;
        b.MotionType = _isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        b.AffectedByGravity = _useGravity;
        // never asleep: a body resting on terrain must fall as soon as the ground under it is dug away
        b.DeactivationTime = TimeSpan.FromDays(3650);
        var p = Transform.Position; var q = Transform.Rotation;
        if (Geo.Finite(p) && Geo.Finite(q)) { b.Position = Geo.J(p); b.Orientation = Geo.J(q.normalized); }
        else Log.Warning($"Physics: body \"{Name}\" starts at a non-finite position; it is placed at the origin");
        b.Velocity = Geo.J(_velocity);
        b.AngularVelocity = Geo.J(_angularVelocity);
        Body = b;
        ApplyMotionAxes();
        _syncedVersion = Transform.Version;
    }

    internal void DestroyBody(Jitter2.World? world)
    {
        if (Body == null) return;
        _velocity = Geo.V(Body.Velocity);
        _angularVelocity = Geo.V(Body.AngularVelocity);
        if (world != null && !world.IsDisposed && Body.IsValid) world.Remove(Body);
        Body = null;
        AttachedColliders.Clear();
    }

    internal void AttachCollider(PrimitiveCollider c)
    {
        if (!AttachedColliders.Contains(c)) AttachedColliders.Add(c);
        UpdateMass();
    }

    internal void DetachCollider(PrimitiveCollider c)
    {
        if (AttachedColliders.Remove(c)) UpdateMass();
    }

    internal void UpdateMass()
    {
        if (Body == null) return;
        try { Body.SetMassInertia(_mass); }
        catch (Exception ex)
        {
            // degenerate shapes: fall back to a unit inertia of the right mass
            Log.Warning($"Physics: body \"{Name}\" has degenerate mass properties ({ex.Message}); a simple inertia is used");
            var inertia = new JSymmetricMatrix(_mass, 0, 0, _mass, 0, _mass);
            Body.SetMassInertia(inertia, _mass, false);
        }
        ApplyMotionAxes();
    }

    private void ApplyMotionAxes()
    {
        if (Body == null) return;
        var want = _freezeRotation ? MotionAxes.Linear : MotionAxes.All;
        if (Body.AllowedMotion != want) Body.AllowedMotion = want;
    }

    /// <summary>A transform written since the last step moves the body there.</summary>
    internal void SyncFromTransform()
    {
        if (Body == null) return;
        int v = Transform.Version;
        if (v == _syncedVersion) return;
        _syncedVersion = v;
        var p = Transform.Position; var q = Transform.Rotation;
        if (!Geo.Finite(p) || !Geo.Finite(q)) { Log.Warning($"Physics: body \"{Name}\" was moved to a non-finite position; ignored"); return; }
        var jp = Geo.J(p);
        var jq = Geo.J(q.normalized);
        if (Body.Position != jp) Body.Position = jp;
        if (Body.Orientation != jq) Body.Orientation = jq;
    }

    /// <summary>Velocity as the last step began (after forces): the speed of impact for collision events.</summary>
    internal Vector3 VelocityBeforeStep { get; private set; }

    internal void BeforeStep(float dt)
    {
        if (Body == null) return;
        VelocityBeforeStep = Vector3.zero;
        if (Body.MotionType == MotionType.Dynamic)
        {
            var v = Body.Velocity + Geo.J(_pendingVelocity + _pendingAcceleration * dt);
            if (_pendingVelocity != Vector3.zero || _pendingAcceleration != Vector3.zero) Body.Velocity = v;
            float linear = Math.Clamp(_drag * dt, 0f, 1f);
            var damping = Body.Damping;
            if (damping.Item1 != linear) Body.Damping = (linear, damping.Item2);
        }
        if (Body.MotionType != MotionType.Static) VelocityBeforeStep = Geo.V(Body.Velocity);
        _pendingVelocity = Vector3.zero;
        _pendingAcceleration = Vector3.zero;
    }

    internal void AfterStep()
    {
        if (Body == null) return;
        var p = Geo.V(Body.Position);
        var q = Geo.Q(Body.Orientation);
        if (!Geo.Finite(p) || !Geo.Finite(q))
        {
            Log.Warning($"Physics: body \"{Name}\" left the finite world; it is put back at its transform");
            Body.Position = Geo.J(Transform.Position);
            Body.Velocity = JVector.Zero;
            return;
        }
        var t = Transform;
        if (!t.Position.Equals(p)) t.Position = p;
        if (!t.Rotation.Equals(q)) t.Rotation = q;
        _syncedVersion = t.Version;
    }
}
