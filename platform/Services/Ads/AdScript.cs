namespace Strata.Services.Ads;

/// <summary>How one scripted load ends.</summary>
public enum LoadOutcomeKind
{
    Fill,
    Fail,
    /// <summary>The request is never answered.</summary>
    NoAnswer,
}

/// <summary>A scripted answer to one load request.</summary>
public sealed record LoadOutcome
{
    private LoadOutcome() { }

    public LoadOutcomeKind Kind { get; private init; }
    public double LatencySeconds { get; private init; }
    public double? Revenue { get; private init; }
    public string? NetworkName { get; private init; }
    public AdErrorCode ErrorCode { get; private init; }
    public string ErrorMessage { get; private init; } = "";

    /// <summary>The load succeeds after <paramref name="latencySeconds"/>, optionally with a fixed revenue and network.</summary>
    public static LoadOutcome Fill(double latencySeconds = 0, double? revenue = null, string? network = null) =>
        new() { Kind = LoadOutcomeKind.Fill, LatencySeconds = latencySeconds, Revenue = revenue, NetworkName = network };

    /// <summary>The load fails after <paramref name="latencySeconds"/> with no fill.</summary>
    public static LoadOutcome NoFill(double latencySeconds = 0) =>
        Fail(AdErrorCode.NoFill, "No fill", latencySeconds);

    /// <summary>The load fails after <paramref name="latencySeconds"/> with the given error.</summary>
    public static LoadOutcome Fail(AdErrorCode code, string message, double latencySeconds = 0) =>
        new() { Kind = LoadOutcomeKind.Fail, LatencySeconds = latencySeconds, ErrorCode = code, ErrorMessage = message };

    /// <summary>The load is never answered.</summary>
    public static LoadOutcome NoAnswer { get; } = new() { Kind = LoadOutcomeKind.NoAnswer };
}

/// <summary>A scripted answer to one show request of a ready advertisement.</summary>
public sealed record DisplayOutcome
{
    private DisplayOutcome() { }

    public bool Succeeds { get; private init; }
    public AdErrorCode ErrorCode { get; private init; }
    public string ErrorMessage { get; private init; } = "";

    public static DisplayOutcome Succeed { get; } = new() { Succeeds = true };

    public static DisplayOutcome Fail(AdErrorCode code = AdErrorCode.DisplayFailed, string message = "The advertisement could not be presented") =>
        new() { Succeeds = false, ErrorCode = code, ErrorMessage = message };
}

/// <summary>
/// Outcomes queued for the next requests. A request takes the first outcome queued for its ad unit id,
/// else the first queued for its format, else draws one from the settings' fill rate and latency.
/// </summary>
public sealed class AdScript
{
    private readonly Dictionary<string, Queue<LoadOutcome>> loadsByUnit = new(StringComparer.Ordinal);
    private readonly Dictionary<AdFormat, Queue<LoadOutcome>> loadsByFormat = new();
    private readonly Dictionary<string, Queue<DisplayOutcome>> displaysByUnit = new(StringComparer.Ordinal);
    private readonly Dictionary<AdFormat, Queue<DisplayOutcome>> displaysByFormat = new();

    public AdScript EnqueueLoad(string adUnitId, params LoadOutcome[] outcomes) => Add(loadsByUnit, adUnitId, outcomes);
    public AdScript EnqueueLoad(AdFormat format, params LoadOutcome[] outcomes) => Add(loadsByFormat, format, outcomes);
    public AdScript EnqueueDisplay(string adUnitId, params DisplayOutcome[] outcomes) => Add(displaysByUnit, adUnitId, outcomes);
    public AdScript EnqueueDisplay(AdFormat format, params DisplayOutcome[] outcomes) => Add(displaysByFormat, format, outcomes);

    /// <summary>Drops every queued outcome.</summary>
    public void Clear()
    {
        loadsByUnit.Clear();
        loadsByFormat.Clear();
        displaysByUnit.Clear();
        displaysByFormat.Clear();
    }

    internal LoadOutcome? NextLoad(AdFormat format, string unit) => Take(loadsByUnit, unit) ?? Take(loadsByFormat, format);
    internal DisplayOutcome? NextDisplay(AdFormat format, string unit) => Take(displaysByUnit, unit) ?? Take(displaysByFormat, format);

    private AdScript Add<TKey, T>(Dictionary<TKey, Queue<T>> table, TKey key, T[] outcomes) where TKey : notnull
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!table.TryGetValue(key, out var queue))
            table[key] = queue = new Queue<T>();
        foreach (var outcome in outcomes)
            queue.Enqueue(outcome ?? throw new ArgumentNullException(nameof(outcomes)));
        return this;
    }

    private static T? Take<TKey, T>(Dictionary<TKey, Queue<T>> table, TKey key) where TKey : notnull where T : class =>
        table.TryGetValue(key, out var queue) && queue.Count > 0 ? queue.Dequeue() : null;
}
