using Strata.Engine;

namespace Strata.UI;

/// <summary>
/// A pressable control. A pointer going down on it fires <see cref="onPress"/>, its release (wherever
/// it is then) fires <see cref="onRelease"/>, and a release over the button also fires
/// <see cref="onClick"/>; together the first two make a hold control. A button that is not
/// interactable (its own flag, or a non-interactable group above it) ignores pointers and is drawn
/// dimmed. Keys press it through <see cref="PressByKey"/> and <see cref="ReleaseByKey"/>, only where a
/// pointer could reach it (<see cref="IsReachable"/>). Disabling a held button releases it.
/// </summary>
public sealed class Button : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    private static readonly List<Button> Live = new();
    private readonly HashSet<int> _pointers = new();
    private bool _keyHeld;

    public bool interactable = true;
    /// <summary>The graphic tinted by the button's state (its own object's graphic when not set).</summary>
    public Graphic? targetGraphic;
    public UIEvent onClick = new();
    public UIEvent onPress = new();
    public UIEvent onRelease = new();

    public Color normalColor = Color.white;
    public Color pressedColor = new(0.78f, 0.78f, 0.78f, 1f);
    public Color disabledColor = new(0.55f, 0.55f, 0.55f, 0.5f);

    /// <summary>True while a pointer or a key holds the button down.</summary>
    public bool IsPressed => _pointers.Count > 0 || _keyHeld;

    /// <summary>Its own flag and every canvas group above it allow interaction.</summary>
    public bool IsInteractable()
    {
        if (!interactable) return false;
        for (var t = Transform; t != null; t = t.Parent)
        {
            var g = t.GameObject.GetComponent<CanvasGroup>();
            if (g != null && g.IsActiveAndEnabled && !g.interactable) return false;
        }
        return true;
    }

    protected override void Awake()
    {
        targetGraphic ??= GetComponent<Graphic>();
    }

    /// <summary>True while a key holds the button down.</summary>
    public bool IsKeyHeld => _keyHeld;

    protected override void OnEnable() => Live.Add(this);

    protected override void OnDisable()
    {
        Live.Remove(this);
        bool held = IsPressed;
        _pointers.Clear();
        _keyHeld = false;
        if (held) onRelease.Invoke();
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        bool was = IsPressed;
        _pointers.Add(eventData.pointerId);
        if (!was) onPress.Invoke();
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (!_pointers.Remove(eventData.pointerId)) return;
        if (!IsPressed) onRelease.Invoke();
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable()) onClick.Invoke();
    }

    /// <summary>Fires the click as a pointer would (nothing when not interactable).</summary>
    public void Click()
    {
        if (IsActiveAndEnabled && IsInteractable()) onClick.Invoke();
    }

    /// <summary>
    /// Whether a pointer at the button's centre would reach it now: it is shown, interactable, and the
    /// topmost element there (no panel or dimming background covers it).
    /// </summary>
    public bool IsReachable()
    {
        if (!IsAlive(this) || !IsActiveAndEnabled || !IsInteractable()) return false;
        if (UILayout.Resolve(GameObject) is not { Hittable: true } node) return false;
        for (var t = UIInput.Raycast(node.ScreenRect.center)?.Transform; t != null; t = t.Parent)
            if (ReferenceEquals(t.GameObject, GameObject)) return true;
        return false;
    }

    /// <summary>A key goes down on the button (as a pointer would); false when no pointer could reach it now.</summary>
    public bool PressByKey()
    {
        if (_keyHeld || !IsReachable()) return false;
        bool was = IsPressed;
        _keyHeld = true;
        if (!was) onPress.Invoke();
        return true;
    }

    /// <summary>The key held on the button goes up; with <paramref name="click"/> it clicks when the button is still reachable.</summary>
    public void ReleaseByKey(bool click)
    {
        if (!_keyHeld) return;
        _keyHeld = false;
        if (!IsPressed) onRelease.Invoke();
        if (click && IsReachable()) onClick.Invoke();
    }

    /// <summary>The colour multiplier of a graphic that some button targets.</summary>
    internal static Color TintFor(Graphic g, bool groupInteractable)
    {
        foreach (var b in Live)
        {
            if (!ReferenceEquals(b.targetGraphic, g)) continue;
            if (!groupInteractable || !b.IsInteractable()) return b.disabledColor;
            return b.IsPressed ? b.pressedColor : b.normalColor;
        }
        return Color.white;
    }
}
