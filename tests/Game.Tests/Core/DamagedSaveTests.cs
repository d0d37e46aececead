/*
 * Checks how a player's profile survives a preference file with one bad entry, and how its amounts
 * behave at the integer limit. Each case takes the good entries, swaps one for a damaged version
 * and writes the file by hand. Prefs must then be reloaded before the manager starts, because that
 * start builds the profile from the stored entries. What follows compares the warning, the mended
 * value and the untouched values, and ends with a commit that must store the result. The second
 * test needs no file and works on a new profile.
 */
using Strata.Engine;

namespace Game.Tests.Core;

/// <summary>
/// A preference file edited or damaged by hand: what is bad goes (with one warning line naming the file,
/// seen with the engine log off), everything else is kept.
/// </summary>
public class DamagedSaveTests
{
    /// <summary>
    /// One row for each stat kind from 0 to 7, in order. The cases damage it by text replacement,
    /// so a fragment such as "a":500 has to occur once only, or a case would spoil a second row as
    /// well. If a fragment is edited away here, Replace changes nothing and the case fails for want
    /// of a warning.
    /// </summary>
    private const string GoodIndex = "[{\"i\":0,\"a\":500,\"m\":0,\"c\":0},{\"i\":1,\"a\":90,\"m\":150,\"c\":1},{\"i\":2,\"a\":200,\"m\":200,\"c\":0}," +
                                     "{\"i\":3,\"a\":4,\"m\":0,\"c\":0},{\"i\":4,\"a\":1,\"m\":0,\"c\":0},{\"i\":5,\"a\":3,\"m\":3,\"c\":1}," +
                                     "{\"i\":6,\"a\":20,\"m\":20,\"c\":1},{\"i\":7,\"a\":0,\"m\":0,\"c\":0}]";
    /// <summary>
    /// Three coal and two gold, so an intact inventory totals 5 and one that lost its gold row
    /// totals 3.
    /// </summary>
    private const string GoodInventory = "[{\"ot\":1,\"c\":3},{\"ot\":5,\"c\":2}]";

    /// <summary>
    /// The lists are stored as JSON text inside a JSON string. Serialize escapes the inner quotes,
    /// so even a list cut off in the middle leaves the file itself valid and only that one entry
    /// unreadable.
    /// </summary>
    private static string Text(string s) => "{\"s\":" + System.Text.Json.JsonSerializer.Serialize(s) + "}";

    /// <summary>
    /// Builds a new dictionary on each call, because the test overwrites one of its entries. The
    /// values are raw JSON and go into the file unquoted.
    /// </summary>
    private static Dictionary<string, string> Baseline() => new()
    {
        ["i_tr"] = "{\"i\":2}",
        ["index"] = Text(GoodIndex),
        ["inventory"] = Text(GoodInventory),
        ["Music"] = "{\"i\":1}",
    };

