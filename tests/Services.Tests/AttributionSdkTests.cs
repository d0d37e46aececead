/*
 * Tests how AttributionSdk records ad revenue and what it refuses. A tracked AdRevenue shows up
 * both as a JSON line in the log file and as an entry in the in-memory Records, and the first test
 * reads both. The second test feeds it unusable records and expects only warnings. ServiceFixture
 * resets the SDK with recording on before each test, so both stores start empty.
 */
using System.Text.Json;
using Strata.Services.Attribution;

namespace Services.Tests;

public sealed class AttributionSdkTests : ServiceFixture
{
    [Fact]
    public void Each_paid_impression_is_one_record_in_its_own_file()
    {
        var revenue = new AdRevenue("Mediator") { Network = "Mediator", AdUnit = "unit-1", Placement = "Rewarded" };
        revenue.SetRevenue(0.0125, "USD");
        AttributionSdk.TrackAdRevenue(revenue);
        // The same object is changed and tracked again, so two distinct records must come from one
        // instance. The currency is left as SetRevenue stored it.
        revenue.Placement = "Banner";
        revenue.Revenue = 0.001;
        AttributionSdk.TrackAdRevenue(revenue);

        // Each line must parse as a JSON document by itself; a record spread over several lines
        // would throw here.
        var lines = File.ReadAllLines(AttributionSdk.LogFilePath).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        Assert.Equal(2, lines.Count);
        var first = lines[0];
        Assert.Equal("ad_revenue", first.GetProperty("kind").GetString());
        Assert.Equal(("Mediator", 0.0125, "USD", "unit-1", "Mediator", "Rewarded"),
            (first.GetProperty("source").GetString(), first.GetProperty("revenue").GetDouble(), first.GetProperty("currency").GetString(),
             first.GetProperty("ad_unit").GetString(), first.GetProperty("network").GetString(), first.GetProperty("placement").GetString()));
        Assert.Equal("Banner", lines[1].GetProperty("placement").GetString());

        // Kept records are copies: reusing the caller's object does not rewrite history.
        Assert.Equal(["Rewarded", "Banner"], AttributionSdk.Records.Select(r => r.Placement));
        Assert.NotEqual(AttributionSdk.LogFilePath, Strata.Services.Analytics.AnalyticsSdk.LogFilePath);
    }

    /// <summary>
    /// Each row holds source, amount, currency and a fragment of the expected warning. Only one
    /// value per row is bad, so the fragment shows which check refused it.
    /// </summary>
    public static TheoryData<string, double, string, string> BadRecords => new()
    {
        { "", 0.01, "USD", "without a source" },
        { "Mediator", double.NaN, "USD", "revenue NaN" },
        { "Mediator", -0.5, "USD", "revenue -0.5" },
        { "Mediator", 0.01, " ", "without a currency" },
    };

    [Theory]
    [MemberData(nameof(BadRecords))]
    public void A_record_it_cannot_take_is_refused_with_a_warning(string source, double amount, string currency, string warning)
    {
        var revenue = new AdRevenue(source);
        revenue.SetRevenue(amount, currency);
        AttributionSdk.TrackAdRevenue(revenue);
        // A null record must also be refused without throwing; its warning is the one containing
        // "absent".
        AttributionSdk.TrackAdRevenue(null);

        Assert.Empty(AttributionSdk.Records);
        // Refusal comes before any writing, so not even an empty log file may exist.
        Assert.False(File.Exists(AttributionSdk.LogFilePath));
        Assert.Contains(LogLines.Warnings, w => w.Contains(warning));
        Assert.Contains(LogLines.Warnings, w => w.Contains("absent"));
    }
}
