using Strata.Engine;
using Strata.Physics;

/// <summary>
/// Pulls the camera in along its local z axis when something stands between the followed point and
/// the camera, and lets it out again to <see cref="dis_max"/> when the way is clear. Runs after every
/// frame's updates, so it sees the rig's final rotation of the frame.
/// </summary>
public class CameraCollider : Behaviour
{
    [SerializeField] private FollowPlayer? followPlayer;
    private Transform? _target;
    [SerializeField] private Transform? _cam;
    [SerializeField] private int _layerMask;
    [SerializeField] private float dis_min;
    public float dis_max;
    [SerializeField] private float offer;
    public bool isCamCut;
    private bool _reportedBounds;

    /// <summary>Fills the editor fields; the scene builder calls it right after adding the component.</summary>
    public void Setup(FollowPlayer rig, Transform camera, int layerMask, float distanceMin, float distanceMax, float extra)
    {
        followPlayer = rig;
        _cam = camera;
        _layerMask = layerMask;
        dis_min = distanceMin;
        dis_max = distanceMax;
        offer = extra;
    }

    public float MinDistance => dis_min;
    public float Offset => offer;

    public void SetTarget(Transform? _target)
    {
        this._target = _target;
        if (_cam != null) _cam.LocalRotation = Quaternion.Euler(0f, 0f, 0f);
    }

    protected override void LateUpdate()
    {
        if (_target == null || isCamCut || _cam == null) return;
        var back = -(_cam.Rotation * Vector3.forward);
        var from = _target.Position;
        float d = Physics.Raycast(from, back, out RaycastHit hit, 100f, _layerMask)
            ? Vector3.Distance(hit.Point, from) - 0.1f
            : dis_max;
        SetPosition(d);
    }

    private void SetPosition(float distance)
    {
        if (dis_min > dis_max)
        {
            if (!_reportedBounds)
                Log.Error($"CameraCollider: dis_min ({dis_min}) is greater than dis_max ({dis_max}); the camera is not moved.");
            _reportedBounds = true;
            return;
        }
        _reportedBounds = false;
        float z = MathF.Abs(_cam!.LocalPosition.z);
        z += (distance - z) * 0.5f;
        z = Mathf.Clamp(z, dis_min, dis_max);
        _cam.LocalPosition = new Vector3(0f, 0f, -(z + offer));
    }
}
