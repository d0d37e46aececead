/*
 * Loads the game's JSON data and checks that the shipped values are playable, that lookups give
 * the stored object or null, and that a damaged file is refused. The tests only read the Shipped
 * directory; the bad-file test works on a copy in a temporary folder. Each BadFiles row searches
 * for text exactly as the shipped file has it, spaces and line breaks included, so reformatting or
 * rebalancing a data file can mean changing rows here too.
 */
using DeepMine.Content;
using Strata.Engine;

namespace Game.Tests.Core;

public class ContentTests
{
    private static readonly string Shipped = GameContent.FindDirectory();

    [Fact]
    public void The_shipped_data_files_load_with_playable_values()
    {
        var c = GameContent.Load(Shipped);
        // Prices are taken in the order OresType declares its values, so that order has to run
        // from the cheapest ore to the dearest. A new kind must be inserted at its place in the
        // enum, not just appended.
        var prices = Enum.GetValues<OresType>().Select(t => c.OresData.GetRawOres(t)!.Price).ToArray();
        Assert.Equal(prices.OrderBy(p => p), prices);
        // The comparison with the sorted list lets equal neighbours pass; counting distinct prices
        // rules them out. Depths get no such check, so two ores may share one.
        Assert.True(prices.Distinct().Count() == prices.Length, "each rarer ore pays more");
        var depths = Enum.GetValues<OresType>().Select(t => c.OresData.GetRawOres(t)!.Depth).ToArray();
        Assert.Equal(depths.OrderBy(d => d), depths);

        // Lamp is not in this list: it ships with a single level and would fail the minimum of
        // four.
        foreach (var stat in new[] { IndexType.Battery, IndexType.Health, IndexType.Shovel, IndexType.Inventory, IndexType.Jetpack })
        {
            var levels = c.UpgradeData.GetData(stat)!;
            Assert.True(levels.Count >= 4, $"{stat} has several levels");
            // Upgrade values may repeat from one level to the next but must not fall.
            Assert.Equal(levels.Select(l => l.Upgrade).OrderBy(u => u), levels.Select(l => l.Upgrade));
        }
        // Entry 0 holds the lowest value, by the order just checked, so the higher levels meet
        // this limit as well.
        Assert.True(c.UpgradeData.GetData(IndexType.Health)![0].Upgrade >= 150, "health well above what an empty battery costs");
        // The camera stands 4 units behind the player; digging reaches well past it.
        Assert.True(c.GameConfig.distance_digging >= 4 + 6);
        Assert.True(c.GameConfig.reduce_battery >= 1);
        Assert.NotNull(c.OresInfoData.GetOresInfo(IndexType.Shovel)!.Icon);
        Assert.Equal(GameTemplates.DynamiteExplosion, c.EffectTemplates[EffectType.Dynamite_Exploxe]);
    }

    [Fact]
    public void Lookups_return_the_stored_object_or_none()
    {
        var c = GameContent.Load(Shipped);
        Assert.Same(c.OresData.GetRawOres(OresType.Gold), c.OresData.GetRawOres(OresType.Gold));
        // A table with no entries answers null and does not throw, so callers have to handle a
        // missing ore.
        Assert.Null(new OresData().GetRawOres(OresType.Gold));
        Assert.Same(c.UpgradeData.GetData(IndexType.Lamp), c.UpgradeData.GetData(IndexType.Lamp));
        // Even the full shipped data holds no upgrade levels for Dolar, and asking for them gives
        // null, not an empty list.
        Assert.Null(c.UpgradeData.GetData(IndexType.Dolar));

        var infos = new OresInfoData();
        Assert.Null(infos.GetOresInfo(IndexType.Lamp));
        infos.OresInfos.Add(new OresInfo { IndexType = IndexType.Lamp, Name = "first" });
        infos.OresInfos.Add(new OresInfo { IndexType = IndexType.Lamp, Name = "second" });
        // With two entries for one type, the one added first wins.
        Assert.Equal("first", infos.GetOresInfo(IndexType.Lamp)!.Name);
        Assert.Null(infos.GetOresInfo(IndexType.Jetpack));
    }

