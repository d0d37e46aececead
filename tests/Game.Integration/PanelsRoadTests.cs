using DeepMine.Content;
using Digger;
using Strata.Engine;
using Strata.Physics;
using Strata.Services.Ads;
using Strata.Services.Analytics;
using Strata.Terrain;
using Strata.UI;
using Tervalo.Tracking;

namespace Game.Integration;

/// <summary>
/// The whole road from the loading scene, with the analytics and ad layers on their simulated SDKs
/// (every load fills, full-screen ads close themselves): dig down to an ore and pick it, sell it at the
/// sell station, buy a shovel level at the upgrade station, save, die and revive by a rewarded ad, die
/// again and start over on the next terrain. Stations are reached by walking into their zones, opened
/// with the open key and used with mouse clicks on their buttons.
/// </summary>
public sealed class PanelsRoadTests : IDisposable
{
    private const float Dt = GameRun.Frame;
    private readonly GameRun _run = new();
    private IDisposable? _inputHook;

    public void Dispose()
    {
        _inputHook?.Dispose();
        AdMediationSdk.Reset();
        AnalyticsSdk.Reset();
        TrackingManager.KeepEngineLog = false;
        _run.Dispose();
    }

    private void BootFromLoadingScene()
    {
        _run.Restart();
        TrackingManager.KeepEngineLog = true;
        AnalyticsSdk.Reset(new AnalyticsSettings { Record = true, WriteToFile = false, DependencyCheckSeconds = 0.1 });
        static AdFormatSettings Format() => new()
        {
            FillRate = 1, MinLatencySeconds = 0.2, MaxLatencySeconds = 0.2, MinRevenue = 0.01, MaxRevenue = 0.01,
            CountdownSeconds = 1, CanCloseDuringCountdown = false,
        };
        AdMediationSdk.Reset(new AdSimulationSettings
        {
            Seed = 11, InitializationSeconds = 0.2, AutoCloseSeconds = 1.5, RecordCalls = true,
            Banner = Format(), Mrec = Format(), Interstitial = Format(), Rewarded = Format(), AppOpen = Format(),
        });
        _inputHook = Engine.AddHook(EngineStage.Input, Input.BeginFrame, -1000);
        GameBoot.Register(new GameBootOptions());
        SceneManager.LoadNow(GameBoot.StartScene);
        Assert.Equal(GameScenes.Loading, SceneManager.ActiveScene.BuildIndex);
    }

    private static UIManager Ui => UIManager.Instance!;
    private static IndexProfile Stats => GameRun.Profile.IndexProfile;
    private static InventoryProfile Inventory => GameRun.Profile.InventoryProfile;

    private bool GameSceneUp() =>
        SceneManager.ActiveScene.BuildIndex == GameScenes.Game && EngineObject.IsAlive(UIManager.Instance) &&
        EngineObject.IsAlive(Ui.InGamePanel) && Ui.InGamePanel.isUpdate && AdMediationSdk.Overlay == null;

    /// <summary>A left click at the centre of a button, through the pointer routing.</summary>
    private static void Click(Button button)
    {
        var rect = button.GetComponent<RectTransform>()!.GetScreenRect();
        Assert.True(rect.HasValue, $"{button.Name} is on screen");
        Input.SetMousePosition(rect!.Value.center);
        Input.PressKey(KeyCode.Mouse0);
        Engine.Step(Dt);
        Input.ReleaseKey(KeyCode.Mouse0);
        Engine.Step(Dt);
    }

    private static void Press(KeyCode key)
    {
        Input.PressKey(key);
        Engine.Step(Dt);
        Input.ReleaseKey(key);
        Engine.Step(Dt);
    }

    /// <summary>Puts the player in a station zone, lets the trigger see it, and opens the station with the open key.</summary>
    private void OpenStation(btMapType type)
    {
        var zone = EngineObject.FindObjectsOfType<btMap>().Single(z => z.btMapType == type);
        var body = GameController.Instance!.Player.rb!;
        body.Position = new Vector3(zone.Transform.Position.x, LevelGenerator.StartPoint.y + 0.05f, zone.Transform.Position.z);
        body.Velocity = Vector3.zero;
        Assert.True(_run.Until(() => Ui.InGamePanel.btMapType == type, 2f), $"the player stands in the {type} zone");
        _run.Seconds(0.1f);
        Press(HudBuilder.OpenKey);
        _run.Seconds(0.3f);
    }

