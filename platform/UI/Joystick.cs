using Strata.Engine;

namespace Strata.UI;

/// <summary>
/// An on-screen stick. A pointer pressed on it steers: the direction is the pointer's offset from the
/// stick's centre divided by its radius, at most 1 long, zero inside the dead zone. While no pointer
/// holds it, the direction follows the keys of <see cref="keys"/> (a direction action, read as a
/// consumer of the input stack at <see cref="InputPriority.Player"/>). The optional handle follows the
/// direction inside the stick.
/// </summary>
public sealed class Joystick : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    public RectTransform? handle;
    /// <summary>How far the handle travels, as a fraction of the stick's radius.</summary>
    public float handleRange = 1f;
    /// <summary>Directions shorter than this count as none.</summary>
    public float deadZone = 0.1f;
    /// <summary>Steer from the keyboard while no pointer holds the stick.</summary>
    public bool followKeys = true;
    /// <summary>The direction action whose keys steer the stick (none: pointers only).</summary>
    public InputAction? keys;

    private Vector2 _pointerInput;
    private Vector2 _keyInput;
    private IDisposable? _registration;
    private int _pointerId = int.MinValue;

    /// <summary>True while a pointer holds the stick.</summary>
    public bool IsHeld => _pointerId != int.MinValue;

    /// <summary>The steering direction: x horizontal, y vertical, length at most 1.</summary>
    public Vector2 Direction
    {
        get
        {
            if (IsHeld || !followKeys || !IsActiveAndEnabled) return IsActiveAndEnabled ? _pointerInput : Vector2.zero;
            return _keyInput;
        }
    }

    public float Horizontal => Direction.x;
    public float Vertical => Direction.y;

    private sealed class KeyReader(Joystick stick) : IInputConsumer
    {
        public bool HandleInput(InputContext input)
        {
            stick._keyInput = stick.keys != null ? input.Vector(stick.keys) : Vector2.zero;
            return false;
        }
    }

    protected override void OnEnable() => _registration = InputStack.Add(new KeyReader(this), InputPriority.Player);

    public void OnPointerDown(PointerEventData eventData)
    {
        _pointerId = eventData.pointerId;
        Steer(eventData.position);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (eventData.pointerId == _pointerId) Steer(eventData.position);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.pointerId != _pointerId) return;
        _pointerId = int.MinValue;
        _pointerInput = Vector2.zero;
    }

    protected override void OnDisable()
    {
        _registration?.Dispose();
        _registration = null;
        _keyInput = Vector2.zero;
        _pointerId = int.MinValue;
        _pointerInput = Vector2.zero;
        PlaceHandle(Vector2.zero);
    }

    protected override void LateUpdate() => PlaceHandle(Direction);

    private void Steer(Vector2 screenPosition)
    {
        var node = UILayout.Resolve(GameObject);
        if (node is not { } n || n.ScreenRect.width <= 0f || n.ScreenRect.height <= 0f) { _pointerInput = Vector2.zero; return; }
        var r = n.ScreenRect;
        float radius = MathF.Min(r.width, r.height) / 2f;
        var v = (screenPosition - r.center) / radius;
        if (v.sqrMagnitude > 1f) v = v.normalized;
        _pointerInput = v.magnitude < deadZone ? Vector2.zero : v;
    }

    private void PlaceHandle(Vector2 direction)
    {
        if (handle == null || !EngineObject.IsAlive(handle)) return;
        var own = GetComponent<RectTransform>();
        float radius = own != null ? MathF.Min(own.sizeDelta.x, own.sizeDelta.y) / 2f : 50f;
        handle.anchoredPosition = direction * radius * handleRange;
    }
}
