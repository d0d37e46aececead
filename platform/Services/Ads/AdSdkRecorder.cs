namespace Strata.Services.Ads;

/// <summary>Whether a recorded entry is a call into the SDK or a callback out of it.</summary>
public enum AdSdkEntryKind
{
    Call,
    Callback,
}

/// <summary>
/// One recorded SDK call or delivered callback. <see cref="Name"/> is the SDK method
/// (e.g. "LoadInterstitial", "CreateBanner") or the callback (e.g. "Interstitial.Loaded").
/// </summary>
public sealed record AdSdkEntry(AdSdkEntryKind Kind, string Name, string? AdUnitId, IReadOnlyList<object?> Arguments, int Frame)
{
    public override string ToString() =>
        $"[{Frame}] {Kind} {Name}({string.Join(", ", Arguments.Select(a => a?.ToString() ?? "null"))})";
}

/// <summary>
/// The SDK's test mode: when <see cref="AdSimulationSettings.RecordCalls"/> is set, every call made into
/// the SDK and every callback it delivers is kept here, in order, with the frame it happened in.
/// The SDK key is recorded masked.
/// </summary>
public sealed class AdSdkRecorder
{
    private readonly List<AdSdkEntry> entries = new();

    internal AdSdkRecorder(bool enabled) => Enabled = enabled;

    public bool Enabled { get; }

    public IReadOnlyList<AdSdkEntry> Entries => entries;

    /// <summary>The calls made into the SDK, optionally only those of one method.</summary>
    public IReadOnlyList<AdSdkEntry> Calls(string? name = null) =>
        entries.Where(e => e.Kind == AdSdkEntryKind.Call && (name is null || e.Name == name)).ToList();

    /// <summary>The callbacks delivered, optionally only those of one name (e.g. "Rewarded.ReceivedReward").</summary>
    public IReadOnlyList<AdSdkEntry> Callbacks(string? name = null) =>
        entries.Where(e => e.Kind == AdSdkEntryKind.Callback && (name is null || e.Name == name)).ToList();

    public void Clear() => entries.Clear();

    internal void Call(string name, string? unit, params object?[] args)
    {
        if (Enabled) entries.Add(new AdSdkEntry(AdSdkEntryKind.Call, name, unit, args, Frame()));
    }

    internal void Callback(string name, string? unit, params object?[] args)
    {
        if (Enabled) entries.Add(new AdSdkEntry(AdSdkEntryKind.Callback, name, unit, args, Frame()));
    }

    private static int Frame() => (int)Strata.Engine.Time.FrameCount;
}
