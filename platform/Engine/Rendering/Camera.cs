namespace Strata.Engine;

/// <summary>A half-line: origin and unit direction.</summary>
public struct Ray
{
    public Vector3 origin;
    private Vector3 _direction;

    public Ray(Vector3 origin, Vector3 direction) { this.origin = origin; _direction = direction.normalized; }

    public Vector3 direction { readonly get => _direction; set => _direction = value.normalized; }
    public readonly Vector3 GetPoint(float distance) => origin + _direction * distance;
    public override readonly string ToString() => $"Origin: {origin}, Dir: {_direction}";
}

public enum CameraClearFlags { Skybox, SolidColor, Depth, Nothing }

/// <summary>A perspective or orthographic camera. Screen positions are pixels with y up.</summary>
public sealed class Camera : Behaviour
{
    private static readonly List<Camera> All = new();

    [field: SerializeField] public float FieldOfView { get; set; } = 60f;
    /// <summary>When set the view is a box rather than a pyramid: parallel rays, no foreshortening.</summary>
    [field: SerializeField] public bool Orthographic { get; set; }
    /// <summary>Half the height of an orthographic view, in world units.</summary>
    [field: SerializeField] public float OrthographicSize { get; set; } = 5f;
    [field: SerializeField] public float NearClipPlane { get; set; } = 0.1f;
    [field: SerializeField] public float FarClipPlane { get; set; } = 1000f;
    [field: SerializeField] public Color BackgroundColor { get; set; } = new(0.05f, 0.05f, 0.07f, 1f);
    [field: SerializeField] public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.SolidColor;
    [field: SerializeField] public float Depth { get; set; }
    /// <summary>Fog colour and distances used by the renderer (0 end = no fog).</summary>
    [field: SerializeField] public Color FogColor { get; set; } = new(0.05f, 0.05f, 0.07f, 1f);
    [field: SerializeField] public float FogStart { get; set; } = 30f;
    [field: SerializeField] public float FogEnd { get; set; }
    /// <summary>Light everything receives.</summary>
    [field: SerializeField] public Color AmbientLight { get; set; } = new(0.25f, 0.25f, 0.3f, 1f);

    public float Aspect => Screen.Height > 0 ? (float)Screen.Width / Screen.Height : 16f / 9f;
    public int PixelWidth => Screen.Width;
    public int PixelHeight => Screen.Height;

    /// <summary>The enabled camera tagged "MainCamera", else the first enabled camera.</summary>
    public static Camera? Main
    {
        get
        {
            Camera? first = null;
            foreach (var c in All)
            {
                if (!c.IsActiveAndEnabled) continue;
                if (c.GameObject.Tag == "MainCamera") return c;
                first ??= c;
            }
            return first;
        }
    }

    public static IReadOnlyList<Camera> AllCameras => All;

    protected override void OnEnable() { if (!All.Contains(this)) All.Add(this); }
    protected override void OnDisable() { All.Remove(this); }

    internal static void ResetAll() => All.Clear();

    /// <summary>A ray from the camera through a point given in viewport units (0..1, y up).</summary>
    public Ray ViewportPointToRay(Vector3 viewport)
    {
        if (Orthographic)
        {
            var o = Transform;
            float halfY = OrthographicSize, halfX = halfY * Aspect;
            var offset = o.Right * ((viewport.x * 2f - 1f) * halfX) + o.Up * ((viewport.y * 2f - 1f) * halfY);
            return new Ray(o.Position + offset, o.Forward);
        }
        float tanY = MathF.Tan(FieldOfView * Mathf.Deg2Rad * 0.5f), tanX = tanY * Aspect;
        var local = new Vector3((viewport.x * 2f - 1f) * tanX, (viewport.y * 2f - 1f) * tanY, 1f);
        var t = Transform;
        return new Ray(t.Position, t.Rotation * local);
    }

    public Ray ScreenPointToRay(Vector3 screen) =>
        ViewportPointToRay(new Vector3(screen.x / Math.Max(1, Screen.Width), screen.y / Math.Max(1, Screen.Height), 0));

    /// <summary>Screen pixels (y up) and depth along the view; depth &lt; 0 is behind the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        return new Vector3(v.x * Screen.Width, v.y * Screen.Height, v.z);
    }

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var local = Transform.InverseTransformDirection(world - Transform.Position);
        if (Orthographic)
        {
            float halfY = OrthographicSize, halfX = halfY * Aspect;
            if (halfY <= 0f) return new Vector3(0.5f, 0.5f, local.z);
            return new Vector3((local.x / halfX + 1f) * 0.5f, (local.y / halfY + 1f) * 0.5f, local.z);
        }
        float tanY = MathF.Tan(FieldOfView * Mathf.Deg2Rad * 0.5f), tanX = tanY * Aspect;
        if (MathF.Abs(local.z) < 1e-6f) return new Vector3(0.5f, 0.5f, local.z);
        return new Vector3((local.x / (local.z * tanX) + 1f) * 0.5f, (local.y / (local.z * tanY) + 1f) * 0.5f, local.z);
    }
}

public enum LightType { Point, Directional, Spot }

/// <summary>A light source; the renderer uses the enabled ones.</summary>
public sealed class Light : Behaviour
{
    [field: SerializeField] public LightType Type { get; set; } = LightType.Point;
    [field: SerializeField] public Color Color { get; set; } = Color.white;
    [field: SerializeField] public float Intensity { get; set; } = 1f;
    [field: SerializeField] public float Range { get; set; } = 10f;
    [field: SerializeField] public float SpotAngle { get; set; } = 60f;

    protected override void OnEnable() => RenderLists.Set(this, true);
    protected override void OnDisable() => RenderLists.Set(this, false);
}
