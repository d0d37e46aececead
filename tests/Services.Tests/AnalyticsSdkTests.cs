/*
 * Checks the analytics SDK: its delayed dependency check, the records it keeps in memory and the
 * JSON lines it appends to a file. Tests make calls and then compare AnalyticsSdk.Records or
 * Events with the file, which FileLines reads back. Events are written during the call itself, so
 * no frame is needed before reading, whereas the dependency check is answered only as engine time
 * runs. Reset replaces the settings and drops a pending check, but leaves the file as it is.
 */
using System.Text.Json;
using Strata.Engine;
using Strata.Services.Analytics;

namespace Services.Tests;

public sealed class AnalyticsSdkTests : ServiceFixture
{
    /// <summary>
    /// Parses each line on its own, so a line that is not complete JSON fails the test. Clone
    /// detaches the element from its document, so it stays usable after the document is gone.
    /// </summary>
    private static List<JsonElement> FileLines(string path) =>
        File.ReadAllLines(path).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();

    [Fact]
    public void The_dependency_check_answers_on_the_main_thread_in_a_later_frame()
    {
        AnalyticsSdk.Reset(new AnalyticsSettings { DependencyCheckSeconds = 0.5, Record = true });
        var answers = new List<(DependencyStatus Status, int Frame, int Thread)>();
        bool inCall = true;
        AnalyticsSdk.CheckAndFixDependencies(s => answers.Add((s, Time.FrameCount, Environment.CurrentManagedThreadId)));
        inCall = false;
        Assert.False(inCall);
        // The check must not answer from within the call itself.
        Assert.Empty(answers);

        Run(0.4);
        Assert.Empty(answers);
        // Brings the total to 0.6 seconds, past the delay of 0.5 that the earlier run of 0.4
        // stopped short of.
        Run(0.2);

        var answer = Assert.Single(answers);
        Assert.Equal(DependencyStatus.Available, answer.Status);
        Assert.Equal(Environment.CurrentManagedThreadId, answer.Thread);
        Assert.True(answer.Frame > 1);
    }

    [Theory]
    [InlineData(DependencyStatus.Missing)]
    [InlineData(DependencyStatus.UpdateRequired)]
    public void A_scripted_dependency_failure_reports_its_status_and_is_written_by_name(DependencyStatus failure)
    {
        // Even with a delay of 0 the answer is awaited for a frame. The file has to hold the name
        // of the status and not its number.
        AnalyticsSdk.Reset(new AnalyticsSettings { DependencyCheckSeconds = 0, DependencyCheckResult = failure });
        DependencyStatus? got = null;
        AnalyticsSdk.CheckAndFixDependencies(s => got = s);
        Frame();

        Assert.Equal(failure, got);
        var line = Assert.Single(FileLines(AnalyticsSdk.LogFilePath));
        Assert.Equal("dependency_check", line.GetProperty("kind").GetString());
        Assert.Equal(failure.ToString(), line.GetProperty("status").GetString());
    }

    [Fact]
    public void A_reset_drops_a_pending_dependency_check()
    {
        AnalyticsSdk.Reset(new AnalyticsSettings { DependencyCheckSeconds = 1 });
        bool answered = false;
        AnalyticsSdk.CheckAndFixDependencies(_ => answered = true);
        AnalyticsSdk.Reset(new AnalyticsSettings());
        // Runs well beyond the one second delay, so a check that had survived the reset would have
        // answered by now.
        Run(2);
        Assert.False(answered);
    }

