/*
 * Builds a small diggable ground entirely in code and lets the user fly over it and edit it. Build
 * fills one TerrainData with heights and layer weights, hands it to a terrain that shares its
 * object with a DiggerSystem, then adds the digger master, camera, lamp and directional light.
 * From then on DigCamera drives everything: each Update turns, moves, and may start a stroke.
 * Stroke casts a ray at the terrain, passes the hit to the master and leaves a line in _status,
 * which Paint shows on the overlay.
 */
using Strata.Engine;
using Strata.Physics;
using Strata.Terrain;
using TerrainComponent = Strata.Terrain.Terrain;

namespace DeepMine.App.Demos;

/// <summary>
/// The voxel terrain on its own: rolling ground with four texture layers, a flying camera with a lamp,
/// and digging where the camera aims (left mouse button; F fills instead).
/// </summary>
public static class TerrainScene
{
    public const float Width = 64f, Height = 32f, Length = 64f;

    public static void Build(Scene scene)
    {
        // 65 samples a side enclose 64 cells, so over 64 units each cell is one unit wide. The
        // heights array must keep the same 65 × 65 size.
        var data = new TerrainData { Name = "Demo ground", Size = new Vector3(Width, Height, Length), HeightmapResolution = 65 };
        var heights = new float[65, 65];
        // Rows are z and columns x. Heights are fractions of Height: the waves add at most 0.09
        // either way, so the ground stays between 0.41 and 0.59, about 13.1 to 18.9 units.
        for (int z = 0; z < 65; z++)
            for (int x = 0; x < 65; x++)
                heights[z, x] = 0.5f + 0.06f * MathF.Sin(x * 0.21f) * MathF.Cos(z * 0.17f) + 0.03f * MathF.Sin((x + z) * 0.5f);
        data.SetHeights(0, 0, heights);
        // The order here is the last index of the weights array below; reordering one without the
        // other paints the wrong layers.
        data.TerrainLayers = new[]
        {
            new TerrainLayer { Name = "Earth", TileSize = 6f },
            new TerrainLayer { Name = "Rock", TileSize = 5f },
            new TerrainLayer { Name = "Coal", TileSize = 4f },
            new TerrainLayer { Name = "Gold", TileSize = 4f },
        };
        data.AlphamapResolution = 64;
        var weights = new float[64, 64, 4];
        for (int z = 0; z < 64; z++)
            for (int x = 0; x < 64; x++)
            {
                float rock = Mathf.Clamp01(0.5f + 0.5f * MathF.Sin(x * 0.15f + z * 0.08f));
                // Coal shows only where the product of the sines exceeds 0.6, which leaves
                // separate patches with a weight of at most 0.8.
                float coal = Mathf.Clamp01(MathF.Sin(x * 0.4f) * MathF.Sin(z * 0.35f) * 2f - 1.2f);
                float gold = x > 40 && z > 40 ? Mathf.Clamp01(MathF.Sin(x * 0.9f) * MathF.Cos(z * 0.8f) * 2f - 1f) : 0f;
                // Earth takes what the others leave: rock 0.5 and coal 0.2 give earth 0.3. The
                // floor stops it going negative where the others add up to more than 1.
                float earth = Math.Max(0f, 1f - rock - coal - gold);
                weights[z, x, 0] = earth; weights[z, x, 1] = rock; weights[z, x, 2] = coal; weights[z, x, 3] = gold;
            }
        data.SetAlphamaps(0, 0, weights);

        var ground = new GameObject("Demo Terrain");
        ground.AddComponent<TerrainComponent>().TerrainData = data;
        var system = ground.AddComponent<DiggerSystem>();
        system.PersistenceId = "demo-terrain";
        // DigCamera finds this master by its type, so the two need no reference to each other.
        var master = new GameObject("Digger Master").AddComponent<DiggerMasterRuntime>();
        master.EnablePersistence = false;

        var camGo = new GameObject("Main Camera") { Tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.FieldOfView = 65f;
        cam.BackgroundColor = new Color(0.04f, 0.04f, 0.06f, 1f);
        // Fog ends in the background colour, so distant ground fades into the backdrop instead of
        // stopping at a visible edge.
        cam.FogColor = cam.BackgroundColor;
        cam.FogStart = 20f;
        cam.FogEnd = 70f;
        cam.AmbientLight = new Color(0.22f, 0.22f, 0.26f, 1f);
        camGo.Transform.Position = new Vector3(Width / 2, Height * 0.5f + 9f, 2f);
        camGo.Transform.LookAt(new Vector3(Width / 2, Height * 0.5f, Length * 0.45f));
        // The camera is already placed and aimed, because DigCamera.Start takes its first yaw and
        // pitch from the transform.
        camGo.AddComponent<DigCamera>();

        var lamp = new GameObject("Lamp");
        lamp.Transform.SetParent(camGo.Transform, false);
        lamp.Transform.LocalPosition = new Vector3(0.6f, 0.4f, 0f);
        var light = lamp.AddComponent<Light>();
        light.Range = 30f;
        light.Intensity = 1.4f;
        light.Color = new Color(1f, 0.9f, 0.75f, 1f);

        var sun = new GameObject("Sky light");
        var dir = sun.AddComponent<Light>();
        dir.Type = LightType.Directional;
        dir.Intensity = 0.35f;
        dir.Color = new Color(0.7f, 0.75f, 0.9f, 1f);
        sun.Transform.Rotation = Quaternion.Euler(55f, 30f, 0f);
    }
}

/// <summary>
/// Flies with W A S D (Q / E down and up), turns with the arrow keys or by dragging with the right mouse
/// button, and digs (left button) or fills (F) where the screen centre aims.
/// </summary>
public sealed class DigCamera : Behaviour
{
    private const float Speed = 8f, TurnSpeed = 90f, DragDegreesPerPixel = 0.25f, Reach = 200f, StrokeGap = 0.12f;
    /// <summary>
    /// Angles are kept in degrees here and the rotation is rebuilt from them, so pitch can be
    /// clamped without reading back wrapped angles.
    /// </summary>
    private float _yaw, _pitch, _nextStroke;
    private Vector2 _lastMouse;
    private IDisposable? _painter;
    private string _status = string.Empty;

