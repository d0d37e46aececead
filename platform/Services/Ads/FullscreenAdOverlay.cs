using Strata.Engine;

namespace Strata.Services.Ads;

/// <summary>
/// The full-screen advertisement on screen, as the desktop draws it over the game: what it is, the seconds
/// left of its countdown, whether the close button works and, for rewarded, whether the reward is earned.
/// The desktop calls <see cref="Close"/> when the close button is pressed and <see cref="Click"/> when the
/// advertisement itself is clicked. While it shows, the game's time scale is 0 and
/// <see cref="AdMediationSdk.IsFullscreenAdShowing"/> is set so the game gets no input.
/// </summary>
public sealed class FullscreenAdOverlay
{
    private readonly AdMediationState owner;

    internal FullscreenAdOverlay(AdMediationState owner, AdFormat format, AdInfo info, AdFormatSettings settings, double openedAt)
    {
        this.owner = owner;
        Format = format;
        Info = info;
        CountdownSeconds = Math.Max(0, settings.CountdownSeconds);
        CanCloseDuringCountdown = settings.CanCloseDuringCountdown;
        OpenedAt = openedAt;
    }

    public AdFormat Format { get; }
    public string AdUnitId => Info.AdUnitId;
    public string Placement => Info.Placement;
    public string NetworkName => Info.NetworkName;
    public AdInfo Info { get; }

    /// <summary>Length of the countdown, seconds (for rewarded: until the reward).</summary>
    public double CountdownSeconds { get; }

    /// <summary>Seconds left of the countdown, in real time (the game's time is stopped); 0 once it ended.</summary>
    public double SecondsLeft => CountdownEnded ? 0 : Math.Clamp(CountdownSeconds - (AdMediationState.Now - OpenedAt), 0, CountdownSeconds);

    /// <summary>Whether the countdown has run out.</summary>
    public bool CountdownEnded { get; internal set; }

    /// <summary>Whether the close button works now.</summary>
    public bool CanClose => !IsClosing && (CountdownEnded || CanCloseDuringCountdown);

    /// <summary>Whether closing now forfeits the reward of a rewarded advertisement.</summary>
    public bool ClosingForfeitsReward => IsRewarded && !RewardEarned;

    public bool IsRewarded => Format == AdFormat.Rewarded;

    /// <summary>Rewarded only: set when the countdown ran out and the reward was granted.</summary>
    public bool RewardEarned { get; internal set; }

    /// <summary>Set once the close button was accepted; the overlay goes away at the start of the next frame.</summary>
    public bool IsClosing { get; internal set; }

    /// <summary>Presses the close button. Returns false, doing nothing, when it does not work yet.</summary>
    public bool Close() => owner.CloseOverlay(this);

    /// <summary>Clicks the advertisement.</summary>
    public void Click() => owner.ClickOverlay(this);

    /// <summary>Where the close button is drawn, in screen pixels (top-left origin).</summary>
    public AdRect CloseButtonRect
    {
        get
        {
            float unit = AdSurfaces.Unit;
            float size = 56 * unit, margin = 20 * unit;
            return new AdRect(Screen.Width - margin - size, margin, size, size);
        }
    }

    /// <summary>Where the advertisement's creative is drawn, in screen pixels; a click inside it is a click on the ad.</summary>
    public AdRect CreativeRect
    {
        get
        {
            float w = Screen.Width, h = Screen.Height;
            float width = Math.Min(w * 0.7f, h * 1.2f), height = Math.Min(h * 0.6f, width * 0.75f);
            return new AdRect((w - width) / 2, (h - height) / 2, width, height);
        }
    }

    internal double OpenedAt { get; }
    internal bool CanCloseDuringCountdown { get; }
}
