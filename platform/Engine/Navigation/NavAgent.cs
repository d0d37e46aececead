namespace Strata.Engine;

/// <summary>
/// A minimal navigation agent: walks its object in a straight line over the ground towards its
/// destination at a set speed, turning to face where it goes, and stops within a distance of it.
/// </summary>
public sealed class NavAgent : Behaviour
{
    private Vector3? _destination;

    [field: SerializeField] public float Speed { get; set; } = 3.5f;
    [field: SerializeField] public float AngularSpeed { get; set; } = 360f;
    [field: SerializeField] public float StoppingDistance { get; set; } = 0.1f;
    [field: SerializeField] public bool IsStopped { get; set; }

    public Vector3 Destination { get => _destination ?? Transform.Position; set => SetDestination(value); }
    public bool HasPath => _destination.HasValue;
    public float RemainingDistance => _destination.HasValue ? Flat(_destination.Value - Transform.Position).magnitude : 0f;

    /// <summary>Sets where to go; refuses points that are not finite.</summary>
    public bool SetDestination(Vector3 target)
    {
        if (!target.IsFinite)
        {
            Log.Warning($"NavAgent on \"{Name}\": destination {target} is not a finite point");
            return false;
        }
        _destination = target;
        return true;
    }

    public void ResetPath() => _destination = null;

    protected override void Update()
    {
        if (!_destination.HasValue || IsStopped) return;
        var pos = Transform.Position;
        var to = Flat(_destination.Value - pos);
        float dist = to.magnitude;
        if (dist <= StoppingDistance) { _destination = null; return; }
        float step = MathF.Min(Speed * Time.DeltaTime, dist);
        var dir = to / dist;
        Transform.Position = pos + dir * step;
        var face = Quaternion.LookRotation(dir);
        Transform.Rotation = Quaternion.RotateTowards(Transform.Rotation, face, AngularSpeed * Time.DeltaTime);
    }

    private static Vector3 Flat(Vector3 v) => new(v.x, 0f, v.z);
}