    protected override void Start()
    {
        var e = Transform.EulerAngles;
        _yaw = e.y;
        // Brings an upward tilt into the signed range: 350 becomes -10. Left at 350, the first
        // clamp would turn it into 85, steeply down.
        _pitch = e.x > 180f ? e.x - 360f : e.x;
        _lastMouse = Input.MousePosition;
    }

    protected override void OnEnable() => _painter = Overlay2D.AddPainter(0, Paint);
    protected override void OnDisable() { _painter?.Dispose(); _painter = null; }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        var mouse = Input.MousePosition;
        if (Input.GetMouseButton(1))
        {
            _yaw += (mouse.x - _lastMouse.x) * DragDegreesPerPixel;
            _pitch -= (mouse.y - _lastMouse.y) * DragDegreesPerPixel;
        }
        // Updated even when no drag is on, so a new drag starts from the current position and the
        // view does not jump.
        _lastMouse = mouse;
        if (Input.GetKey(KeyCode.LeftArrow)) _yaw -= TurnSpeed * dt;
        if (Input.GetKey(KeyCode.RightArrow)) _yaw += TurnSpeed * dt;
        if (Input.GetKey(KeyCode.UpArrow)) _pitch -= TurnSpeed * dt;
        if (Input.GetKey(KeyCode.DownArrow)) _pitch += TurnSpeed * dt;
        // Stopping short of 90 degrees keeps the view off the vertical, where yaw would turn into
        // roll.
        _pitch = Mathf.Clamp(_pitch, -85f, 85f);
        Transform.Rotation = Quaternion.Euler(_pitch, _yaw, 0f);

        var move = Vector3.zero;
        if (Input.GetKey(KeyCode.W)) move += Transform.Forward;
        if (Input.GetKey(KeyCode.S)) move -= Transform.Forward;
        if (Input.GetKey(KeyCode.D)) move += Transform.Right;
        if (Input.GetKey(KeyCode.A)) move -= Transform.Right;
        if (Input.GetKey(KeyCode.E)) move += Vector3.up;
        if (Input.GetKey(KeyCode.Q)) move -= Vector3.up;
        Transform.Position += move * (Speed * dt);

        bool dig = Input.GetMouseButton(0), fill = Input.GetKey(KeyCode.F);
        if ((dig || fill) && Time.GameTime >= _nextStroke)
        {
            // The gap runs from the attempt, so a miss or a refused stroke also waits 0.12 s. A
            // held button gives about eight strokes a second at most.
            _nextStroke = Time.GameTime + StrokeGap;
            Stroke(dig ? ActionType.Dig : ActionType.Add);
        }
    }

    private void Stroke(ActionType action)
    {
        var master = FindObjectOfType<DiggerMasterRuntime>();
        if (master == null) return;
        if (!Physics.Raycast(Transform.Position, Transform.Forward, out var hit, Reach, Layers.MaskOf(GameLayers.Terrain)))
        {
            _status = "nothing to dig in reach";
            return;
        }
        // A refused stroke is dropped, not queued; holding the button simply tries again after the
        // gap.
        bool taken = master.ModifyAsyncBuffered(hit.Point, BrushType.Sphere, action, 1, 1f, 2.2f);
        _status = taken ? $"{action} at {hit.Point} ({hit.Distance:0.0} m)" : "busy: stroke refused";
    }

    private void Paint(Draw2DList list)
    {
        float cx = Screen.Width / 2f, cy = Screen.Height / 2f;
        var white = new Color(1f, 1f, 1f, 0.85f);
        list.Rect(new Rect(cx - 10, cy - 1, 20, 2), white);
        list.Rect(new Rect(cx - 1, cy - 10, 2, 20), white);
        var panel = new Rect(16, 16, 580, 74);
        list.Rect(panel, new Color(0, 0, 0, 0.5f));
        list.Text(new Rect(28, 24, 420, 20), "Terrain demo: WASD fly, Q/E down/up, right-drag or arrows look", 16, Color.white);
        list.Text(new Rect(28, 44, 420, 20), "<color=#FFD080>left click</color> dig, <color=#FFD080>F</color> fill, <color=#FFD080>F3</color> colliders", 16, Color.white);
        if (_status.Length > 0) list.Text(new Rect(28, 64, 420, 20), _status, 14, new Color(0.7f, 0.9f, 1f, 1f));
    }
}