    /// <summary>The shop row button of a stat.</summary>
    private static Button RowButton(IndexType type) =>
        Ui.UpgradePanel.itemUpgrades.Single(r => r.indexProfile!.IndexType == type).btnUpgrade!;

    private static Button NamedButton(Component under, string name) =>
        under.GetComponentsInChildren<Button>().First(b => b.Name == name);

    [Fact]
    public void From_the_loading_scene_dig_pick_sell_upgrade_save_die_revive_and_start_over()
    {
        BootFromLoadingScene();
        Assert.True(_run.Until(GameSceneUp, 25f), "the game scene comes up after the loading scene and its app-open ad");
        Assert.Contains(AdMediationSdk.Recorder.Calls(), c => c.Name == "ShowAppOpen");
        var master = EngineObject.FindObjectOfType<DiggerMasterRuntime>()!;
        var bridge = GameController.Instance!.DiggerRuntime;

        // ---- dig down to the shallowest ore away from the pad, then pick it with a click
        var start = LevelGenerator.StartPoint;
        var ore = EngineObject.FindObjectsOfType<Ores>()
            .Where(o => { var d = o.Transform.Position - start; d.y = 0f; return d.magnitude is > 16f and < 60f; })
            .OrderByDescending(o => o.Transform.Position.y).First();
        var at = ore.Transform.Position;
        Physics.SyncTransforms();
        Assert.True(Physics.Raycast(at + Vector3.up * 60f, Vector3.down, out var ground, 120f, 1 << GameLayers.Terrain));
        var eye = new Vector3(at.x + 0.3f, ground.Point.y + 3f, at.z + 0.3f);
        bridge.size = 4f;
        bool Hidden()
        {
            Physics.SyncTransforms();
            bool blocked = Physics.Raycast(eye, (at - eye).normalized, out var first, 200f) && first.Collider?.GameObject.Layer != GameLayers.Ores;
            return blocked || Physics.CheckSphere(at, Ores.BuriedRadius, 1 << GameLayers.Terrain);
        }
        for (int i = 0; i < 40 && Hidden(); i++)
        {
            _run.Aim(eye, at);
            Assert.True(bridge.Digger(), "the dig bridge digs where the camera aims");
            Assert.True(_run.SettleEdits(master));
        }
        Assert.False(Hidden(), "the ore is dug free and in sight");
        _run.Aim(eye, at);
        var kind = ore.OresData.OresType;
        Input.SetMousePosition(new Vector2(640f, 360f));
        Press(KeyCode.Mouse0);
        var held = Assert.Single(Inventory.InventoryInfos);
        Assert.Equal((kind, 1), (held.OresType, held.Count));

        // back to normal play: the camera rig follows the player again
        if (FollowPlayer.Instance is { } rig) rig.Enabled = true;
        foreach (var b in Camera.Main!.GameObject.GetComponents<Behaviour>()) b.Enabled = true;
        GameController.Instance.OnStayPlayer();
        _run.Seconds(0.5f);

        // ---- sell it: the station opened with the open key, the sale by a click
        OpenStation(btMapType.Sell);
        Assert.True(Ui.SellOresPanel.IsVisible());
        Assert.Equal(kind.ToString(), Ui.SellOresPanel.OrecItems[0].txName!.text);
        int price = (int)GameRun.Manager.OresData.GetRawOres(kind)!.Price;
        Click(Ui.SellOresPanel.btSell!);
        Assert.Equal(price, Stats.GetIndexUnit(IndexType.Dolar)!.Amount);
        Assert.Empty(Inventory.InventoryInfos);
        Press(KeyCode.Escape);
        Assert.False(Ui.SellOresPanel.IsVisible());

        // ---- a shovel level, paid for with money added through the game's debug options
        new DebugOptions { indexType = IndexType.Dolar, amount = 80 - price }.AddIndexType();
        OpenStation(btMapType.Upgrade);
        Assert.True(Ui.UpgradePanel.IsVisible());
        Click(RowButton(IndexType.Shovel));
        Assert.Equal(1, Stats.GetIndexUnit(IndexType.Shovel)!.Count_Update);
        Assert.Equal(0, Stats.GetIndexUnit(IndexType.Dolar)!.Amount);
        Assert.Equal(5f, bridge.size);
        var upgrade = Assert.Single(AnalyticsSdk.Events, e => e.Name == "upgrade");
        Assert.Equal("Shovel", upgrade.Parameter("type")!.Value.StringValue);
        Click(NamedButton(Ui.UpgradePanel, "btClose"));
        Assert.False(Ui.UpgradePanel.IsVisible());

        // ---- save at the save station
        OpenStation(btMapType.Save);
        Assert.True(Ui.SavePanel.IsVisible());
        Click(NamedButton(Ui.SavePanel, "btSave"));
        Assert.False(Ui.SavePanel.IsVisible());
        Assert.Contains("✅ Đã lưu terrain!", _run.LogLines.Infos);
        Assert.True(Prefs.HasKey("index"));

        // ---- die by digging on an empty battery, revive by a rewarded ad
        GameController.Instance.OnStayPlayer();
        _run.Seconds(0.3f);
        Die(bridge, master);
        Assert.True(Ui.RevivePanel.IsVisible());
        Click(NamedButton(Ui.RevivePanel, "btRevive"));
        Assert.True(_run.Until(() => AdMediationSdk.Overlay is not null, 2f), "the rewarded ad shows");
        Assert.Equal("revive", AdMediationSdk.Overlay!.Placement);
        Assert.True(_run.Until(() => !Ui.RevivePanel.IsVisible(), 5f), "the reward revives");
        var health = Stats.GetIndexUnit(IndexType.Health)!;
        Assert.Equal(health.AmoutMax, health.Amount);
        Assert.Equal(start, GameController.Instance.Player.Transform.Position, new Vector3Comparer(0.3f));

        // ---- die again and start over on the next terrain
        Assert.True(_run.Until(() => AdMediationSdk.Overlay is null, 3f));
        _run.Seconds(0.5f);
        Die(bridge, master);
        Assert.True(Ui.RevivePanel.IsVisible());
        Click(NamedButton(Ui.RevivePanel, "btClose"));
        Assert.True(_run.Until(() => SceneManager.ActiveScene.BuildIndex == GameScenes.Reset, 3f), "the reset scene opens");
        Assert.True(_run.Until(GameSceneUp, 5f), "the game scene opens again");
        Assert.Equal(1, GameRun.Profile.index_terrain);
        Assert.Equal(0, Stats.GetIndexUnit(IndexType.Dolar)!.Amount);
        Assert.Equal(0, Stats.GetIndexUnit(IndexType.Shovel)!.Count_Update);
        Assert.False(Ui.RevivePanel.IsVisible());
        Assert.NotNull(Ui.SellOresPanel);
    }

