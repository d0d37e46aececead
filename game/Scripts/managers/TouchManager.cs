using Strata.Engine;
using Strata.Physics;

/// <summary>
/// Turns a tap into an ore pickup: on each new press of the primary pointer one ray goes from the
/// camera through the screen centre, wherever the press lies; when its nearest hit is an ore, that ore
/// is asked to be picked. Anything else in front of the ore (a terrain wall) stops the pick. Presses are
/// read as a consumer of the input stack with the player's keys, so an open panel keeps them.
/// </summary>
public class TouchManager : Behaviour, IInputConsumer
{
    /// <summary>Reach of the pick ray in world units.</summary>
    public const float PickRange = 200f;

    [SerializeField] private Transform? cameraMain;
    private bool reportedNoCamera;
    private IDisposable? _registration;

    /// <summary>Sets the camera whose centre ray picks (scene builders).</summary>
    public void Setup(Transform camera) => cameraMain = camera;

    public Transform? CameraMain => cameraMain;

    protected override void OnEnable() => _registration = InputStack.Add(this, InputPriority.Player);

    protected override void OnDisable()
    {
        _registration?.Dispose();
        _registration = null;
    }

    public bool HandleInput(InputContext input)
    {
        if (PrimaryPressed(input)) Pick();
        return false;
    }

    /// <summary>The first mouse button went down this frame, or a first touch began.</summary>
    private static bool PrimaryPressed(InputContext input)
    {
        if (input.Take(GameActions.Pick)) return true;
        return !input.Blocked && Input.TouchCount > 0 && Input.GetTouch(0).phase == TouchPhase.Began;
    }

    /// <summary>The centre-ray pick; also what a tap does.</summary>
    public void Pick()
    {
        if (cameraMain == null || !IsAlive(cameraMain.GameObject))
        {
            if (!reportedNoCamera) Log.Warning("TouchManager has no camera to pick along; taps pick no ores.");
            reportedNoCamera = true;
            return;
        }
        if (!Physics.Raycast(cameraMain.Position, cameraMain.Forward, out RaycastHit hit, PickRange)) return;
        var collider = hit.Collider;
        if (collider == null || collider.GameObject.Layer != GameLayers.Ores) return;
        var ore = collider.GameObject.GetComponent<Ores>();
        if (ore != null) ore.OnClick();
    }

    private void ProcessTouchTool()
    {
    }
}
