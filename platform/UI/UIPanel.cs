using Strata.Engine;
using Strata.Tweening;

namespace Strata.UI;

/// <summary>How a panel comes and goes.</summary>
public enum PanelAnimation { None, Fade, Scale, FadeAndScale }

/// <summary>
/// An animated panel: <see cref="Show"/> activates the object when needed and brings it in, the
/// hides take it out and may deactivate it when done. Animations fade and/or scale over
/// <see cref="animationDuration"/> seconds of unscaled time, so they also run while the game is
/// paused. A hidden panel is neither drawn nor hit by pointers; a panel that is on its way out is
/// still drawn but no longer hit. A panel that uses a background borrows one from the nearest
/// <see cref="IUiManager"/> among its parents while it is open and places it right under itself.
/// </summary>
public sealed class UIPanel : Behaviour
{
    /// <summary>Deactivate the object at the end of the one-argument <see cref="Hide(bool)"/>.</summary>
    public bool disableWhenHidden;
    /// <summary>Borrow a dimming background while open.</summary>
    public bool useBackground;
    /// <summary>Whether the panel starts shown; a panel that starts hidden is active but invisible until shown.</summary>
    public bool visibleAtStart = true;
    public PanelAnimation animation = PanelAnimation.FadeAndScale;
    public float animationDuration = 0.2f;
    /// <summary>Scale of the panel when fully out (for the scale animations).</summary>
    public float hiddenScale = 0.85f;

    public UIEvent onShowStart = new();
    public UIEvent onShowFinish = new();
    public UIEvent onHideStart = new();
    public UIEvent onHideFinish = new();

    private bool _ready;
    private bool _visible;
    private float _progress;
    private Tween? _tween;
    private UIBackground? _background;
    private IUiManager? _lender;

    /// <summary>True from a show until the next hide.</summary>
    public bool isVisible { get { Ready(); return _visible; } }

    /// <summary>True while a show or hide animation runs.</summary>
    public bool IsAnimating => _tween.IsRunning();

    /// <summary>The background borrowed while open, or null.</summary>
    public UIBackground? Background => _background;

    /// <summary>0 fully out, 1 fully in.</summary>
    public float Progress { get { Ready(); return _progress; } }

    internal bool IsDrawn { get { Ready(); return _visible || _progress > 0f; } }

    internal float AnimatedAlpha => animation is PanelAnimation.Fade or PanelAnimation.FadeAndScale ? Progress : (IsDrawn ? 1f : 0f);

    internal float AnimatedScale
    {
        get
        {
            if (animation is not (PanelAnimation.Scale or PanelAnimation.FadeAndScale)) return 1f;
            float p = Progress;
            return hiddenScale + (1f - hiddenScale) * p;
        }
    }

    private void Ready()
    {
        if (_ready) return;
        _ready = true;
        _visible = visibleAtStart;
        _progress = visibleAtStart ? 1f : 0f;
    }

    protected override void Awake() => Ready();

    /// <summary>Brings the panel in, at once or animated; activates its object when it is inactive.</summary>
    public void Show(bool instantAction)
    {
        Ready();
        bool was = _visible;
        if (!GameObject.ActiveSelf) GameObject.SetActive(true);
        _visible = true;
        if (!was && useBackground) Borrow(instantAction);
        if (was && !IsAnimating && _progress >= 1f) return;
        Kill();
        onShowStart.Invoke();
        if (instantAction || !Animates())
        {
            _progress = 1f;
            onShowFinish.Invoke();
            return;
        }
        _tween = Tweens.Float(_progress, 1f, animationDuration * (1f - _progress), v => _progress = v)
            .SetEase(Ease.OutQuad).SetIgnoreTimeScale().SetLink(this)
            .OnComplete(() => onShowFinish.Invoke());
    }

    /// <summary>Takes the panel out, at once or animated, deactivating it afterwards when <paramref name="shouldDisable"/>.</summary>
    public void Hide(bool instantAction, bool shouldDisable)
    {
        Ready();
        bool was = _visible;
        _visible = false;
        if (was) GiveBack(instantAction);
        if (!was && !IsAnimating && _progress <= 0f)
        {
            if (shouldDisable && GameObject.ActiveSelf) GameObject.SetActive(false);
            return;
        }
        Kill();
        onHideStart.Invoke();
        if (instantAction || !Animates())
        {
            _progress = 0f;
            Finish(shouldDisable);
            return;
        }
        _tween = Tweens.Float(_progress, 0f, animationDuration * _progress, v => _progress = v)
            .SetEase(Ease.InQuad).SetIgnoreTimeScale().SetLink(this)
            .OnComplete(() => Finish(shouldDisable));
    }

    /// <summary>Takes the panel out, deactivating it afterwards when <see cref="disableWhenHidden"/> is set.</summary>
    public void Hide(bool instantAction) => Hide(instantAction, disableWhenHidden);

    private bool Animates() => animation != PanelAnimation.None && animationDuration > 0f && GameObject.ActiveInHierarchy;

    private void Finish(bool shouldDisable)
    {
        if (shouldDisable && GameObject.ActiveSelf) GameObject.SetActive(false);
        onHideFinish.Invoke();
    }

    private void Kill()
    {
        _tween?.Kill();
        _tween = null;
    }

    private void Borrow(bool instant)
    {
        var manager = Transform.Parent?.GameObject.GetComponentInParent<IUiManager>();
        if (manager == null)
        {
            Log.Warning($"Panel \"{Name}\" uses a background, but none of its parents lends backgrounds");
            return;
        }
        UIBackground? bg;
        try { bg = manager.GetBackgroundPanel(); }
        catch (Exception ex)
        {
            Log.Error($"Panel \"{Name}\" could not get a background: {ex.GetType().Name}: {ex.Message}");
            return;
        }
        if (!EngineObject.IsAlive(bg) || bg!.uiElement == null) return;
        _background = bg;
        _lender = manager;
        var bt = bg.Transform;
        var parent = Transform.Parent;
        if (parent != null && !ReferenceEquals(bt, Transform))
        {
            if (!ReferenceEquals(bt.Parent, parent)) bt.SetParent(parent, false);
            bt.SetAsLastSibling();
            bt.SetSiblingIndex(Transform.GetSiblingIndex());
        }
        bg.uiElement.Show(instant);
    }

    private void GiveBack(bool instant)
    {
        var bg = _background;
        var lender = _lender;
        _background = null;
        _lender = null;
        if (bg == null || lender == null || !EngineObject.IsAlive(bg)) return;
        try { lender.HideBackgroundPanel(bg, instant); }
        catch (Exception ex) { Log.Error($"Panel \"{Name}\" could not give its background back: {ex.GetType().Name}: {ex.Message}"); }
    }
}
