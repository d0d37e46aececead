/*
 * Checks the player profile in memory and in the preference store: its starting values, stat and
 * inventory changes, upgrades, saving, clearing and the mending of damaged entries. StartManager
 * creates the profile and subscribes the event list, so stored entries must be set before it and
 * events can be counted only after it. Tests clear that list just before the step they examine, so
 * that earlier changes do not count. Stored values are looked at through Prefs, and read back by
 * making a second profile.
 */
using System.Text.Json;
using Strata.Engine;

namespace Game.Tests.Core;

public class ProfileTests
{
    /// <summary>
    /// Upgrade values are fractional in the table but whole in the profile, so the cast drops the
    /// fraction just as an upgrade does.
    /// </summary>
    private static int FirstLevel(IndexType t) => (int)GameManager.Instance!.UpgradeData.GetData(t)![0].Upgrade;

    [Fact]
    public void A_new_player_starts_from_the_first_upgrade_levels_and_writes_nothing()
    {
        using var world = new GameTestWorld();
        world.StartManager();
        var p = GameTestWorld.Profile;
        Assert.Equal(0, p.index_terrain);
        Assert.Equal(8, p.IndexProfile.IndexUnits.Count);
        for (int i = 0; i < 8; i++)
        {
            var u = p.IndexProfile.IndexUnits[i];
            var type = (IndexType)i;
            // Money, dynamite and lamps start at 0; the other stats start full at the first level
            // of their upgrade table.
            int expected = type is IndexType.Dolar or IndexType.Dynamite or IndexType.Lamp ? 0 : FirstLevel(type);
            Assert.Equal((type, expected, expected, 0), (u.IndexType, u.Amount, u.AmoutMax, u.Count_Update));
        }
        // BatteryFull is a member of the enum but has no stat of its own, so callers have to
        // expect null for it.
        Assert.Null(p.IndexProfile.GetIndexUnit(IndexType.BatteryFull));
        Assert.Empty(p.InventoryProfile.InventoryInfos);
        Assert.Equal(0, p.InventoryProfile.countItemInventory);
        // Loading only reads; a new player has nothing in the store before the first save.
        Assert.Empty(Prefs.Keys);
        Assert.Equal(60, Application.TargetFrameRate);
    }

    [Fact]
    public void Stat_changes_check_the_result_unless_told_not_to_and_have_no_upper_limit()
    {
        using var world = new GameTestWorld();
        world.StartManager();
        var stats = GameTestWorld.Profile.IndexProfile;
        stats.ChangeIndex(IndexType.Dolar, 30);
        world.Events.Clear();

        // 30 - 50 would be negative, so the whole change is refused: the amount stays at 30 and no
        // event goes out.
        stats.ChangeIndex(IndexType.Dolar, -50);
        Assert.Equal(30, stats.GetIndexUnit(IndexType.Dolar)!.Amount);
        Assert.Empty(world.Events);

        var battery = stats.GetIndexUnit(IndexType.Battery)!;
        battery.Amount = 30;
        // With the check turned off the change goes through but stops at 0, not at -20, and is
        // announced.
        stats.ChangeIndex(IndexType.Battery, -50, false);
        Assert.Equal(0, battery.Amount);
        var e = Assert.IsType<IndexChangeEvent>(Assert.Single(world.Events));
        // The event carries the live stat, not a copy, so a listener sees later changes to it too.
        Assert.Same(battery, e.IndexUnit);

        for (int i = 0; i < 3; i++) stats.ChangeIndex(IndexType.Dynamite, 1);
        // The amount reaches 3 although the maximum is 0: ChangeIndex does not treat the maximum
        // as a limit.
        Assert.Equal((3, 0), (stats.GetIndexUnit(IndexType.Dynamite)!.Amount, stats.GetIndexUnit(IndexType.Dynamite)!.AmoutMax));

        // A stat outside the list is answered with "error" and changes nothing.
        Assert.False(stats.CheckIndex(IndexType.BatteryFull, 1));
        stats.ChangeIndex(IndexType.BatteryFull, 5, false);
        Assert.Contains("error", world.LogLines.Infos);
    }

