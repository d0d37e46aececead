using DeepMine.Content;
using Strata.Engine;
using Strata.Physics;
using Strata.Terrain;

namespace Game.Integration;

/// <summary>
/// The main road through the HUD, headless: dig down to a buried ore with the dig key, tap it into the
/// inventory and find it still gone after a restart; run the battery empty and lose health and the
/// place in the level.
/// </summary>
public sealed class HudRoadTests : IDisposable
{
    private const float Frame = 1f / 60f;
    private const int TerrainMask = 1 << GameLayers.Terrain;

    private readonly GameRun _run = new();
    private IDisposable? _inputHook;

    public void Dispose()
    {
        _inputHook?.Dispose();
        _run.Dispose();
        Application.SetPersistentDataPath(null);
    }

    private static InGamePanel Hud => UIManager.Instance!.InGamePanel;
    private static IndexProfile Stats => GameManager.Instance!.PlayerProfiler.IndexProfile;
    private static InventoryProfile Inventory => GameManager.Instance!.PlayerProfiler.InventoryProfile;

    [Fact]
    public void Dig_down_to_an_ore_tap_it_into_the_inventory_and_it_stays_gone_after_a_restart()
    {
        Boot();
        // one HUD, one tap handler, and the camera rig turned by the HUD's drag field
        Assert.Single(EngineObject.FindObjectsOfType<InGamePanel>());
        Assert.Single(EngineObject.FindObjectsOfType<TouchManager>());
        Assert.Same(UIManager.Instance!.TouchField, FollowPlayer.Instance!._touchField);
        Assert.Same(UIManager.Instance.InGamePanel.GetComponentInChildren<Strata.UI.Joystick>(), GameController.Instance!.Player.Joystick);
        var ore = ShallowBuriedOre();
        string key = ore.CollectedKey;
        var centre = ore.Transform.Position;

        // buried: the tap's ray meets the ground first
        Aim(centre + new Vector3(0f, 6f, 0f), centre);
        Click();
        Assert.True(EngineObject.IsAlive(ore.GameObject));
        Assert.Equal(0, Inventory.countItemInventory);

        int battery = Stats.GetIndexUnit(IndexType.Battery)!.Amount;
        int strokes = DigOut(centre);
        Assert.False(Physics.CheckSphere(centre, Ores.BuriedRadius, TerrainMask), "the ore is bare");
        Assert.Equal(battery - strokes * GameManager.Instance!.GameConfig.reduce_battery, Stats.GetIndexUnit(IndexType.Battery)!.Amount);

        Aim(centre + new Vector3(0.3f, 3f, 0.2f), centre);
        Click();
        Assert.False(EngineObject.IsAlive(ore.GameObject));
        Assert.Equal(1, Inventory.countItemInventory);
        Assert.Equal(ore.OresData.OresType, Assert.Single(Inventory.InventoryInfos).OresType);
        Seconds(0.6f);
        Assert.StartsWith("1/", UIManager.Instance!.InGamePanel.GetComponentInChildren<InventoryBar>()!.txNumber!.text);
        Assert.Equal("+" + ore.OresData.OresType, UIManager.Instance.InGamePanel.GetComponentInChildren<DialogOres>()!.txName!.text);

        // the focus save keeps the inventory; the collected key is kept by the store on its own
        Engine.SetFocus(false);
        Engine.SetFocus(true);
        Seconds(0.1f);

        Boot();
        Assert.Equal(1, Inventory.countItemInventory);
        Assert.DoesNotContain(EngineObject.FindObjectsOfType<Ores>(), o => o.CollectedKey == key);
        Assert.Contains(EngineObject.FindObjectsOfType<Ores>(), o => o.CollectedKey != key);
        Assert.True(Engine.CaughtExceptions.Count == 0, string.Join("\n", Engine.CaughtExceptions));
    }

