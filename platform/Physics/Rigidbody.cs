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

/// <summary>How a body's transform shows it between physics steps.</summary>
public enum RigidbodyInterpolation
{
    /// <summary>The transform holds the pose of the last step.</summary>
    None,
    /// <summary>
    /// The transform shows the pose between the last two steps, by how far the frame has run into the
    /// next one (<c>Time.FixedStepFraction</c>), so motion looks smooth when frames and steps do
    /// not line up. The simulation and <see cref="Rigidbody.Position"/> keep the stepped pose.
    /// </summary>
    Interpolate,
}

/// <summary>
/// Makes its object a simulated body. Colliders on the object and its children (without a nearer
/// body of their own) move with it. The body's pose is written to the transform after each step
/// (see <see cref="Interpolation"/>); writing the transform (or <see cref="Position"/>) moves the body there.
/// </summary>
public sealed class Rigidbody : Component
{
    [SerializeField] private float _mass = 1f;
    [SerializeField] private float _drag;
    [SerializeField] private bool _useGravity = true;
    [SerializeField] private bool _isKinematic;
    [SerializeField] private bool _freezeRotation;
    [SerializeField] private RigidbodyInterpolation _interpolation;

    internal RigidBody? Body;
    internal readonly List<PrimitiveCollider> AttachedColliders = new();
    private Vector3 _velocity;
    private Vector3 _angularVelocity;
    private Vector3 _pendingVelocity;
    private Vector3 _pendingAcceleration;
    private int _syncedVersion = int.MinValue;
    private bool _active;
    private PoseHistory _poses = new();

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

    /// <summary>World position of the body as simulated; setting it moves the body and its transform at once.</summary>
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
            SyncFromTransform();
            Transform.Position = value;
            if (Body == null) return;
            Body.Position = Geo.J(value);
            _poses.PreviousPosition = value;
            Shown();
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
            SyncFromTransform();
            Transform.Rotation = value;
            if (Body == null) return;
            Body.Orientation = Geo.J(Transform.Rotation);
            _poses.PreviousRotation = Transform.Rotation;
            Shown();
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

    /// <summary>
    /// How the transform shows the body between steps; None by default. Under
    /// <see cref="RigidbodyInterpolation.Interpolate"/> the transform trails the simulation by up to one
    /// step, while <see cref="Position"/>, <see cref="Rotation"/>, queries and contacts keep the stepped
    /// pose. A write to the transform (or to <see cref="Position"/> or <see cref="Rotation"/>) is a real
    /// move: what it changed is shown as written, without smoothing.
    /// </summary>
    public RigidbodyInterpolation Interpolation
    {
        get => _interpolation;
        set
        {
            if (_interpolation == value) return;
            if (!Enum.IsDefined(value)) { Log.Warning($"Physics: interpolation {value} for \"{Name}\" ignored"); return; }
            SyncFromTransform();
            _interpolation = value;
            if (Body == null) return;
            _poses.PreviousPosition = Geo.V(Body.Position);
            _poses.PreviousRotation = Geo.Q(Body.Orientation);
            // either way the transform starts from the stepped pose
            ShowPose(1f);
        }
    }

    private bool Interpolates => _interpolation == RigidbodyInterpolation.Interpolate;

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
        PhysicsWorld.Current.AddBody(this);
    }

    protected override void OnComponentDeactivated()
    {
        if (!_active) return;
        _active = false;
        PhysicsWorld.CurrentOrNull?.RemoveBody(this);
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
        _poses.PreviousPosition = Geo.V(b.Position);
        _poses.PreviousRotation = Geo.Q(b.Orientation);
        Shown();
    }

    internal void DestroyBody(Jitter2.World? world)
    {
        if (Body == null) return;
        // the transform keeps the stepped pose while the body is out of the world
        if (world != null && Interpolates) ShowPose(1f);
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

    /// <summary>
    /// A transform written since the last sync moves the body there. Under interpolation the transform
    /// shows a pose of its own, so only a position or rotation that differs from the one shown was
    /// written; that part of the body moves and is no longer smoothed, the other keeps its stepped value.
    /// </summary>
    internal void SyncFromTransform()
    {
        if (Body == null) return;
        var t = Transform;
        int v = t.Version;
        if (v == _syncedVersion) return;
        _syncedVersion = v;
        var p = t.Position; var q = t.Rotation;
        if (!Geo.Finite(p) || !Geo.Finite(q)) { Log.Warning($"Physics: body \"{Name}\" was moved to a non-finite position; ignored"); return; }
        bool interpolates = Interpolates;
        if (!interpolates || !p.Equals(_poses.ShownPosition))
        {
            var jp = Geo.J(p);
            if (Body.Position != jp) Body.Position = jp;
            _poses.PreviousPosition = p;
        }
        if (!interpolates || !q.Equals(_poses.ShownRotation))
        {
            var jq = Geo.J(q.normalized);
            if (Body.Orientation != jq) Body.Orientation = jq;
            _poses.PreviousRotation = Geo.Q(jq);
        }
        _poses.ShownPosition = p;
        _poses.ShownRotation = q;
    }

    /// <summary>Takes the transform's current pose as the one it shows.</summary>
    private void Shown()
    {
        var t = Transform;
        _poses.ShownPosition = t.Position;
        _poses.ShownRotation = t.Rotation;
        _syncedVersion = t.Version;
    }

    internal void ShowInterpolated(float fraction)
    {
        if (Interpolates) ShowPose(fraction);
    }

    /// <summary>
    /// Shows the pose at <paramref name="fraction"/> of the way from the one before the last step to
    /// the stepped one (1 or more: the stepped pose), after taking in any write made to the transform.
    /// </summary>
    internal void ShowPose(float fraction)
    {
        if (Body == null) return;
        SyncFromTransform();
        var p = Geo.V(Body.Position);
        var q = Geo.Q(Body.Orientation);
        if (fraction < 1f && Interpolates) _poses.Blend(fraction, ref p, ref q);
        var t = Transform;
        if (!t.Position.Equals(p)) t.Position = p;
        if (!t.Rotation.Equals(q)) t.Rotation = q;
        Shown();
    }

    /// <summary>Velocity as the last step began (after forces): the speed of impact for collision events.</summary>
    internal Vector3 VelocityBeforeStep { get; private set; }

    internal void BeforeStep(float dt)
    {
        if (Body == null) return;
        if (Interpolates)
        {
            // the step goes on from the body's pose, never from the one the transform shows
            _poses.PreviousPosition = Geo.V(Body.Position);
            _poses.PreviousRotation = Geo.Q(Body.Orientation);
        }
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
            _poses.PreviousPosition = Transform.Position;
            return;
        }
        var t = Transform;
        if (!t.Position.Equals(p)) t.Position = p;
        if (!t.Rotation.Equals(q)) t.Rotation = q;
        if (Interpolates) Shown();
        else _syncedVersion = t.Version;
    }
}