    [Fact]
    public void Upgrades_take_the_next_level_truncated_and_stop_at_the_last()
    {
        using var world = new GameTestWorld();
        world.StartManager();
        var stats = GameTestWorld.Profile.IndexProfile;
        var levels = GameManager.Instance!.UpgradeData.GetData(IndexType.Shovel)!;
        // A fraction is put into the table so that truncation can be told from rounding: 12.9 must
        // become 12, not 13.
        levels[1].Upgrade = 12.9f;
        world.Events.Clear();

        stats.UpgradeIndex(IndexType.Shovel, 1);
        var shovel = stats.GetIndexUnit(IndexType.Shovel)!;
        // An upgrade sets both the amount and the maximum, so it also refills the stat.
        Assert.Equal((1, 12, 12), (shovel.Count_Update, shovel.Amount, shovel.AmoutMax));
        Assert.Single(world.Events);

        // Jumps straight to the last level; one more upgrade must then change nothing, send no
        // event and log a warning that names the stat.
        shovel.Count_Update = levels.Count - 1;
        world.Events.Clear();
        stats.UpgradeIndex(IndexType.Shovel, 1);
        Assert.Equal(levels.Count - 1, shovel.Count_Update);
        Assert.Empty(world.Events);
        Assert.Contains(world.LogLines.Warnings, w => w.Contains("Shovel"));

        stats.GetIndexUnit(IndexType.Health)!.Amount = 1;
        // Fills the amount up to the maximum, which is still the first level's value because
        // Health was not upgraded.
        stats.ChangeFullAmount(IndexType.Health);
        Assert.Equal(FirstLevel(IndexType.Health), stats.GetIndexUnit(IndexType.Health)!.Amount);
    }

    [Fact]
    public void Inventory_adds_rows_in_pickup_order_checks_room_and_sells_all()
    {
        using var world = new GameTestWorld();
        world.StartManager();
        var inv = GameTestWorld.Profile.InventoryProfile;
        inv.Add(OresType.Coal, 1);
        inv.Add(OresType.Coal, 1);
        inv.Add(OresType.Gold, 3);
        Assert.Equal(new[] { (OresType.Coal, 2), (OresType.Gold, 3) }, inv.InventoryInfos.Select(r => (r.OresType, r.Count)));
        Assert.Equal(5, inv.countItemInventory);
        var counts = world.Events.OfType<InventoryChangeEvent>().Select(e => e.TotalInventoryCount);
        // Each event holds the running total after its own addition: 1, then 1 + 1 = 2, then 2 + 3
        // = 5.
        Assert.Equal(new[] { 1, 2, 5 }, counts);

        int room = GameTestWorld.Profile.IndexProfile.GetIndexUnit(IndexType.Inventory)!.AmoutMax;
        // 5 items are held, so adding room - 6 makes room - 1 and leaves exactly one free place.
        inv.Add(OresType.Stone, room - 6);
        // Despite its name, CheckFull returns true while the given number of items still fits.
        Assert.True(inv.CheckFull(1));
        inv.Add(OresType.Stone, 1);
        Assert.False(inv.CheckFull(1));

        world.Events.Clear();
        inv.SellAll();
        var sold = Assert.IsType<InventoryChangeEvent>(Assert.Single(world.Events));
        // A sale empties all rows at once, so its single event names no row.
        Assert.Null(sold.InventoryInfo);
        Assert.Equal((0, room), (sold.TotalInventoryCount, sold.TotalInventoryCountMax));
        Assert.Empty(inv.InventoryInfos);
    }

    [Fact]
    public void Saved_profile_reads_back_the_same_with_short_member_names()
    {
        using var world = new GameTestWorld();
        world.StartManager();
        var p = GameTestWorld.Profile;
        p.index_terrain = 4;
        p.IndexProfile.ChangeIndex(IndexType.Dolar, 77);
        p.IndexProfile.UpgradeIndex(IndexType.Battery, 1);
        p.InventoryProfile.Add(OresType.Iron, 2);
        p.Save();

        // The names and order of the members are the stored format; renaming one would make
        // existing saves unreadable.
        using (var doc = JsonDocument.Parse(Prefs.GetString("index")))
        {
            Assert.Equal(8, doc.RootElement.GetArrayLength());
            foreach (var unit in doc.RootElement.EnumerateArray())
                Assert.Equal(new[] { "i", "a", "m", "c" }, unit.EnumerateObject().Select(m => m.Name));
        }
        Assert.Equal("[{\"ot\":3,\"c\":2}]", Prefs.GetString("inventory"));
        Assert.Equal(4, Prefs.GetInt("i_tr"));

        // The constructor loads from Prefs, so a second profile shows what was really stored.
        var again = new PlayerProfiler();
        Assert.Equal(4, again.index_terrain);
        Assert.Equal(77, again.IndexProfile.GetIndexUnit(IndexType.Dolar)!.Amount);
        Assert.Equal(1, again.IndexProfile.GetIndexUnit(IndexType.Battery)!.Count_Update);
        Assert.Equal(2, again.InventoryProfile.countItemInventory);
    }