    [Fact]
    public void An_emptied_battery_costs_health_and_the_place_until_health_runs_out()
    {
        Boot();
        var battery = Stats.GetIndexUnit(IndexType.Battery)!;
        var health = Stats.GetIndexUnit(IndexType.Health)!;
        int startHealth = health.Amount;
        Assert.True(startHealth > 75);
        var player = GameController.Instance!.Player;

        var spot = new Vector3(60f, 0f, -60f);
        player.Transform.Position = spot + new Vector3(0f, 1f, 0f);
        Stats.ChangeIndex(IndexType.Battery, 1 - battery.Amount, true);
        AimAtGround(spot);
        PressDig();
        Assert.Equal(startHealth - 75, health.Amount);
        Assert.Equal(battery.AmoutMax, battery.Amount);
        Assert.True(Vector3.Distance(GameController.StartPoint, player.Transform.Position) < 1f, $"the player is back at the start, at {player.Transform.Position}");

        // again until health is gone: then the battery stays empty and the player where it is
        while (health.Amount > 0)
        {
            player.Transform.Position = spot + new Vector3(0f, 1f, 0f);
            Stats.ChangeIndex(IndexType.Battery, 1 - battery.Amount, true);
            AimAtGround(spot);
            PressDig();
        }
        Assert.Equal(0, battery.Amount);
        var where = player.Transform.Position;
        Assert.True(Vector3.Distance(GameController.StartPoint, where) > 5f);
        AimAtGround(spot);
        PressDig();
        Assert.Equal(0, health.Amount);
        Assert.Equal(0, battery.Amount);
        Assert.True(Engine.CaughtExceptions.Count == 0, string.Join("\n", Engine.CaughtExceptions));
    }

    [Fact]
    public void The_dynamite_key_throws_a_stick_at_the_aimed_ground_while_one_is_left()
    {
        Boot();
        var sticks = Stats.GetIndexUnit(IndexType.Dynamite)!;
        var spot = new Vector3(60f, 0f, -60f);
        AimAtGround(spot);
        Assert.Equal(0, sticks.Amount);
        Press(HudBuilder.DynamiteKey);
        Assert.Empty(EngineObject.FindObjectsOfType<Boom>());

        Stats.ChangeIndex(IndexType.Dynamite, 2, true);
        AimAtGround(spot);
        Press(HudBuilder.DynamiteKey);
        Assert.Equal(1, sticks.Amount);
        var stick = Assert.Single(EngineObject.FindObjectsOfType<Boom>());
        var aimed = GameController.Instance!.DiggerRuntime.hit.Point;
        Assert.True(Vector3.Distance(aimed + Vector3.up * 20f, stick.Transform.Position) < 3f, "thrown from above the aimed point");
        Assert.True(Engine.CaughtExceptions.Count == 0, string.Join("\n", Engine.CaughtExceptions));
    }

    // ---- the run ----

    /// <summary>A new process on the data folder: the game scene with its HUD, until the HUD is up.</summary>
    private void Boot()
    {
        _inputHook?.Dispose();
        _run.Restart();
        _inputHook = Engine.AddHook(EngineStage.Input, Input.BeginFrame, -1000);
        GameBoot.Register(new GameBootOptions { RegisterServices = false });
        SceneManager.LoadNow(GameScenes.Game);
        Assert.True(Engine.RunUntil(() => EngineObject.IsAlive(UIManager.Instance) && Hud.isUpdate, 5f, Frame), "the HUD comes up");
        Seconds(0.3f);
    }


    private static void Seconds(float seconds) => Engine.Run((int)MathF.Ceiling(seconds / Frame), Frame);

    /// <summary>Stops the camera rig and points the camera from a point at a target, then lets the aim follow.</summary>
    private static void Aim(Vector3 from, Vector3 at)
    {
        if (FollowPlayer.Instance is { } rig && EngineObject.IsAlive(rig)) rig.Enabled = false;
        var cam = Camera.Main!;
        foreach (var b in cam.GameObject.GetComponents<Behaviour>())
            if (b is not Camera) b.Enabled = false;
        cam.Transform.Position = from;
        cam.Transform.LookAt(at);
        Physics.SyncTransforms();
        Engine.Step(Frame);
    }

    private static void AimAtGround(Vector3 spot)
    {
        Assert.True(Physics.Raycast(spot + new Vector3(0f, 40f, 0f), Vector3.down, out var hit, 100f, TerrainMask));
        Aim(hit.Point + new Vector3(0.5f, 4f, 0.5f), hit.Point);
    }

