using Strata.Engine;
using Tervalo.Core.Runtime.Singleton;

/// <summary>
/// The orbit camera rig. The root follows the player's look-at point every frame; a drag on the
/// touch field turns it (yaw and pitch, pitch clamped to [minY, maxY]); the camera sits on the
/// inner node's back axis, where the camera collider pulls it in.
/// </summary>
public class FollowPlayer : Singleton<FollowPlayer>
{
    public TouchField? _touchField;
    [SerializeField] private Transform? cam;
    [SerializeField] private CameraCollider? _cameraCollider;
    private Transform? target;
    [SerializeField] private Transform? po;
    [SerializeField] private Transform? p1;
#pragma warning disable CS0414 // editor values that nothing reads
    [SerializeField] private float smooth_speed;
#pragma warning restore CS0414
    [SerializeField] private float speedRotate;
    [SerializeField] private float minY;
    [SerializeField] private float maxY;
    [SerializeField] private float fieldOfView;
    private Transform? trans;
    private float h;
    private float v;
    private Vector3 delta;
    private Vector3 delta_p0;
    private Camera? _camera;
    private Vector3 lastMousePosition;
    private bool _reportedBounds;

    /// <summary>Fills the editor fields; the scene builder calls it before the rig's object is activated.</summary>
    public void Setup(Transform camera, CameraCollider cameraCollider, Transform pitchPivot, Transform innerNode,
        float rotateSpeed, float pitchMin, float pitchMax, TouchField? touchField = null)
    {
        cam = camera;
        _cameraCollider = cameraCollider;
        po = pitchPivot;
        p1 = innerNode;
        speedRotate = rotateSpeed;
        minY = pitchMin;
        maxY = pitchMax;
        _touchField = touchField ?? _touchField;
        fieldOfView = cam.GetComponent<Camera>()?.FieldOfView ?? 60f;
        smooth_speed = 0f;
        lastMousePosition = Vector3.zero;
    }

    public override void Init()
    {
        trans = Transform;
        _camera = cam?.GetComponent<Camera>();
        if (_touchField == null) TakeTouchField();
    }

    // The scene may make the HUD after the rig: look again once the scene is built.
    protected override void Start()
    {
        if (_touchField == null && !TakeTouchField())
            Log.Warning("FollowPlayer: the panel registry has no touch field; the camera will not turn.");
    }

    private bool TakeTouchField()
    {
        var registry = UIManager.Instance;
        if (EngineObject.IsAlive(registry) && registry!.TouchField != null) _touchField = registry.TouchField;
        return _touchField != null;
    }

    public Transform? Target => target;
    public Camera? Camera => _camera;
    public float MinPitch => minY;
    public float MaxPitch => maxY;
    public float RotateSpeed => speedRotate;

    protected override void Update()
    {
        if (target == null) return;
        trans ??= Transform;
        trans.Position = target.Position;

        var drag = _touchField != null ? _touchField.TouchDist : Vector2.zero;
        h = drag.x;
        v = drag.y;
        delta = new Vector3(v, h, 0f);
        delta_p0 = new Vector3(v, 0f, 0f);
        trans.Rotate(delta * speedRotate);
        po?.Rotate(delta_p0 * speedRotate);

        if (minY > maxY)
        {
            if (!_reportedBounds)
                Log.Error($"FollowPlayer: minY ({minY}) is greater than maxY ({maxY}); the pitch is not clamped.");
            _reportedBounds = true;
            return;
        }
        _reportedBounds = false;

        // Euler angles are read in [0, 360): a pitch just above the horizon comes back as ~359°.
        // Read it as a signed angle so a drag past 0° stops at minY instead of jumping to maxY.
        var e = trans.LocalEulerAngles;
        trans.LocalEulerAngles = new Vector3(Mathf.Clamp(Mathf.SignedAngle(e.x), minY, maxY), e.y, 0f);

        if (po != null) po.LocalEulerAngles = new Vector3(po.LocalEulerAngles.x, 0f, 0f);
        if (p1 != null) p1.LocalRotation = Quaternion.Euler(-30f, 0f, 0f);
    }

    /// <summary>The point to follow; the camera collider starts its obstacle ray from it.</summary>
    public void SetTarget(Transform? _target)
    {
        target = _target;
        _cameraCollider?.SetTarget(_target);
    }

    /// <summary>Back to the start orientation, after the player is put on the start point.</summary>
    public void SetInfo()
    {
        Transform.Rotation = Quaternion.Euler(30f, 0f, 0f);
        if (po != null) po.LocalRotation = Quaternion.Euler(7f, 0f, 7f);
    }

    public void ResetCam(Vector3 euler)
    {
        Transform.Rotation = Quaternion.Euler(45f, euler.y, 0f);
        if (po != null) po.LocalRotation = Quaternion.Euler(0f, 0f, 0f);
    }

    /// <summary>The camera back on the rig's node, as a perspective camera (with its orthographic size at 5.5).</summary>
    public void SetCamType()
    {
        if (cam == null) return;
        cam.LocalPosition = Vector3.zero;
        if (cam.GetComponent<Camera>() is { } view)
        {
            view.Orthographic = false;
            view.OrthographicSize = 5.5f;
        }
    }

    public void SetP1(Vector3 pos)
    {
        if (p1 != null) p1.LocalPosition = pos;
    }

    public void ResetP1()
    {
        if (p1 != null) p1.LocalPosition = Vector3.zero;
    }
}
