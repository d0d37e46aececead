/*
 * Covers reading the settings and how the manager behaves when they are faulty or incomplete. The
 * parsing tests feed JSON to AdsSettings.Parse and look at the returned object and the log; the
 * others start a manager on altered settings and call it as a game would. The common rule is that
 * a fault costs only what it touches: it is logged, the rest keeps working, and neither the SDK
 * key nor a unit id appears in a message. Engine.CaughtExceptions is checked separately, because
 * an exception caught by the engine doesn't fail a test by itself.
 */
using System.Diagnostics;
using System.Reflection;
using Strata.Engine;
using Strata.Services.Ads;
using Zelt.Ads;

namespace AdsLayerTests;

public class SettingsAndFaultTests : AdsFixture
{
    [Fact]
    public void The_shipped_settings_read_cleanly_and_build_a_manager_with_a_key_and_every_unit_id()
    {
        // Register reads the settings that ship with the game, so this test also guards the data:
        // a new AdsType value needs a unit id in both the Android and the iOS table.
        var settings = AdsTemplates.Register();
        Assert.Empty(LogLines.Errors);
        Assert.Equal(AdsModuleType.ApplovinMax, settings.adsNetworkConfig.adsModule);
        Assert.False(string.IsNullOrWhiteSpace(settings.adsNetworkConfig.extras[0]));
        Assert.All(Enum.GetValues<AdsType>(), t => Assert.False(string.IsNullOrWhiteSpace(settings.AndroidUnitId[t])));
        Assert.All(Enum.GetValues<AdsType>(), t => Assert.False(string.IsNullOrWhiteSpace(settings.IOSUnitId[t])));
        Assert.False(settings.adsConfig.isTestAds);

        var template = Assert.IsType<GameObject>(Resources.Load(AdsTemplates.TemplatePath));
        var manager = EngineObject.Instantiate(template).GetComponent<AdManager>()!;
        Assert.Same(manager, AdManager.Instance);
        // The instance must hold its own copies, so that a change made at run time doesn't reach
        // the loaded settings or the template. IosUnitId and IOSUnitId, by contrast, are two names
        // for one object.
        Assert.NotSame(settings.AndroidUnitId, manager.AndroidUnitId);
        Assert.NotSame(template.GetComponent<AdManager>()!.adsConfig, manager.adsConfig);
        Assert.Equal(settings.adsConfig.interAdsIntervalTime, manager.adsConfig.interAdsIntervalTime);
        Assert.Same(manager.IOSUnitId, manager.IosUnitId);

        Assert.True(AdsTemplates.Register(testAds: true).adsConfig.isTestAds);
    }

    /// <summary>
    /// Each row pairs one faulty JSON piece with the path its error must name; an array element is
    /// named by its index, as in extras[0]. Two rows carry a key or unit id, to check that the
    /// message doesn't repeat it.
    /// </summary>
    [Theory]
    [InlineData("\"adsConfig\": { \"checkLoadAdsInterval\": \"soon\" }", "adsConfig.checkLoadAdsInterval")]
    [InlineData("\"adsConfig\": { \"interAdsIntervalTime\": -5 }", "adsConfig.interAdsIntervalTime")]
    [InlineData("\"adsConfig\": { \"mrecPosition\": \"Middle\" }", "adsConfig.mrecPosition")]
    [InlineData("\"adsConfig\": { \"bannerBackgroundColor\": \"blue\" }", "adsConfig.bannerBackgroundColor")]
    [InlineData("\"adsConfig\": { \"shouldShowBanner\": 1 }", "adsConfig.shouldShowBanner")]
    [InlineData("\"adsConfig\": { \"typo\": true }", "adsConfig.typo")]
    [InlineData("\"adsNetworkConfig\": { \"adsModule\": \"Max\", \"extras\": [\"" + SdkKey + "\"] }", "adsNetworkConfig.adsModule")]
    [InlineData("\"adsNetworkConfig\": { \"extras\": [7] }", "adsNetworkConfig.extras[0]")]
    [InlineData("\"AndroidUnitId\": { \"Popup\": \"secret-unit\" }", "AndroidUnitId.Popup")]
    [InlineData("\"AndroidUnitId\": { \"Banner\": 5 }", "AndroidUnitId.Banner")]
    public void A_faulty_field_is_one_error_naming_file_and_field_and_the_rest_is_still_read(string faulty, string field)
    {
        // The valid fields stand after the faulty one, so they are read only if the parser carries
        // on past the error.
        string json = "{ " + faulty + ", \"isFakeInter\": true, \"IOSUnitId\": { \"Rewarded\": \"r\" } }";

        var settings = AdsSettings.Parse(json);

        var error = Assert.Single(LogLines.Errors, e => e.Contains('"' + field + '"'));
        Assert.StartsWith(AdsSettings.FileName + ": ", error);
        Assert.True(settings.isFakeInter);
        Assert.Equal("r", settings.IOSUnitId[AdsType.Rewarded]);
        Assert.All(LogLines.Entries, e => Assert.DoesNotContain(SdkKey, e.Message));
        Assert.All(LogLines.Entries, e => Assert.DoesNotContain("secret-unit", e.Message));
    }

