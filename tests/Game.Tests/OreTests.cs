/*
 * Checks that a click picks the ore on the camera's centre ray, that a saved pick lasts across
 * restarts, and that the lamp follows its stat. A pick first changes memory only: the ore object
 * goes, and the inventory and the profile record it. GameSave.Commit then writes both to Prefs,
 * where a rebuilt ore finds its mark under CollectedKey and removes itself. That key is the
 * instance id, so the restart tests depend on objects being created in the same order.
 */
using Strata.Engine;
using Strata.Physics;

namespace Game.Tests;

/// <summary>Ores picked by a tap along the camera's centre ray, kept gone once collected; and the lamp.</summary>
public sealed class OreTests : IDisposable
{
    /// <summary>Above the terrain and the camera, well clear of any terrain collider.</summary>
    private static readonly Vector3 Free = new(82f, 12f, -82f);

    private readonly HudTestWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Puts an ore 12 units straight above the camera, aims at it and runs two frames so the aim
    /// has caught up before the caller clicks.
    /// </summary>
    private Ores FreeOre(OresType type = OresType.Coal)
    {
        var ore = HudTestWorld.Ore(type, Free);
        _w.LookAt(Free);
        HudTestWorld.Frames(2);
        return ore;
    }

    [Fact]
    public void A_tap_on_a_bare_ore_puts_it_in_the_inventory_marks_it_collected_and_removes_it()
    {
        _w.StartHud();
        var ore = FreeOre();
        string key = ore.CollectedKey;
        Assert.Equal(ore.GetInstanceID().ToString(System.Globalization.CultureInfo.InvariantCulture), key);
        Assert.False(Prefs.HasKey(key));

        HudTestWorld.Click();

        Assert.False(EngineObject.IsAlive(ore.GameObject));
        Assert.True(_w.Manager.PlayerProfiler.IsCollected(key));
        Assert.Equal(1, _w.Inventory.countItemInventory);
        Assert.Equal(OresType.Coal, _w.Inventory.InventoryInfos.Single().OresType);
        Assert.Equal(1, _w.Played(SoundType.Ore));
        // The inventory changes with the click, while the HUD's texts are given 0.6 s to follow.
        _w.Seconds(0.6f);
        Assert.Equal("1/" + _w.Stat(IndexType.Inventory).AmoutMax, _w.Hud.InventoryBar.txNumber!.text);
        Assert.Equal("+Coal", _w.Hud.DialogOres.txName!.text);

        // the mark waits for the save that stores the inventory holding the ore
        Assert.False(Prefs.HasKey(key));
        Assert.True(GameSave.Commit(_w.Manager.PlayerProfiler, null));
        Assert.Equal(1, Prefs.GetInt(key));
        Assert.Contains($"\"ot\":{(int)OresType.Coal},\"c\":1", Prefs.GetString("inventory"));
    }

    [Fact]
    public void An_ore_within_reach_of_terrain_stays_buried()
    {
        _w.StartHud();
        var ore = FreeOre();
        // terrain behind the ore, 1.5 from its centre: not in the ray's way, but inside the 1.9 sphere
        HudTestWorld.Box("Terrain bit", Free + new Vector3(0f, 2f, 0f), new Vector3(1f, 1f, 1f), GameLayers.Terrain);
        HudTestWorld.Frames(2);
        HudTestWorld.Click();
        Assert.True(EngineObject.IsAlive(ore.GameObject));
        Assert.Equal(0, _w.Inventory.countItemInventory);
        Assert.False(Prefs.HasKey(ore.CollectedKey));
    }

    /// <summary>
    /// Both obstacles sit at y 6, halfway between the camera at 0 and the ore at 12. The wall is on
    /// another layer; the box is on the Ores layer but has no Ores component, so the pick must end
    /// there without an exception and without reaching the ore behind.
    /// </summary>
    [Fact]
    public void Anything_in_front_of_the_ore_or_an_ore_object_without_the_component_stops_the_pick()
    {
        _w.StartHud();
        var ore = FreeOre();
        var wall = HudTestWorld.Box("Wall", Vector3.Lerp(HudTestWorld.CameraPosition, Free, 0.5f), new Vector3(3f, 0.2f, 3f), GameLayers.Tool);
        HudTestWorld.Frames(2);
        HudTestWorld.Click();
        Assert.True(EngineObject.IsAlive(ore.GameObject));

        // The wall has to go first, or it could still be what blocks the ray in the second half.
        EngineObject.DestroyImmediate(wall);
        var fake = HudTestWorld.Box("Gem without ore", Vector3.Lerp(HudTestWorld.CameraPosition, Free, 0.5f), new Vector3(1f, 1f, 1f), GameLayers.Ores);
        HudTestWorld.Frames(2);
        HudTestWorld.Click();
        Assert.True(EngineObject.IsAlive(ore.GameObject));
        Assert.Equal(0, _w.Inventory.countItemInventory);
        Assert.True(Engine.CaughtExceptions.Count == 0, string.Join("\n", Engine.CaughtExceptions));
        EngineObject.DestroyImmediate(fake);
    }