    private static void PressDig()
    {
        Press(HudBuilder.DigKey);
        Settle();
    }

    private static void Press(KeyCode key)
    {
        Input.PressKey(key);
        Engine.Step(Frame);
        Input.ReleaseKey(key);
        Engine.Step(Frame);
    }

    private static void Click()
    {
        Input.SetMousePosition(new Vector2(300f, 300f));
        Input.PressKey(KeyCode.Mouse0);
        Engine.Step(Frame);
        Input.ReleaseKey(KeyCode.Mouse0);
        Engine.Step(Frame);
    }

    private static void Settle()
    {
        var master = EngineObject.FindObjectOfType<DiggerMasterRuntime>()!;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (master.PendingAsyncCount > 0 && clock.Elapsed.TotalSeconds < 10)
        {
            Thread.Sleep(1);
            Engine.Step(Frame);
        }
        Engine.Run(3, Frame);
        Physics.SyncTransforms();
    }

    /// <summary>The ore with the least ground over it, away from the start pad, that the ground covers.</summary>
    private static Ores ShallowBuriedOre()
    {
        Physics.SyncTransforms();
        Ores? best = null;
        float bestCover = float.MaxValue;
        foreach (var ore in EngineObject.FindObjectsOfType<Ores>())
        {
            var p = ore.Transform.Position;
            var flat = new Vector2(p.x - GameController.StartPoint.x, p.z - GameController.StartPoint.z);
            if (flat.magnitude < 9f) continue;
            if (!Physics.Raycast(p + new Vector3(0f, 60f, 0f), Vector3.down, out var top, 120f)) continue;
            if (top.Collider == null || top.Collider.GameObject.Layer != GameLayers.Terrain) continue;
            float cover = top.Point.y - p.y;
            if (cover < 1.2f || cover >= bestCover) continue;
            if (!Physics.CheckSphere(p, Ores.BuriedRadius, TerrainMask)) continue;
            best = ore;
            bestCover = cover;
        }
        Assert.NotNull(best);
        return best!;
    }

    /// <summary>Digs a shaft down to the ore and the room around it with the dig key; returns the strokes made.</summary>
    private static int DigOut(Vector3 centre)
    {
        int strokes = 0;
        // down through the cover, the camera following the floor of the shaft
        for (int i = 0; i < 60; i++)
        {
            if (!Physics.Raycast(centre + new Vector3(0f, 60f, 0f), Vector3.down, out var floor, 120f, TerrainMask)) break;
            if (floor.Point.y < centre.y - 1.5f) break;
            Aim(floor.Point + new Vector3(0.2f, 3f, 0.1f), floor.Point);
            strokes += Stroke();
        }
        // then round the ore until no ground lies within reach of its centre
        var around = new[]
        {
            new Vector3(1f, 0f, 0f), new Vector3(-1f, 0f, 0f), new Vector3(0f, 0f, 1f), new Vector3(0f, 0f, -1f),
            new Vector3(1f, -0.7f, 1f), new Vector3(-1f, -0.7f, -1f), new Vector3(1f, -0.7f, -1f), new Vector3(-1f, -0.7f, 1f),
            new Vector3(0f, -1f, 0f),
        };
        for (int pass = 0; pass < 6 && Physics.CheckSphere(centre, Ores.BuriedRadius, TerrainMask); pass++)
        {
            foreach (var d in around)
            {
                var dir = d.normalized;
                if (!Physics.Raycast(centre, dir, out var wall, 3f, TerrainMask)) continue;
                Aim(centre - dir * 0.8f + new Vector3(0f, 0.3f, 0f), wall.Point);
                strokes += Stroke();
            }
        }
        return strokes;
    }

    /// <summary>One press of the dig key; 1 when the HUD dug.</summary>
    private static int Stroke()
    {
        var battery = Stats.GetIndexUnit(IndexType.Battery)!;
        int before = battery.Amount;
        PressDig();
        return battery.Amount < before ? 1 : 0;
    }
}