    // case, the entry replaced (raw JSON), the text the warning names, and what the damaged value becomes
    public static TheoryData<string, string, string, string> Cases => new()
    {
        { "terrain index null", "i_tr=null", "\"i_tr\"", "i_tr 0" },
        { "terrain index a text", "i_tr={\"s\":\"abc\"}", "\"i_tr\"", "i_tr 0" },
        { "terrain index huge", "i_tr={\"i\":1e30}", "\"i_tr\"", "i_tr 0" },
        { "terrain index negative", "i_tr={\"i\":-1}", "\"i_tr\"", "i_tr 0" },
        { "terrain index at the integer limit", "i_tr={\"i\":2147483647}", "\"i_tr\"", "i_tr 1000000" },
        { "stats not a list", "index=" + Text("{\"i\":0}"), "\"index\"", "stats new" },
        { "stats unreadable", "index=" + Text("[{\"i\":"), "\"index\"", "stats new" },
        { "stats stored as a number", "index={\"i\":3}", "not a text holding a list of stats", "stats new" },
        { "money a text", "index=" + Text(GoodIndex.Replace("\"a\":500", "\"a\":\"x\"")), "Dolar \"a\"", "money 0" },
        { "money negative", "index=" + Text(GoodIndex.Replace("\"a\":500", "\"a\":-50")), "Dolar \"a\"", "money 0" },
        { "money past the integer range", "index=" + Text(GoodIndex.Replace("\"a\":500", "\"a\":1e30")), "Dolar \"a\"", "money 0" },
        { "a stat of an unknown kind", "index=" + Text(GoodIndex.Replace("{\"i\":7,", "{\"i\":99,")), "unknown stat kind 99", "jetpack new" },
        { "a level past the table", "index=" + Text(GoodIndex.Replace("\"a\":3,\"m\":3,\"c\":1", "\"a\":3,\"m\":3,\"c\":99")), "Shovel level 99", "shovel last level" },
        { "a negative ore count", "inventory=" + Text("[{\"ot\":1,\"c\":3},{\"ot\":5,\"c\":-50}]"), "Gold count -50", "coal only" },
        { "an unknown ore", "inventory=" + Text("[{\"ot\":1,\"c\":3},{\"ot\":99,\"c\":2}]"), "unknown ore 99", "coal only" },
        { "an ore count that is a text", "inventory=" + Text("[{\"ot\":1,\"c\":3},{\"ot\":5,\"c\":\"2\"}]"), "Gold count", "coal only" },
        { "counts whose sum overflows", "inventory=" + Text("[{\"ot\":1,\"c\":3},{\"ot\":5,\"c\":2147483647}]"), "clamped", "total int max" },
        { "an ore listed twice", "inventory=" + Text("[{\"ot\":1,\"c\":3},{\"ot\":1,\"c\":2}]"), "listed a second time", "coal 5" },
        { "a row that is not an object", "inventory=" + Text("[{\"ot\":1,\"c\":3},7]"), "not a row", "coal only" },
        { "inventory unreadable", "inventory=" + Text("[{\"ot\":"), "\"inventory\"", "empty" },
        { "inventory stored as a number", "inventory={\"i\":3}", "not a text holding a list of rows", "empty" },
        { "a setting null", "Music=null", "\"Music\"", "music gone" },
        { "a setting out of range", "Music={\"i\":99}", "\"Music\"", "music off" },
        { "a setting a text", "Music={\"s\":\"x\"}", "\"Music\"", "music gone" },
    };