    /// <summary>One dig with a single battery point left and 75 health: the battery runs out and health with it.</summary>
    private void Die(DiggerRuntimeUsageExample bridge, DiggerMasterRuntime master)
    {
        var start = LevelGenerator.StartPoint;
        Stats.ChangeIndex(IndexType.Battery, 1 - Stats.GetIndexUnit(IndexType.Battery)!.Amount, false);
        Stats.ChangeIndex(IndexType.Health, 75 - Stats.GetIndexUnit(IndexType.Health)!.Amount, false);
        var eye = new Vector3(start.x, 4f, start.z - 15f);
        _run.Aim(eye, new Vector3(start.x, 0.5f, start.z - 19f));
        _run.Seconds(0.1f);
        Assert.False(bridge.cannotDigging);
        Press(HudBuilder.DigKey);
        _run.SettleEdits(master);
        Assert.Equal(0, Stats.GetIndexUnit(IndexType.Health)!.Amount);
        if (FollowPlayer.Instance is { } rig) rig.Enabled = true;
        foreach (var b in Camera.Main!.GameObject.GetComponents<Behaviour>()) b.Enabled = true;
        _run.Seconds(0.3f);
    }

    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => (a - b).magnitude <= tolerance;
        public int GetHashCode(Vector3 v) => 0;
    }
}