    [Fact]
    public void Every_call_is_one_json_line_with_time_name_and_typed_parameters_in_order()
    {
        // Moves the clock and the frame count off zero, which the checks on realtime and frame
        // below rely on.
        Run(0.1);
        AnalyticsSdk.LogEvent("AdsInter_CallLoad");
        AnalyticsSdk.LogEvent("upgrade", "type", "Shovel");
        // The int is widened to long, so the file gives its type as long.
        AnalyticsSdk.LogEvent("level", "count", -3);
        AnalyticsSdk.LogEvent("big", "value", long.MaxValue);
        AnalyticsSdk.LogEvent("ratio", "value", 0.25);
        AnalyticsSdk.LogEvent("custom_ad_impression",
            new AnalyticsParameter("ad_platform", "Mediator"),
            new AnalyticsParameter("play_time", -42L),
            new AnalyticsParameter("value", 0.0123),
            new AnalyticsParameter("odd", double.NaN));
        // An event without parameters still gets its own line.
        AnalyticsSdk.LogEvent("empty_list");
        AnalyticsSdk.LogEvent(AnalyticsSdk.EventScreenView, AnalyticsSdk.ParameterScreenName, "Shop");
        AnalyticsSdk.SetUserProperty("tier", "gold");
        AnalyticsSdk.SetUserProperty("tier", null);

        var lines = FileLines(AnalyticsSdk.LogFilePath);
        // Eight events and two user properties make ten lines, one for each record in memory.
        Assert.Equal(10, lines.Count);
        Assert.Equal(AnalyticsSdk.Records.Count, lines.Count);
        Assert.All(lines, l =>
        {
            Assert.True(DateTime.TryParse(l.GetProperty("time").GetString(), out _));
            Assert.True(l.GetProperty("realtime").GetDouble() > 0);
            Assert.True(l.GetProperty("frame").GetInt32() > 0);
        });

        // Flattens the parameters to name:type=value in file order, so one comparison covers
        // names, types, values and order.
        string Params(JsonElement l) => string.Join(" ", l.GetProperty("params").EnumerateArray().Select(p =>
            $"{p.GetProperty("name").GetString()}:{p.GetProperty("type").GetString()}={p.GetProperty("value")}"));

        Assert.Equal(["AdsInter_CallLoad", "upgrade", "level", "big", "ratio", "custom_ad_impression", "empty_list", "screen_view"],
            lines.Take(8).Select(l => l.GetProperty("name").GetString()));
        Assert.Equal("", Params(lines[0]));
        Assert.Equal("type:string=Shovel", Params(lines[1]));
        Assert.Equal("count:long=-3", Params(lines[2]));
        // Read as a 64-bit integer, because a detour through double would round this value.
        Assert.Equal(long.MaxValue, lines[3].GetProperty("params")[0].GetProperty("value").GetInt64());
        Assert.Equal("value:double=0.25", Params(lines[4]));
        // JSON has no number for NaN, so it has to be written as a string to keep the line
        // readable, while its type stays double.
        Assert.Equal("ad_platform:string=Mediator play_time:long=-42 value:double=0.0123 odd:double=NaN", Params(lines[5]));
        Assert.Equal("screen_name:string=Shop", Params(lines[7]));
        Assert.Equal(("user_property", "tier", "gold"),
            (lines[8].GetProperty("kind").GetString(), lines[8].GetProperty("name").GetString(), lines[8].GetProperty("value").GetString()));
        // Clearing a property is recorded as an explicit null and not left out of the line.
        Assert.Equal(JsonValueKind.Null, lines[9].GetProperty("value").ValueKind);

        // Index 5 is the sixth event, custom_ad_impression. The in-memory record must keep the
        // long kind as well.
        var record = AnalyticsSdk.Events[5];
        Assert.Equal(AnalyticsValueKind.Long, record.Parameter("play_time")!.Value.Kind);
        Assert.Equal(-42L, record.Parameter("play_time")!.Value.Value);
    }

    [Fact]
    public void Nameless_events_and_parameters_are_refused_with_a_warning()
    {
        // A nameless event or property is refused whole, and a blank name counts as none. A
        // nameless parameter is dropped alone and its event survives with the rest. That makes
        // three warnings and one record.
        AnalyticsSdk.LogEvent("");
        AnalyticsSdk.LogEvent("ok", new AnalyticsParameter("", "x"), new AnalyticsParameter("kept", 1L));
        AnalyticsSdk.SetUserProperty(" ", "v");

        var only = Assert.Single(AnalyticsSdk.Records);
        Assert.Equal(["kept"], only.Parameters.Select(p => p.Name));
        Assert.Equal(3, LogLines.Warnings.Count());
    }

    [Fact]
    public void A_failing_write_is_one_warning_and_the_game_goes_on()
    {
        // A file where the folder should be makes every write fail.
        string blocker = Path.Combine(DataDir, "blocked");
        File.WriteAllText(blocker, "not a folder");
        Application.SetPersistentDataPath(blocker);

        var e = Record.Exception(() =>
        {
            AnalyticsSdk.LogEvent("one");
            AnalyticsSdk.LogEvent("two");
        });

        Assert.Null(e);
        // Both events are kept in memory although neither reached the file, and the second failure
        // adds no further warning.
        Assert.Equal(2, AnalyticsSdk.Records.Count);
        Assert.Single(LogLines.Warnings, w => w.Contains("could not append"));

        // With the folder usable again writing resumes. The file holds only "three", so the events
        // that failed are not written later.
        Application.SetPersistentDataPath(DataDir);
        AnalyticsSdk.LogEvent("three");
        Assert.Single(FileLines(AnalyticsSdk.LogFilePath));
    }

    [Fact]
    public void Appends_keep_earlier_lines_and_can_be_turned_off()
    {
        AnalyticsSdk.LogEvent("first");
        // The reset must neither empty nor replace the file, so "second" is added after "first".
        AnalyticsSdk.Reset(new AnalyticsSettings());
        AnalyticsSdk.LogEvent("second");
        // From here on the event goes to memory only. Records holds just "third", and the file
        // stays at two lines.
        AnalyticsSdk.Reset(new AnalyticsSettings { WriteToFile = false, Record = true });
        AnalyticsSdk.LogEvent("third");

        Assert.Equal(["first", "second"], FileLines(AnalyticsSdk.LogFilePath).Select(l => l.GetProperty("name").GetString()));
        Assert.Equal(Path.Combine(DataDir, "sdk", "analytics.jsonl"), AnalyticsSdk.LogFilePath);
        Assert.Single(AnalyticsSdk.Records);
    }
}