    /// <summary>
    /// The last part of a case is a label that picks one check in the switch; a label the switch
    /// does not know throws instead of passing unnoticed.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void A_damaged_entry_loses_only_itself_and_says_so_with_the_log_off(string what, string damage, string named, string outcome)
    {
        using var world = new GameTestWorld();
        var entries = Baseline();
        // Splits at the first '=': i_tr={"i":-1} gives the key i_tr and the raw value {"i":-1}.
        int eq = damage.IndexOf('=');
        entries[damage[..eq]] = damage[(eq + 1)..];
        string original = "{" + string.Join(",", entries.Select(e => $"\"{e.Key}\":{e.Value}")) + "}";
        File.WriteAllText(Prefs.FilePath, original);
        // The file was written without going through Prefs, so it has to be read again before
        // StartManager builds the profile from it.
        Prefs.Reload();
        Log.Enabled = false;
        world.StartManager();
        Log.Enabled = true;
        var p = GameTestWorld.Profile;
        var stats = p.IndexProfile;
        var inventory = p.InventoryProfile;

        // Single demands exactly one matching warning, so reporting the same damage twice fails
        // too.
        var warning = Assert.Single(world.LogLines.Warnings, w => w.Contains(named));
        Assert.Contains(Prefs.FilePath, warning);
        Assert.DoesNotContain('\n', warning);
        Assert.All(world.LogLines.Warnings, w => Assert.Contains(Prefs.FilePath, w));

        // the damaged value, then everything the damage did not touch
        switch (outcome)
        {
            case "i_tr 0": Assert.Equal(0, p.index_terrain); break;
            // An integer that is too large is cut down to the maximum, while a negative one, or
            // 1e30 which is no int, falls back to 0.
            case "i_tr 1000000": Assert.Equal(PlayerProfiler.MaxTerrainIndex, p.index_terrain); break;
            case "stats new": Assert.Equal(0, stats.GetIndexUnit(IndexType.Dolar)!.Amount); break;
            case "money 0": Assert.Equal(0, stats.GetIndexUnit(IndexType.Dolar)!.Amount); break;
            // Row 7 was renamed to the unknown kind 99, so its place must be filled again with a
            // Jetpack stat.
            case "jetpack new": Assert.Equal(IndexType.Jetpack, stats.IndexUnits[7].IndexType); break;
            case "shovel last level":
                var levels = GameManager.Instance!.UpgradeData.GetData(IndexType.Shovel)!;
                // Levels count from 0, so a stored level of 99 comes down to the index of the last
                // row.
                Assert.Equal(levels.Count - 1, stats.GetIndexUnit(IndexType.Shovel)!.Count_Update);
                break;
            case "coal only": Assert.Equal(3, inventory.countItemInventory); break;
            // 3 + 2147483647 does not fit an int; the total has to stop at the limit.
            case "total int max": Assert.Equal(int.MaxValue, inventory.countItemInventory); break;
            // Single also proves that the two coal rows became one, with 3 + 2 = 5.
            case "coal 5": Assert.Equal(5, inventory.InventoryInfos.Single().Count); break;
            case "empty": Assert.Equal(0, inventory.countItemInventory); break;
            case "music gone": Assert.False(Prefs.HasKey("Music")); break;
            // 99 is replaced by 1, whereas a null or a text removes the key altogether.
            case "music off": Assert.Equal(1, Prefs.GetInt("Music")); break;
            default: throw new InvalidOperationException(outcome);
        }
        // A damage string begins with the key it replaces, so each of these checks is skipped only
        // for the entry that was damaged.
        if (!damage.StartsWith("i_tr", StringComparison.Ordinal)) Assert.Equal(2, p.index_terrain);
        if (!damage.StartsWith("index", StringComparison.Ordinal))
            Assert.Equal((500, 90, 150), (stats.GetIndexUnit(IndexType.Dolar)!.Amount, stats.GetIndexUnit(IndexType.Battery)!.Amount, stats.GetIndexUnit(IndexType.Battery)!.AmoutMax));
        else if (outcome != "stats new" && outcome != "money 0")
            Assert.Equal(500, stats.GetIndexUnit(IndexType.Dolar)!.Amount);
        // No case alters the battery row by itself, so it must survive unless the whole list was
        // lost.
        if (outcome != "stats new") Assert.Equal((90, 1), (stats.GetIndexUnit(IndexType.Battery)!.Amount, stats.GetIndexUnit(IndexType.Battery)!.Count_Update));
        if (!damage.StartsWith("inventory", StringComparison.Ordinal))
            Assert.Equal(5, inventory.countItemInventory);
        if (!damage.StartsWith("Music", StringComparison.Ordinal)) Assert.Equal(1, Prefs.GetInt("Music"));

        // the next save writes what was kept; the text as it was stays beside the file
        Assert.True(GameSave.Commit(p, null), what);
        Assert.Contains(Directory.GetFiles(world.DataPath, "prefs.json.damaged-*"), f => File.ReadAllText(f) == original);
        // Reading the file again makes the next check compare with what the commit wrote, not with
        // values still in memory.
        Prefs.Reload();
        Assert.Equal(p.index_terrain, Prefs.GetInt("i_tr"));
    }

    [Fact]
    public void Values_that_would_overflow_saturate_instead_of_wrapping_round()
    {
        using var world = new GameTestWorld();
        world.StartManager();
        var p = GameTestWorld.Profile;
        p.IndexProfile.ChangeIndex(IndexType.Dolar, int.MaxValue);
        // Plain int addition would give -2147483549 here.
        p.IndexProfile.ChangeIndex(IndexType.Dolar, 100);
        Assert.Equal(int.MaxValue, p.IndexProfile.GetIndexUnit(IndexType.Dolar)!.Amount);
        p.InventoryProfile.Add(OresType.Coal, int.MaxValue);
        p.InventoryProfile.Add(OresType.Coal, 5);
        Assert.Equal(int.MaxValue, p.InventoryProfile.countItemInventory);
        // CheckFull answers true when the items still fit. Adding 1 to a full count must not wrap
        // to a negative number, which would look like free room.
        Assert.False(p.InventoryProfile.CheckFull(1));
        p.index_terrain = PlayerProfiler.MaxTerrainIndex;
        p.NextTerrain();
        Assert.Equal(PlayerProfiler.MaxTerrainIndex, p.index_terrain);
    }
}
