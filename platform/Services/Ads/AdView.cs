using Strata.Engine;

namespace Strata.Services.Ads;

/// <summary>
/// A banner or medium rectangle created in the SDK, as the desktop draws it: its place on the screen
/// (worked out from the current screen size and density at every read, so it follows window resizes),
/// whether it is on screen, its background colour and the advertisement it holds.
/// </summary>
public sealed class AdView
{
    private readonly AdMediationState owner;
    private readonly Dictionary<string, string> extras = new(StringComparer.Ordinal);

    internal AdView(AdMediationState owner, AdFormat format, string adUnitId)
    {
        this.owner = owner;
        Format = format;
        AdUnitId = adUnitId;
    }

    public AdFormat Format { get; }
    public string AdUnitId { get; }

    /// <summary>The named place, or null while the view stands at an x and y in dp.</summary>
    public AdViewPosition? Position { get; private set; }

    /// <summary>The top-left corner in dp when the view stands at an x and y; else null.</summary>
    public (float X, float Y)? PositionDp { get; private set; }

    /// <summary>Whether the game asked to show the view (and has not hidden it since).</summary>
    public bool IsShown { get; internal set; }

    /// <summary>Whether the view holds an advertisement.</summary>
    public bool IsLoaded => Ad is not null;

    /// <summary>Whether the desktop should draw it: shown and loaded.</summary>
    public bool IsOnScreen => IsShown && IsLoaded && owner.IsAlive;

    /// <summary>The advertisement on the view, once loaded.</summary>
    public AdInfo? Ad { get; internal set; }

    /// <summary>The background colour set for the view; null when none was set.</summary>
    public Color? BackgroundColor { get; internal set; }

    /// <summary>The view's extra parameters, as set.</summary>
    public IReadOnlyDictionary<string, string> ExtraParameters => extras;

    /// <summary>Whether the "adaptive_banner" extra parameter is "true" (banners only).</summary>
    public bool IsAdaptive =>
        Format == AdFormat.Banner && extras.TryGetValue(AdMediationSdk.AdaptiveBannerParameter, out var v) &&
        string.Equals(v, "true", StringComparison.OrdinalIgnoreCase);

    /// <summary>The view's size in dp.</summary>
    public (float Width, float Height) SizeDp
    {
        get
        {
            if (Format == AdFormat.Mrec) return (AdViewLayout.MrecWidth, AdViewLayout.MrecHeight);
            float density = AdMediationSdk.ScreenDensity;
            return AdViewLayout.BannerSize(Screen.Width / density, IsAdaptive);
        }
    }

    /// <summary>The advertisement's rectangle in screen pixels.</summary>
    public AdRect Rect
    {
        get
        {
            float density = AdMediationSdk.ScreenDensity;
            var (wdp, hdp) = SizeDp;
            float w = wdp * density, h = hdp * density;
            if (PositionDp is { } at) return AdViewLayout.At(at.X, at.Y, w, h, density);
            return AdViewLayout.Place(Position ?? AdViewPosition.BottomCenter, w, h, Screen.Width, Screen.Height);
        }
    }

    /// <summary>
    /// The rectangle to fill with <see cref="BackgroundColor"/>: for a banner the full-width strip it stands in,
    /// for a medium rectangle the rectangle itself.
    /// </summary>
    public AdRect BackgroundRect
    {
        get
        {
            var rect = Rect;
            return Format == AdFormat.Banner ? new AdRect(0, rect.Y, Screen.Width, rect.Height) : rect;
        }
    }

    /// <summary>The desktop calls this when the player clicks the view while it is on screen.</summary>
    public void Click() => owner.ClickView(this);

    internal bool Impressed { get; set; }
    internal int LoadGeneration { get; set; }
    internal bool Loading { get; set; }
    internal AdError? LastError { get; set; }

    internal void PlaceAt(AdViewPosition position)
    {
        Position = position;
        PositionDp = null;
    }

    internal void PlaceAt(float xDp, float yDp)
    {
        Position = null;
        PositionDp = (xDp, yDp);
    }

    internal void SetExtra(string key, string value) => extras[key] = value;
}
