/*
 * Runs the controller, thrown dynamite, pooled effects, ad revenue reporting and saving on focus
 * in a simulated engine, then reads the state they leave. Tests about the scene build a DigWorld,
 * with terrain only where a crater is expected; the last two build a plain GameTestWorld and call
 * StartManager themselves. Delays are written as frames to run, 60 to the second. Profile,
 * preferences and pools are reached through statics, so the world has to exist before they are
 * used.
 */
using Strata.Engine;
using Strata.Physics;
using Strata.Services.Ads;
using Strata.Services.Attribution;
using Tervalo.Core.Runtime.EventManager;
using Tervalo.Core.Runtime.Pool;
using Zelt.Ads;

namespace Game.Tests.Core;

public class ControllerAndDynamiteTests
{
    [Fact]
    public void Entering_the_scene_places_the_player_then_takes_the_dig_size_from_the_shovel()
    {
        using var w = new DigWorld(terrain: false);
        Assert.Equal(GameController.StartPoint, w.PlayerTransform.Position);
        Assert.Equal(Vector3.zero, w.PlayerTransform.EulerAngles);
        var shovel = GameTestWorld.Profile.IndexProfile.GetIndexUnit(IndexType.Shovel)!;
        Assert.Equal(4f, w.Bridge.size); // the bridge's own size until a second has passed
        // 61 frames take the clock just past the one second after which the bridge gets the
        // shovel's amount.
        Engine.Run(61, GameTestWorld.Frame);
        Assert.Equal(shovel.Amount, (int)w.Bridge.size);

        GameTestWorld.Profile.IndexProfile.UpgradeIndex(IndexType.Shovel, 1);
        // No frame runs after the upgrade, so the new size has to reach the bridge within the
        // upgrade call itself.
        Assert.Equal(shovel.Amount, (int)w.Bridge.size);
    }

    [Fact]
    public void Health_at_zero_reports_a_death_each_time_and_nothing_else_does()
    {
        using var w = new DigWorld(terrain: false);
        var stats = GameTestWorld.Profile.IndexProfile;
        stats.ChangeIndex(IndexType.Health, -10, false);
        // Empties the battery while health is only 10 down: neither may log a death.
        stats.ChangeIndex(IndexType.Battery, -1000, false);
        Assert.DoesNotContain("Die", w.World.LogLines.Infos);
        stats.ChangeIndex(IndexType.Health, -100000, false);
        stats.ChangeIndex(IndexType.Battery, 1);
        // A change of 0 with health already at the bottom reports again. That makes two "Die"
        // lines: this one and the one from the large loss, with none for the battery change
        // between them.
        stats.ChangeIndex(IndexType.Health, 0, false);
        Assert.Equal(2, w.World.LogLines.Infos.Count(l => l == "Die"));
    }

    [Fact]
    public void A_thrown_stick_starts_twenty_units_above_the_last_aimed_point()
    {
        using var w = new DigWorld(terrain: false);
        DigWorld.Box(new Vector3(10, -5.5f, 3), new Vector3(20, 1, 20), GameLayers.Terrain, "Terrain");
        // The tiny offset in z keeps the line of sight from being exactly vertical, where the
        // world's up direction cannot fix the camera's roll. The box is centred at y = -5.5 and 1
        // high, so its top, the aimed point, is at -5 and the stick must start at -5 + 20 = 15.
        w.Aim(new Vector3(10, 0, 3 - 0.001f), new Vector3(10, -5, 3));
        Assert.Equal(new Vector3(10, -5, 3), w.Bridge.hit.Point);
        w.Controller.OnBoom();
        var stick = EngineObject.FindObjectsOfType<Boom>().Single();
        Assert.Equal(10f, stick.Transform.Position.x, 3);
        Assert.Equal(15f, stick.Transform.Position.y, 3);
        Assert.Equal(3f, stick.Transform.Position.z, 3);
    }

    [Fact]
    public void A_stick_keeps_its_size_on_screen()
    {
        using var w = new DigWorld(terrain: false);
        var stick = EngineObject.Instantiate(w.Controller.Boom, new Vector3(0, 0, 10), Quaternion.identity);
        var body = stick.GetComponent<Rigidbody>()!;
        // A falling stick would change its distance to the camera and with it the expected scale.
        body.UseGravity = false;
        stick.Setup(body, 0.1f, 0f);
        w.Camera.Transform.Position = Vector3.zero;
        GameTestWorld.Frames(1);
        // The scale is the distance times the 0.1 given to Setup: 10 units away gives 1, and 30
        // units away gives 3. Setup is not called again after the move, so the stick has to adjust
        // itself as frames run.
        Assert.Equal(1f, stick.Transform.LocalScale.x, 3);
        stick.Transform.Position = new Vector3(0, 0, 30);
        GameTestWorld.Frames(1);
        Assert.Equal(3f, stick.Transform.LocalScale.x, 2);
    }