    [Fact]
    public void Clearing_the_profile_empties_the_whole_store_but_keeps_the_terrain_index()
    {
        using var world = new GameTestWorld();
        world.StartManager();
        var p = GameTestWorld.Profile;
        p.index_terrain = 2;
        p.IndexProfile.ChangeIndex(IndexType.Dolar, 50);
        p.IndexProfile.UpgradeIndex(IndexType.Inventory, 1);
        p.InventoryProfile.Add(OresType.Coal, 1);
        p.Save();
        // Neither key belongs to the profile; they show that clearing wipes the entire store,
        // settings included.
        Prefs.SetInt("Music", 1);
        Prefs.SetInt("12345", 1);
        world.Events.Clear();

        p.ClearProfile();
        Assert.Empty(Prefs.Keys);
        // The index survives only in memory, as its stored entry went with the rest; another save
        // is needed to store it again.
        Assert.Equal(2, p.index_terrain);
        Assert.Equal(0, p.IndexProfile.GetIndexUnit(IndexType.Dolar)!.Amount);
        var inventory = p.IndexProfile.GetIndexUnit(IndexType.Inventory)!;
        Assert.Equal((0, FirstLevel(IndexType.Inventory)), (inventory.Count_Update, inventory.AmoutMax));
        Assert.Empty(p.InventoryProfile.InventoryInfos);
        // Clearing sends no events, so whatever displays these values has to be refreshed by other
        // means.
        Assert.Empty(world.Events);
    }

    public static TheoryData<string, string> DamagedStats => new()
    {
        { "not JSON", "{[" },
        { "not a list", "{\"i\":0}" },
        { "empty list", "[]" },
        { "seven stats", Stats(0, 1, 2, 3, 4, 5, 6) },
        { "out of order", Stats(1, 0, 2, 3, 4, 5, 6, 7) },
        { "a stat twice", Stats(0, 0, 2, 3, 4, 5, 6, 7) },
        { "a null entry", "[null," + Stats(1, 2, 3, 4, 5, 6, 7)[1..] },
        { "an unknown stat", Stats(0, 1, 2, 3, 4, 5, 6, 42) },
    };

    /// <summary>
    /// Amounts and maximums are derived from the kind, so a row can be recognised after sorting:
    /// kind 3 gives a 103 and m 203. Level 1 tells a stored row from a new one, which has level 0.
    /// </summary>
    private static string Stats(params int[] types) =>
        "[" + string.Join(",", types.Select(t => $"{{\"i\":{t},\"a\":{100 + t},\"m\":{200 + t},\"c\":1}}")) + "]";

    [Theory]
    [MemberData(nameof(DamagedStats))]
    public void Damaged_stored_stats_are_mended_with_a_warning(string what, string stored)
    {
        using var world = new GameTestWorld();
        Prefs.SetString("index", stored);
        world.StartManager();
        var units = GameTestWorld.Profile.IndexProfile.IndexUnits;
        // The list must come out complete and in enum order, whatever order or gaps the stored one
        // had.
        Assert.Equal(Enumerable.Range(0, 8), units.Select(u => (int)u.IndexType));
        Assert.Single(world.LogLines.Warnings, w => w.Contains("\"index\""));
        // A stat that was stored keeps its stored values; a missing one starts as a new player's.
        foreach (var u in units)
        {
            // Looks for the start of this stat's row in the stored text, for example
            // {"i":3,"a":103. Where no such row exists, as in {"i":0}, the stat must be a new one.
            bool stored0 = stored.Contains($"{{\"i\":{(int)u.IndexType},\"a\":{100 + (int)u.IndexType}");
            if (stored0) Assert.Equal(100 + (int)u.IndexType, u.Amount);
            else Assert.Equal(0, u.Count_Update);
        }
        Assert.True(what.Length > 0);
    }

    [Theory]
    [InlineData("[{\"ot\":", 0)]                      // unreadable: the inventory starts empty
    [InlineData("[null,{\"ot\":5,\"c\":2},null]", 2)] // entries that are not rows go, the rows stay
    public void A_damaged_inventory_keeps_what_it_can_with_a_warning(string stored, int kept)
    {
        using var world = new GameTestWorld();
        Prefs.SetString("inventory", stored);
        world.StartManager();
        var inventory = GameTestWorld.Profile.InventoryProfile;
        Assert.Equal(kept, inventory.InventoryInfos.Sum(r => r.Count));
        // The total is not stored, so it has to agree with the rows that were kept.
        Assert.Equal(kept, inventory.countItemInventory);
        Assert.Single(world.LogLines.Warnings, w => w.Contains("\"inventory\""));
    }
}