    /// <summary>
    /// With room for R items, R - 1 stones leave one place, which the gold ore fills without a
    /// dialog. The next click meets a full inventory and shows the dialog although terrain is near
    /// the ore, so room is checked before burial.
    /// </summary>
    [Fact]
    public void The_last_free_place_takes_the_ore_and_a_full_inventory_shows_the_dialog_first_even_for_a_buried_ore()
    {
        _w.StartHud();
        int room = _w.Stat(IndexType.Inventory).AmoutMax;
        _w.Inventory.Add(OresType.Stone, room - 1);
        var ore = FreeOre(OresType.Gold);
        HudTestWorld.Click();
        Assert.False(EngineObject.IsAlive(ore.GameObject));
        Assert.Equal(room, _w.Inventory.countItemInventory);
        Assert.False(_w.Panel.dialogFullInventory!.ActiveSelf);

        var buried = FreeOre(OresType.Iron);
        HudTestWorld.Box("Terrain bit", Free + new Vector3(0f, 2f, 0f), new Vector3(1f, 1f, 1f), GameLayers.Terrain);
        HudTestWorld.Frames(2);
        HudTestWorld.Click();
        Assert.True(_w.Panel.dialogFullInventory.ActiveSelf);
        Assert.True(EngineObject.IsAlive(buried.GameObject));
        Assert.Equal(room, _w.Inventory.countItemInventory);
    }

    [Fact]
    public void A_collected_ore_is_gone_after_a_saved_restart_and_back_once_the_store_is_wiped()
    {
        // the ores are made with the scene, as the scene builder makes them, so their keys repeat
        var (ore, other) = TwoOres();
        string key = ore.CollectedKey;
        Assert.NotEqual(key, other.CollectedKey);
        _w.StartHud();
        _w.LookAt(Free);
        HudTestWorld.Frames(2);
        HudTestWorld.Click();
        Assert.True(GameSave.Commit(_w.Manager.PlayerProfiler, null));
        Assert.Equal(1, Prefs.GetInt(key));

        // The scene is rebuilt and TwoOres then runs at the same point as before, which gives the
        // ores the same instance ids and so the same keys.
        _w.Restart();
        var (again, otherAgain) = TwoOres();
        Assert.Equal(key, again.CollectedKey);
        // One frame lets the ore act on its mark; WasCollected can still be read after its object
        // is destroyed.
        HudTestWorld.Frames(1);
        Assert.True(again.WasCollected);
        Assert.False(EngineObject.IsAlive(again.GameObject));
        Assert.True(EngineObject.IsAlive(otherAgain.GameObject));
        // A count of 1 shows that removing the ore at start-up does not add it a second time.
        Assert.Equal(1, _w.Inventory.InventoryInfos.Single(r => r.OresType == OresType.Coal).Count);

        // a game reset wipes the store: every ore is back
        _w.Manager.PlayerProfiler.ClearProfile();
        HudTestWorld.Frames(1);
        _w.Restart();
        var (back, _) = TwoOres();
        HudTestWorld.Frames(1);
        Assert.True(EngineObject.IsAlive(back.GameObject));
    }

    [Fact]
    public void A_pick_that_was_not_saved_leaves_neither_the_mark_nor_the_ore_in_the_inventory()
    {
        // the mark and the inventory reach the disk together: a close before the save loses neither the ore nor its place
        var (ore, _) = TwoOres();
        _w.StartHud();
        _w.LookAt(Free);
        HudTestWorld.Frames(2);
        HudTestWorld.Click();
        Assert.False(EngineObject.IsAlive(ore.GameObject));
        // No Commit has run since the click, so the store knows nothing of the pick and it is lost
        // as a whole.
        Engine.Shutdown();

        _w.Restart();
        var (again, _) = TwoOres();
        HudTestWorld.Frames(1);
        Assert.True(EngineObject.IsAlive(again.GameObject));
        Assert.Equal(0, _w.Inventory.countItemInventory);
    }

    /// <summary>
    /// Creates the pair in a fixed order to keep the keys repeatable. The coal ore lies on the ray
    /// of a camera aimed at Free; the silver one stands aside and must survive.
    /// </summary>
    private static (Ores, Ores) TwoOres() =>
        (HudTestWorld.Ore(OresType.Coal, Free), HudTestWorld.Ore(OresType.Silver, new Vector3(60f, 12f, -60f)));

    /// <summary>
    /// The lamp reads its stat as frames run, so one frame separates each change from its check.
    /// Going back to 0 shows that the light also switches off again.
    /// </summary>
    [Fact]
    public void The_lamp_follows_the_lamp_stat_from_the_next_frame()
    {
        var light = new GameObject("LampLight");
        light.SetActive(false);
        var lamp = HudBuilder.AddLamp(_w.Player.GameObject);
        HudTestWorld.Frames(1);
        var lampStat = _w.Stat(IndexType.Lamp);
        Assert.Equal(0, lampStat.Amount);
        Assert.False(lamp.LightObject!.ActiveSelf);
        lampStat.Amount = 1;
        HudTestWorld.Frames(1);
        Assert.True(lamp.LightObject.ActiveSelf);
        Assert.NotNull(lamp.LightObject.GetComponent<Light>());
        lampStat.Amount = 0;
        HudTestWorld.Frames(1);
        Assert.False(lamp.LightObject.ActiveSelf);
    }
}
