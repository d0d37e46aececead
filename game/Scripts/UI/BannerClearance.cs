using Strata.Engine;
using Strata.Services.Ads;
using Strata.UI;

/// <summary>
/// Keeps a HUD area's bottom edge above the banner advertisement's strip along the bottom of the window.
/// The strip is a fixed number of density-independent units tall, so it covers more of the canvas in a
/// small window than in a large one; the area's bottom inset is never less than <see cref="minimum"/>.
/// The area fills its parent but for that inset.
/// </summary>
public class BannerClearance : Behaviour
{
    /// <summary>The least bottom inset, in canvas units.</summary>
    public float minimum;

    /// <summary>Canvas units kept between the strip and the area.</summary>
    public float margin = 12f;

    private RectTransform? _rect;
    private Canvas? _canvas;
    private float _applied = float.NaN;

    protected override void Awake()
    {
        _rect = GetComponent<RectTransform>();
        _canvas = GetComponentInParent<Canvas>();
        Apply();
    }

    protected override void LateUpdate() => Apply();

    /// <summary>The bottom inset for a canvas scale of <paramref name="pixelsPerUnit"/> at a screen density.</summary>
    public float Inset(float pixelsPerUnit, float density)
    {
        if (!(pixelsPerUnit > 0f) || !float.IsFinite(pixelsPerUnit)) return minimum;
        float strip = AdViewLayout.LeaderboardHeight * density / pixelsPerUnit;
        return MathF.Max(minimum, strip + margin);
    }

    private void Apply()
    {
        if (_rect == null) return;
        float inset = Inset(_canvas != null ? _canvas.ScaleFactor : 1f, AdMediationSdk.ScreenDensity);
        if (inset == _applied) return;
        _applied = inset;
        _rect.Stretch(bottom: inset);
    }
}