    [Fact]
    public void The_terrain_folders_are_siblings_under_the_data_path()
    {
        using var world = new GameTestWorld(register: false);
        Assert.Equal(Path.GetDirectoryName(ConstantData.diggerDataPath), Path.GetDirectoryName(ConstantData.savePath));
        Assert.Equal(Application.PersistentDataPath, Path.GetDirectoryName(ConstantData.savePath));
        Assert.Equal(("DiggerData", "DiggerSave"), (Path.GetFileName(ConstantData.diggerDataPath), Path.GetFileName(ConstantData.savePath)));
    }

    /// <summary>File, a change to its shipped text (old → new, or null to delete the file), the field the message must name.</summary>
    public static TheoryData<string, string?, string?, string> BadFiles => new()
    {
        { "GameConfig.json", null, null, "is missing" },
        { "GameConfig.json", "\"distance_digging\": 18,", "", "\"distance_digging\" is missing" },
        { "GameConfig.json", "\"distance_digging\": 18", "\"distance_digging\": \"far\"", "\"distance_digging\" must be a whole number" },
        { "GameConfig.json", "\"time_jetpack\": 0.5", "\"time_jetpack\": 0", "\"time_jetpack\" must be between" },
        { "GameConfig.json", "{", "{{", "is not valid JSON" },
        { "OresData.json", "\"Diamond\":  { \"Price\": 200, \"Count\": 5,  \"Depth\": 45 }", "\"Ruby\": { \"Price\": 1, \"Count\": 1, \"Depth\": 1 }", "\"datas.Ruby\" is not one of" },
        { "OresData.json", ",\n    \"Diamond\":  { \"Price\": 200, \"Count\": 5,  \"Depth\": 45 }", "", "\"datas.Diamond\" is missing" },
        { "OresData.json", "\"Gold\":     { \"Price\": 60,", "\"Gold\":     { \"Price\": -60,", "\"datas.Gold.Price\" must be between" },
        { "UpgradeData.json", "\"Lamp\": [\n      { \"Upgrade\": 1, \"Price\": 150 }\n    ]", "\"Lamp\": []", "\"datas.Lamp\" must hold at least 1" },
        { "UpgradeData.json", "{ \"Upgrade\": 4, \"Price\": 80 }", "{ \"Upgrade\": 0, \"Price\": 80 }", "\"datas.Shovel[0].Upgrade\" must be at least 1" },
        { "OresInfoData.json", "\"Icon\": \"lamp\"", "\"Icon\": \"torch\"", "\"OresInfos[6].Icon\" names no known icon" },
        { "Pooling.json", "\"boom\": \"Dynamite\"", "\"boom\": \"Rocket\"", "\"boom\" names no dynamite template" },
        { "Level.json", "\"brush\": \"Sphere\"", "\"brush\": \"Cone\"", "\"dig.brush\" must be one of" },
        { "Level.json", "\"surfaceHeight\": 56", "\"surfaceHeight\": 80", "\"surfaceHeight\" must be below" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_data_file_stops_the_load_with_one_message_naming_file_and_field(string file, string? find, string? replace, string expected)
    {
        string dir = Path.Combine(Path.GetTempPath(), "deepmine-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            // Every file is copied, so the one changed below is the only possible cause of the
            // exception.
            foreach (var f in Directory.GetFiles(Shipped, "*.json")) File.Copy(f, Path.Combine(dir, Path.GetFileName(f)));
            string path = Path.Combine(dir, file);
            if (find == null) File.Delete(path);
            else
            {
                string text = File.ReadAllText(path);
                // Replace changes nothing when the text is not found. Without this check an
                // outdated row would leave the file valid, and the failure would look like a
                // loader that accepts bad data.
                Assert.Contains(find, text);
                // Every occurrence is replaced: the row that turns "{" into "{{" doubles each
                // opening brace in the file.
                File.WriteAllText(path, text.Replace(find, replace));
            }
            var ex = Assert.Throws<GameContentException>(() => GameContent.Load(dir));
            // The message starts with "Content/" although the files were loaded from a temporary
            // folder, so it must not be built from the real path. For a bad Level.json it begins
            // "Content/Level.json".
            Assert.StartsWith("Content/" + file, ex.Message);
            Assert.Contains(expected, ex.Message);
        }
        finally
        {
            // Runs when an assertion fails too, so no copy stays behind in the temporary folder.
            Directory.Delete(dir, true);
        }
    }
}