    [Fact]
    public void A_stick_explodes_on_the_terrain_only_and_ends_in_its_pool()
    {
        using var w = new DigWorld();
        // One falls through a plain box beside the terrain: no explosion, gone after its 10 s.
        DigWorld.Box(new Vector3(100, DigWorld.Top + 2, 4), new Vector3(3, 1, 3), Layers.Default);
        var dud = EngineObject.Instantiate(w.Controller.Boom, new Vector3(100, DigWorld.Top + 5, 4), Quaternion.identity);
        dud.Jump();
        // One falls on the terrain.
        var live = EngineObject.Instantiate(w.Controller.Boom, new Vector3(16, DigWorld.Top + 6, 16), Quaternion.identity);
        live.Jump();
        // The limit of 5 s is well below the 10 s after which an unexploded stick goes away, so a
        // dud cannot pass for an explosion.
        Assert.True(Engine.RunUntil(() => !live.GameObject.ActiveSelf, 5f, GameTestWorld.Frame), "the stick explodes and goes to its pool");
        Assert.True(DigWorld.HoleDepth(16, 16) > 5f, "a crater under the stick");
        // Single also proves that the other stick made no effect.
        var effect = EngineObject.FindObjectsOfType<Effect>().Single();
        Assert.True(dud.GameObject.ActiveSelf, "a stick that meets no terrain does not explode");

        Engine.Run((int)(10.5f / GameTestWorld.Frame), GameTestWorld.Frame);
        Assert.False(dud.GameObject.ActiveSelf);
        Assert.False(effect.GameObject.ActiveSelf, "the effect went back after 10 s");
        var pool = FastPoolManager.GetPool(w.Controller.Boom, false)!;
        Assert.Equal(2, pool.Cached);
        // Both sticks still exist in the pool but are inactive, and this search does not return
        // inactive objects.
        Assert.Empty(EngineObject.FindObjectsOfType<Boom>());
    }

    [Fact]
    public void Effects_come_back_after_ten_unscaled_seconds_and_the_last_returned_is_reused_first()
    {
        using var w = new DigWorld(terrain: false);
        var pooling = GameManager.Instance!.Pooling;
        // At quarter speed a scaled 10 s timer would need 40 s of frames, so coming back in about
        // 10 s shows that the timer ignores the time scale.
        Time.TimeScale = 0.25f;
        var first = pooling.InstantiateEffect(EffectType.Dynamite_Exploxe)!;
        first.SetInfo(new Vector3(1, 2, 3));
        Engine.Run(60, GameTestWorld.Frame);
        var second = pooling.InstantiateEffect(EffectType.Dynamite_Exploxe)!;
        second.SetInfo(new Vector3(4, 5, 6));
        Assert.NotSame(first, second);
        Assert.Equal(new Vector3(1, 2, 3), first.Transform.Position);
        // The first effect is now 60 + 545 = 605 frames old, just over 10 s, and the second only
        // 545. The 65 frames run below bring the second to 610.
        Engine.Run(9 * 60 + 5, GameTestWorld.Frame);
        Assert.False(first.GameObject.ActiveSelf);
        Assert.True(second.GameObject.ActiveSelf);
        Engine.Run(65, GameTestWorld.Frame);
        Assert.False(second.GameObject.ActiveSelf);
        // The second effect went back last and comes out first; the pool works as a stack.
        Assert.Same(second, pooling.InstantiateEffect(EffectType.Dynamite_Exploxe));
        Assert.Same(first, pooling.InstantiateEffect(EffectType.Dynamite_Exploxe));
    }

    [Fact]
    public void A_paid_impression_becomes_one_attribution_record()
    {
        using var world = new GameTestWorld();
        AttributionSdk.Reset(new AttributionSettings { Record = true, WriteToFile = false });
        world.StartManager();
        // The two unit ids differ so that the record shows which one was used: it must be the
        // event's own, not the one inside AdInfo.
        var e = new AdsRevPaidEvent { info = new AdInfo { Revenue = 0.0123, AdUnitId = "sdk-unit" }, adsType = AdsType.Rewarded, adUnitId = "configured-unit" };
        EventManager.Instance.Raise(e);
        var r = Assert.Single(AttributionSdk.Records);
        Assert.Equal(("AppLovin", 0.0123, "USD", "configured-unit", "AppLovin", "Rewarded"), (r.Source, r.Revenue, r.Currency, r.AdUnit, r.Network, r.Placement));
    }

    [Fact]
    public void Gaining_focus_saves_the_profile_and_without_a_game_scene_not_the_terrain()
    {
        using var world = new GameTestWorld();
        world.StartManager();
        GameTestWorld.Profile.IndexProfile.ChangeIndex(IndexType.Dolar, 9);
        Engine.SetFocus(false);
        // Losing focus must write nothing, so the keys found below can only come from gaining it.
        Assert.Empty(Prefs.Keys);
        Engine.SetFocus(true);
        Assert.True(Prefs.HasKey("index") && Prefs.HasKey("inventory") && Prefs.HasKey("i_tr"));
        Assert.DoesNotContain(world.LogLines.Entries, l => l.Message.Contains("terrain"));
    }
}
