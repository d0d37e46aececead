using Strata.Engine;
using Strata.Services.Internal;

namespace Strata.Services.Attribution;

/// <summary>One paid advertisement impression, as the attribution SDK takes it.</summary>
public sealed class AdRevenue
{
    /// <param name="source">The mediation platform that served the impression.</param>
    public AdRevenue(string source) => Source = source;

    /// <summary>The mediation platform that served the impression.</summary>
    public string Source { get; }
    /// <summary>The revenue of the impression.</summary>
    public double Revenue { get; set; }
    /// <summary>ISO 4217 code of the revenue's currency, e.g. "USD".</summary>
    public string Currency { get; set; } = "";
    /// <summary>The ad unit that earned it.</summary>
    public string? AdUnit { get; set; }
    /// <summary>The ad network that served it.</summary>
    public string? Network { get; set; }
    /// <summary>The placement it was shown at.</summary>
    public string? Placement { get; set; }

    /// <summary>Sets the revenue and its currency together.</summary>
    public void SetRevenue(double amount, string currency)
    {
        Revenue = amount;
        Currency = currency;
    }

    public override string ToString() => $"{Source} {Revenue} {Currency} network={Network} placement={Placement}";
}

/// <summary>How the simulated attribution SDK behaves.</summary>
public sealed class AttributionSettings
{
    /// <summary>Write every record to the JSON-lines file.</summary>
    public bool WriteToFile { get; set; } = true;

    /// <summary>Keep every record in <see cref="AttributionSdk.Records"/> (test mode).</summary>
    public bool Record { get; set; }

    /// <summary>File name under the "sdk" folder of the persistent data path.</summary>
    public string FileName { get; set; } = "attribution.jsonl";
}

/// <summary>
/// The ad-revenue attribution SDK, simulated: it takes one record per paid impression and appends it to a
/// JSON-lines file under the persistent data path ("sdk/attribution.jsonl"); in test mode it also keeps
/// them in <see cref="Records"/>. A record it cannot take (no source, no currency, a revenue that is not a
/// finite number of zero or more) is refused with a warning; a failing write is a warning, never an exception.
/// </summary>
public static class AttributionSdk
{
    private static AttributionSettings settings = new();
    private static JsonLinesFile file = new(Analytics.AnalyticsSdk.Folder, settings.FileName, "Attribution");
    private static readonly List<AdRevenue> records = new();

    // A reset of the engine starts the SDK afresh, keeping its settings.
    static AttributionSdk() => Strata.Engine.Engine.ResetHandlers += () => Reset(settings);

    /// <summary>Replaces the SDK's behaviour and forgets every kept record.</summary>
    public static void Reset(AttributionSettings? newSettings = null)
    {
        settings = newSettings ?? new AttributionSettings();
        file = new JsonLinesFile(Analytics.AnalyticsSdk.Folder, string.IsNullOrWhiteSpace(settings.FileName) ? "attribution.jsonl" : settings.FileName, "Attribution");
        records.Clear();
    }

    public static AttributionSettings Settings => settings;

    /// <summary>The records taken, in order (test mode only). Each is a copy made when it was tracked.</summary>
    public static IReadOnlyList<AdRevenue> Records => records;

    /// <summary>The file the records are written to.</summary>
    public static string LogFilePath => file.FullPath;

    /// <summary>Tracks one paid impression.</summary>
    public static void TrackAdRevenue(AdRevenue? revenue)
    {
        if (revenue is null)
        {
            Log.Warning("Attribution: an absent ad-revenue record is ignored.");
            return;
        }
        if (string.IsNullOrWhiteSpace(revenue.Source))
        {
            Log.Warning("Attribution: an ad-revenue record without a source is ignored.");
            return;
        }
        if (!double.IsFinite(revenue.Revenue) || revenue.Revenue < 0)
        {
            Log.Warning($"Attribution: an ad-revenue record with revenue {revenue.Revenue} is ignored; it must be a number of zero or more.");
            return;
        }
        if (string.IsNullOrWhiteSpace(revenue.Currency))
        {
            Log.Warning("Attribution: an ad-revenue record without a currency is ignored.");
            return;
        }

        // The caller may reuse its record object; keep what it held now.
        var copy = new AdRevenue(revenue.Source)
        {
            Revenue = revenue.Revenue,
            Currency = revenue.Currency,
            AdUnit = revenue.AdUnit,
            Network = revenue.Network,
            Placement = revenue.Placement,
        };
        if (settings.Record) records.Add(copy);
        if (settings.WriteToFile)
            file.Append(w =>
            {
                w.WriteString("kind", "ad_revenue");
                w.WriteString("source", copy.Source);
                w.WriteNumber("revenue", copy.Revenue);
                w.WriteString("currency", copy.Currency);
                w.WriteString("ad_unit", copy.AdUnit);
                w.WriteString("network", copy.Network);
                w.WriteString("placement", copy.Placement);
            });
    }
}
