using System.Text.Json;
using Strata.Engine;
using Strata.Services.Internal;

namespace Strata.Services.Analytics;

/// <summary>
/// The mobile analytics SDK, simulated. It has an asynchronous dependency check whose result arrives on the
/// main thread in a later frame, and takes events with text, 64-bit integer and double parameters, user
/// properties and screen views (the event <see cref="EventScreenView"/> with <see cref="ParameterScreenName"/>).
/// Everything it receives is appended to a JSON-lines file under the persistent data path
/// ("sdk/analytics.jsonl"), one object per call, so a person can follow the funnel; in test mode it is
/// also kept in <see cref="Records"/>. A failing write is a warning, never an exception.
/// </summary>
public static class AnalyticsSdk
{
    /// <summary>The standard screen-view event.</summary>
    public const string EventScreenView = "screen_view";

    /// <summary>The standard screen-name parameter of the screen-view event.</summary>
    public const string ParameterScreenName = "screen_name";

    /// <summary>The folder, under the persistent data path, of the SDK stand-ins' files.</summary>
    public const string Folder = "sdk";

    private static AnalyticsSettings settings = new();
    private static JsonLinesFile file = new(Folder, settings.FileName, "Analytics");
    private static readonly List<AnalyticsRecord> records = new();
    private static int generation;

    // A reset of the engine starts the SDK afresh, keeping its settings.
    static AnalyticsSdk() => Strata.Engine.Engine.ResetHandlers += () => Reset(settings);

    /// <summary>Replaces the SDK's behaviour and forgets every record and pending check.</summary>
    public static void Reset(AnalyticsSettings? newSettings = null)
    {
        settings = newSettings ?? new AnalyticsSettings();
        file = new JsonLinesFile(Folder, string.IsNullOrWhiteSpace(settings.FileName) ? "analytics.jsonl" : settings.FileName, "Analytics");
        records.Clear();
        generation++;
    }

    public static AnalyticsSettings Settings => settings;

    /// <summary>Everything received, in order (test mode only).</summary>
    public static IReadOnlyList<AnalyticsRecord> Records => records;

    /// <summary>The events received, in order (test mode only).</summary>
    public static IReadOnlyList<AnalyticsRecord> Events => records.Where(r => r.Kind == AnalyticsRecordKind.Event).ToList();

    /// <summary>The file everything is written to.</summary>
    public static string LogFilePath => file.FullPath;

    /// <summary>
    /// Checks, and fixes where it can, what the SDK depends on. The check takes a while; then
    /// <paramref name="onCompleted"/> runs on the main thread with the status.
    /// </summary>
    public static void CheckAndFixDependencies(Action<DependencyStatus> onCompleted)
    {
        ArgumentNullException.ThrowIfNull(onCompleted);
        int startedIn = generation;
        var result = settings.DependencyCheckResult;
        Dispatch.Later(settings.DependencyCheckSeconds, () =>
        {
            if (startedIn != generation) return;
            Keep(AnalyticsRecordKind.DependencyCheck, "dependency_check", [], result.ToString());
            Dispatch.Raise(onCompleted, "Analytics: dependency check", result);
        });
    }

    public static void LogEvent(string name) => Event(name, []);

    public static void LogEvent(string name, string parameterName, string? value) =>
        Event(name, [new AnalyticsParameter(parameterName, value)]);

    public static void LogEvent(string name, string parameterName, long value) =>
        Event(name, [new AnalyticsParameter(parameterName, value)]);

    public static void LogEvent(string name, string parameterName, int value) =>
        Event(name, [new AnalyticsParameter(parameterName, (long)value)]);

    public static void LogEvent(string name, string parameterName, double value) =>
        Event(name, [new AnalyticsParameter(parameterName, value)]);

    /// <summary>An event with a list of parameters, kept in their order.</summary>
    public static void LogEvent(string name, params AnalyticsParameter[]? parameters) =>
        Event(name, parameters ?? []);

    /// <summary>Sets a user property; a null value clears it.</summary>
    public static void SetUserProperty(string name, string? value)
    {
        if (string.IsNullOrWhiteSpace(name))
        {
            Log.Warning("Analytics: a user property without a name is ignored.");
            return;
        }
        Keep(AnalyticsRecordKind.UserProperty, name, [], value);
    }

    private static void Event(string name, AnalyticsParameter[] parameters)
    {
        if (string.IsNullOrWhiteSpace(name))
        {
            Log.Warning("Analytics: an event without a name is ignored.");
            return;
        }
        var kept = new List<AnalyticsParameter>(parameters.Length);
        foreach (var p in parameters)
        {
            if (string.IsNullOrWhiteSpace(p.Name))
            {
                Log.Warning($"Analytics: a parameter without a name in event \"{name}\" is left out.");
                continue;
            }
            kept.Add(p);
        }
        Keep(AnalyticsRecordKind.Event, name, kept, null);
    }

    private static void Keep(AnalyticsRecordKind kind, string name, IReadOnlyList<AnalyticsParameter> parameters, string? value)
    {
        if (settings.Record)
            records.Add(new AnalyticsRecord(kind, name, parameters, value, (int)Time.FrameCount));
        if (settings.WriteToFile)
            file.Append(w => Write(w, kind, name, parameters, value));
    }

    private static void Write(Utf8JsonWriter w, AnalyticsRecordKind kind, string name, IReadOnlyList<AnalyticsParameter> parameters, string? value)
    {
        w.WriteString("kind", kind switch
        {
            AnalyticsRecordKind.Event => "event",
            AnalyticsRecordKind.UserProperty => "user_property",
            _ => "dependency_check",
        });
        w.WriteString("name", name);
        switch (kind)
        {
            case AnalyticsRecordKind.Event:
                w.WriteStartArray("params");
                foreach (var p in parameters)
                {
                    w.WriteStartObject();
                    w.WriteString("name", p.Name);
                    switch (p.Kind)
                    {
                        case AnalyticsValueKind.String:
                            w.WriteString("type", "string");
                            w.WriteString("value", p.StringValue);
                            break;
                        case AnalyticsValueKind.Long:
                            w.WriteString("type", "long");
                            w.WriteNumber("value", p.LongValue);
                            break;
                        default:
                            w.WriteString("type", "double");
                            JsonLinesFile.WriteDouble(w, "value", p.DoubleValue);
                            break;
                    }
                    w.WriteEndObject();
                }
                w.WriteEndArray();
                break;
            case AnalyticsRecordKind.UserProperty:
                w.WriteString("value", value);
                break;
            default:
                w.WriteString("status", value);
                break;
        }
    }
}