    [Fact]
    public void Settings_accept_names_or_codes_and_colours_as_text_or_components()
    {
        // Codes and names are both accepted: adsModule 1 is YodoAds and bannerPosition 7 is
        // BottomCenter, while mrecPosition is given by name. A field left out, such as
        // checkReloadAdsInterval, keeps its default of 7.
        var settings = AdsSettings.Parse("""
            { "adsNetworkConfig": { "adsModule": 1, "extras": [] },
              "adsConfig": { "bannerPosition": 7, "mrecPosition": "CenterCenterRigh", "bannerBackgroundColor": { "r": 1, "g": 0.5, "b": 0, "a": 0.25 } },
              "AndroidUnitId": {} }
            """);
        Assert.Empty(LogLines.Errors);
        Assert.Equal(AdsModuleType.YodoAds, settings.adsNetworkConfig.adsModule);
        Assert.Equal(AdViewPosition.BottomCenter, settings.adsConfig.bannerPosition);
        Assert.Equal(MRECPos.CenterCenterRigh, settings.adsConfig.mrecPosition);
        Assert.Equal(new Color(1, 0.5f, 0, 0.25f), settings.adsConfig.bannerBackgroundColor);
        Assert.Equal(7, settings.adsConfig.checkReloadAdsInterval);
    }

    /// <summary>
    /// The first text isn't JSON at all; the second is valid JSON whose root is an array and not an
    /// object. Both end in one error and a usable settings object, so the caller gets no exception.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("[1, 2]")]
    public void An_unreadable_file_is_one_error_and_the_defaults(string json)
    {
        var settings = AdsSettings.Parse(json);
        Assert.Single(LogLines.Errors);
        Assert.Equal(7, settings.adsConfig.checkReloadAdsInterval);
        Assert.Empty(settings.AndroidUnitId);
    }

    [Fact]
    public void The_sdk_key_is_masked_wherever_the_settings_are_shown()
    {
        var config = new AdsNetworkConfig { extras = [SdkKey] };
        Assert.DoesNotContain(SdkKey, config.ToString());
        // The last four characters stay visible, enough to tell two keys apart without showing
        // either in full.
        Assert.EndsWith(SdkKey[^4..], config.ToString());
        // GetField finds fields only, so turning extras into a property would make this lookup
        // return null. The attribute keeps the raw key out of the debugger's view of the object.
        var browsable = typeof(AdsNetworkConfig).GetField(nameof(AdsNetworkConfig.extras))!.GetCustomAttribute<DebuggerBrowsableAttribute>();
        Assert.Equal(DebuggerBrowsableState.Never, browsable!.State);
        Assert.NotNull(typeof(AdsNetworkConfig).GetCustomAttribute<DebuggerDisplayAttribute>());
    }

    [Fact]
    public void A_full_run_never_writes_the_key_or_a_unit_id_to_the_log()
    {
        // Test ads are switched on so that the start of the mediation debugger is part of the run
        // whose log is searched.
        var manager = StartReady(Settings(c => c.isTestAds = true));
        manager.Show(AdsType.Interstitial, null, "ads_break");
        CloseOverlay();
        manager.LoadAd(AdsType.Rewarded);

        // Assert.All passes on an empty list, so the search below would prove nothing if the log
        // held no entries.
        Assert.NotEmpty(LogLines.Entries);
        var secrets = new[] { SdkKey }.Concat(Enum.GetValues<AdsType>().Select(Unit)).ToArray();
        Assert.All(LogLines.Entries, e => Assert.All(secrets, s => Assert.DoesNotContain(s, e.Message)));
    }

