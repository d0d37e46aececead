/*
 * Boots the game from its loading scene against a simulated ad service and checks both what opens
 * and what gets logged. The ad settings go in before the scene loads. Frames are then stepped
 * until the game scene is active, and the order of events is read back from the JSON-lines files
 * in the sandbox's data folder. The ad service keeps static state, so each test instance resets it
 * on the way out.
 */
using System.Text.Json;
using DeepMine.Content;
using Strata.Engine;
using Strata.Services.Ads;

namespace Game.Integration;

/// <summary>From the loading scene through the app-open advertisement into the game, headless.</summary>
public sealed class LoadingFlowTests : IDisposable
{
    private const float Frame = 1f / 60f;
    private readonly EngineSandbox _sandbox = new("loading");
    private string _dataPath => _sandbox.DataDir;

    public void Dispose()
    {
        _sandbox.Dispose();
        AdMediationSdk.Reset(new AdSimulationSettings());
    }

    /// <summary>
    /// A file that was never written gives an empty list, so the assertions on its content report
    /// the failure. Each element is cloned so that it doesn't depend on the JsonDocument it was
    /// parsed from.
    /// </summary>
    private static List<JsonElement> Lines(string path) =>
        File.Exists(path) ? File.ReadAllLines(path).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList() : new();

    [Fact]
    public void The_loading_scene_shows_the_app_open_ad_starts_the_game_ads_and_opens_the_game()
    {
        // A fill rate of 1 and short latencies make the ads load well inside the time limits
        // below.
        var fill = new AdFormatSettings { FillRate = 1, MinRevenue = 0.01, MaxRevenue = 0.02, CountdownSeconds = 2, MinLatencySeconds = 0.2, MaxLatencySeconds = 0.5 };
        AdMediationSdk.Reset(new AdSimulationSettings
        {
            Seed = 7,
            AutoCloseSeconds = 0.5,
            AppOpen = fill, Interstitial = fill, Rewarded = fill,
            Banner = new AdFormatSettings { FillRate = 1, MinRevenue = 0.001, MaxRevenue = 0.002, MinLatencySeconds = 0.2, MaxLatencySeconds = 0.5 },
        });

        GameBoot.Register(new GameBootOptions());
        Assert.Equal(GameScenes.Loading, GameBoot.StartScene);
        SceneManager.LoadNow(GameBoot.StartScene);

        Assert.True(Engine.RunUntil(() => SceneManager.ActiveScene.BuildIndex == GameScenes.Game, 20f, Frame), "the game scene opens");
        Assert.True(Time.RealtimeSinceStartup < 15f, "the app-open ad, not the 15 s limit, ended the wait");
        // 120 frames are two simulated seconds, time for ads with up to 0.5 s of latency to load
        // and be logged.
        Engine.Run(120, Frame);
        Assert.True(Engine.CaughtExceptions.Count == 0, string.Join("\n", Engine.CaughtExceptions));

        var events = Lines(Path.Combine(_dataPath, "sdk", "analytics.jsonl"))
            .Where(e => e.GetProperty("kind").GetString() == "event")
            .Select(e => e.GetProperty("name").GetString()!)
            .ToList();
        // Gives the position of the first event with that name, and fails with the whole event
        // list when there is none. Calls that ignore the result only check presence.
        int Index(string name) { int i = events.IndexOf(name); Assert.True(i >= 0, $"{name} in {string.Join(", ", events)}"); return i; }
        Assert.True(Index("AdsAOA_CallLoad") < Index("AdsAOA_LoadDone"));
        Assert.True(Index("AdsAOA_LoadDone") <= Index("AdsAOA_CallShow"));
        Assert.True(Index("AdsAOA_CallShow") < Index("AdsAOA_Displayed"));
        Assert.True(Index("AdsAOA_Displayed") < Index("AdsAOA_Closed"));
        Assert.True(Index("AdsBanner_CallLoad") < Index("AdsBanner_LoadDone"));
        Index("AdsInter_CallLoad");
        Index("AdsReward_CallLoad");
        Assert.Contains("custom_ad_impression", events);

        // every paid impression reaches the attribution record, the app-open one included
        var records = Lines(Path.Combine(_dataPath, "sdk", "attribution.jsonl"));
        Assert.NotEmpty(records);
        Assert.Contains(records, r => r.ToString().Contains("AppOpen"));
        Assert.All(records, r => Assert.Contains("AppLovin", r.ToString()));
    }
}
