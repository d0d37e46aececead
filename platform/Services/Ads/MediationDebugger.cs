using Strata.Services.Internal;

namespace Strata.Services.Ads;

/// <summary>One ad unit as the mediation debugger lists it. The ad unit id is masked.</summary>
public sealed record MediationDebuggerRow(AdFormat Format, string MaskedAdUnitId, string State, string NetworkName, string LastError);

/// <summary>
/// The mediation debugger: a panel the desktop draws while <see cref="IsOpen"/> is set, showing the SDK's
/// state. The SDK key and the ad unit ids are shown masked.
/// </summary>
public sealed class MediationDebugger
{
    private readonly AdMediationState owner;

    internal MediationDebugger(AdMediationState owner) => this.owner = owner;

    public bool IsOpen { get; internal set; }

    /// <summary>The desktop calls this when the panel's close button is pressed.</summary>
    public void Close()
    {
        IsOpen = false;
        owner.UpdateCover();
    }

    public string SdkVersion => AdMediationSdk.Version;
    public string MaskedSdkKey => owner.SdkKey.ToString();
    public bool IsInitialized => owner.IsInitialized;
    public string CountryCode => owner.Configuration?.CountryCode ?? "";
    public bool TestMode => owner.Settings.TestMode;
    public float ScreenDensity => AdMediationSdk.ScreenDensity;
    public IReadOnlyList<string> Networks => owner.Settings.Networks;

    /// <summary>Every ad unit the game has used so far, full-screen units first, in order of first use.</summary>
    public IReadOnlyList<MediationDebuggerRow> AdUnits => owner.DebuggerRows();

    /// <summary>The panel's lines of text, for a plain rendering.</summary>
    public IReadOnlyList<string> Lines()
    {
        var lines = new List<string>
        {
            $"Mediation debugger  ·  SDK {SdkVersion}",
            $"SDK key: {MaskedSdkKey}",
            $"Initialised: {(IsInitialized ? "yes" : "no")}   Country: {(CountryCode.Length > 0 ? CountryCode : "-")}   Test mode: {(TestMode ? "on" : "off")}",
            $"Screen density: {ScreenDensity:0.###}",
            $"Networks: {string.Join(", ", Networks)}",
        };
        foreach (var row in AdUnits)
            lines.Add($"{row.Format,-12} {row.MaskedAdUnitId,-16} {row.State,-10} {row.NetworkName} {row.LastError}".TrimEnd());
        return lines;
    }

    /// <summary>Where the panel is drawn, in screen pixels (top-left origin).</summary>
    public AdRect PanelRect
    {
        get
        {
            float unit = AdSurfaces.Unit;
            float width = Math.Min(Strata.Engine.Screen.Width - 40 * unit, 900 * unit);
            float height = Math.Min(Strata.Engine.Screen.Height - 40 * unit, 560 * unit);
            return new AdRect((Strata.Engine.Screen.Width - width) / 2, (Strata.Engine.Screen.Height - height) / 2, width, height);
        }
    }

    /// <summary>Where the panel's close button is drawn, in screen pixels.</summary>
    public AdRect CloseButtonRect
    {
        get
        {
            var panel = PanelRect;
            float unit = AdSurfaces.Unit;
            float width = 160 * unit, height = 48 * unit;
            return new AdRect(panel.X + (panel.Width - width) / 2, panel.Bottom - height - 16 * unit, width, height);
        }
    }

    internal static string MaskUnit(string unit) => Secret.Mask(unit);
}
