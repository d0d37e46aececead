namespace Strata.Services.Analytics;

/// <summary>The result of the analytics SDK's dependency check.</summary>
public enum DependencyStatus
{
    /// <summary>Everything the SDK needs is present: it can be used.</summary>
    Available,
    /// <summary>A required component is turned off on the device.</summary>
    Disabled,
    /// <summary>A required component is present but broken.</summary>
    Invalid,
    /// <summary>A required component is missing.</summary>
    Missing,
    /// <summary>The SDK lacks a permission it needs.</summary>
    PermissionDenied,
    /// <summary>A required component is being updated.</summary>
    Updating,
    /// <summary>A required component must be updated first.</summary>
    UpdateRequired,
    /// <summary>Anything else.</summary>
    Other,
}

/// <summary>The kind of an analytics parameter's value.</summary>
public enum AnalyticsValueKind
{
    String,
    Long,
    Double,
}

/// <summary>One event parameter: a name with a text, 64-bit integer or double value.</summary>
public readonly record struct AnalyticsParameter
{
    public AnalyticsParameter(string name, string? value)
    {
        Name = name;
        Kind = AnalyticsValueKind.String;
        StringValue = value;
    }

    public AnalyticsParameter(string name, long value)
    {
        Name = name;
        Kind = AnalyticsValueKind.Long;
        LongValue = value;
    }

    public AnalyticsParameter(string name, double value)
    {
        Name = name;
        Kind = AnalyticsValueKind.Double;
        DoubleValue = value;
    }

    public string Name { get; }
    public AnalyticsValueKind Kind { get; }
    public string? StringValue { get; }
    public long LongValue { get; }
    public double DoubleValue { get; }

    /// <summary>The value as an object: a string, a long or a double.</summary>
    public object? Value => Kind switch
    {
        AnalyticsValueKind.String => StringValue,
        AnalyticsValueKind.Long => LongValue,
        _ => DoubleValue,
    };

    public override string ToString() => $"{Name}={Value}";
}

/// <summary>What an analytics record is.</summary>
public enum AnalyticsRecordKind
{
    Event,
    UserProperty,
    DependencyCheck,
}

/// <summary>
/// One thing the analytics SDK received, as it is kept in test mode and written to its file.
/// An event has a name and parameters; a user property a name and a value (null clears it);
/// a dependency check the status name as its value.
/// </summary>
public sealed record AnalyticsRecord(AnalyticsRecordKind Kind, string Name, IReadOnlyList<AnalyticsParameter> Parameters, string? Value, int Frame)
{
    /// <summary>The parameter of a name, or null.</summary>
    public AnalyticsParameter? Parameter(string name)
    {
        foreach (var p in Parameters)
            if (p.Name == name) return p;
        return null;
    }

    public override string ToString() => Kind switch
    {
        AnalyticsRecordKind.Event => Parameters.Count == 0 ? Name : $"{Name}({string.Join(", ", Parameters)})",
        _ => $"{Kind} {Name}={Value}",
    };
}

/// <summary>How the simulated analytics SDK behaves.</summary>
public sealed class AnalyticsSettings
{
    /// <summary>Seconds the dependency check takes.</summary>
    public double DependencyCheckSeconds { get; set; } = 0.5;

    /// <summary>The status the dependency check ends with.</summary>
    public DependencyStatus DependencyCheckResult { get; set; } = DependencyStatus.Available;

    /// <summary>Write everything received to the JSON-lines file.</summary>
    public bool WriteToFile { get; set; } = true;

    /// <summary>Keep everything received in <see cref="AnalyticsSdk.Records"/> (test mode).</summary>
    public bool Record { get; set; }

    /// <summary>File name under the "sdk" folder of the persistent data path.</summary>
    public string FileName { get; set; } = "analytics.jsonl";
}