    [Fact]
    public void Without_a_module_every_request_is_harmless_and_one_warning_says_why()
    {
        var settings = Settings();
        // No module is built for YodoAds, so AdsModule stays null and the calls below have to cope
        // with that themselves.
        settings.adsNetworkConfig.adsModule = AdsModuleType.YodoAds;
        StartTracking();
        var manager = StartManager(settings);
        Assert.Single(LogLines.Warnings, w => w.Contains("YodoAds"));
        Assert.Null(manager.AdsModule);

        int done = 0;
        manager.InitAdsInGame(true);
        manager.Show(AdsType.Interstitial, () => done++, "ads_break");
        manager.Show(AdsType.Rewarded, () => done++, "revive");
        manager.ShowInterNow("x");
        manager.ShowAdsOpenFirt();
        manager.UpdatePositionBanner(AdViewPosition.TopLeft);
        manager.UpdatePositionMREC(MRECPos.TopLeft);
        manager.OnFake(true, false, false, false);
        Engine.SetPause(false);
        Run(3);

        // Neither completion is run when there is no module; a caller must not make its progress
        // depend on the callback.
        Assert.Equal(0, done);
        Assert.False(manager.IsLoaded(AdsType.AppOpen));
        Assert.Empty(Engine.CaughtExceptions);
        Assert.Equal(0, Calls("Initialize"));
    }

    /// <summary>
    /// A null case leaves the extras list with no element, and the other gives an element of blanks
    /// only. Both count as having no key, and the warning comes just once although InitAdsInGame is
    /// called as well.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("  ")]
    public void Without_an_sdk_key_the_sdk_is_not_started_and_a_warning_says_so(string? key)
    {
        var settings = Settings();
        settings.adsNetworkConfig.extras = key is null ? [] : [key];
        StartTracking();
        var manager = StartManager(settings);
        manager.InitAdsInGame(true);
        Run(3);

        Assert.Single(LogLines.Warnings, w => w.Contains("no SDK key"));
        Assert.False(AdMediationSdk.IsInitialized);
        Assert.Empty(Engine.CaughtExceptions);
    }

    [Fact]
    public void A_missing_unit_id_leaves_that_format_out_with_a_warning_and_the_others_load()
    {
        var settings = Settings();
        // One id is taken out of the table and another is left blank; each must give its own
        // warning and cost only its own format.
        settings.AndroidUnitId.Remove(AdsType.Rewarded);
        settings.AndroidUnitId[AdsType.Banner] = "";
        var manager = StartReady(settings, inGame: false);
        manager.InitAdsInGame(true);
        Run(1);

        Assert.Contains(LogLines.Warnings, w => w.Contains("no ad unit id for Rewarded"));
        Assert.Contains(LogLines.Warnings, w => w.Contains("no ad unit id for Banner"));
        Assert.True(manager.IsLoaded(AdsType.Interstitial));
        int granted = 0;
        manager.Show(AdsType.Rewarded, () => granted++, "revive"); // the interstitial stands in
        CloseOverlay();
        // The interstitial that stands in runs the rewarded completion, so the player still gets
        // the reward once.
        Assert.Equal(1, granted);
        Assert.Empty(Engine.CaughtExceptions);
    }

    [Fact]
    public void Null_settings_from_a_bad_editor_state_fall_back_to_defaults()
    {
        var go = new GameObject("AdManger");
        // The object is kept inactive while the fields are set to null, so that the manager first
        // sees them when SetActive(true) wakes it. The default network settings hold no key, hence
        // the expected warning.
        go.SetActive(false);
        var manager = go.AddComponent<AdManager>();
        manager.adsConfig = null!;
        manager.adsNetworkConfig = null!;
        manager.AndroidUnitId = null!;
        go.SetActive(true);
        Run(1);

        Assert.NotNull(manager.adsConfig);
        Assert.Empty(Engine.CaughtExceptions);
        Assert.Contains(LogLines.Warnings, w => w.Contains("no SDK key"));
    }
}
