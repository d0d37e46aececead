/*
 * Loads the six JSON files behind the game's settings, prices, upgrades, effects and level. Load
 * settles the folder and runs one Read method per file; each opens a ContentReader, copies the
 * values into a typed asset and closes the reader, so nothing returned depends on the parsed
 * document. Checks come in two layers: limits on a single field as it is read, then rules that tie
 * fields or tables together. The first fault throws, so Load returns an object only when all six
 * files have passed.
 */
using Strata.Engine;
using Strata.Terrain;
using Tervalo.Core.Runtime.Utils;

namespace DeepMine.Content;

/// <summary>
/// The game's data assets, read from the JSON files of the content folder and checked as they are read.
/// A missing or malformed file or field stops the load with one <see cref="GameContentException"/>
/// naming the file and the field.
/// </summary>
public sealed class GameContent
{
    public const string GameConfigFile = "GameConfig.json";
    public const string OresDataFile = "OresData.json";
    public const string UpgradeDataFile = "UpgradeData.json";
    public const string OresInfoDataFile = "OresInfoData.json";
    public const string PoolingFile = "Pooling.json";
    public const string LevelFile = "Level.json";

    /// <summary>Stats whose first upgrade level is a new player's value.</summary>
    internal static readonly IndexType[] LevelledStats =
        { IndexType.Battery, IndexType.Health, IndexType.Shovel, IndexType.Inventory, IndexType.Jetpack };

    /// <summary>Stats whose first row the shop reads for a price.</summary>
    internal static readonly IndexType[] PricedStats = { IndexType.Dynamite, IndexType.Lamp, IndexType.BatteryFull };

    public GameConfig GameConfig { get; private init; } = null!;
    public OresData OresData { get; private init; } = null!;
    public UpgradeData UpgradeData { get; private init; } = null!;
    public OresInfoData OresInfoData { get; private init; } = null!;
    /// <summary>
    /// Holds the file's seed only until GameBoot.Register overwrites it with the seed asked for or
    /// the one stored with a save.
    /// </summary>
    public LevelSettings Level { get; private init; } = null!;
    /// <summary>Template paths of the pooled effects, by type.</summary>
    public IReadOnlyDictionary<EffectType, string> EffectTemplates { get; private init; } = null!;
    /// <summary>Template path of the dynamite.</summary>
    public string BoomTemplate { get; private init; } = null!;
    /// <summary>
    /// The folder actually used, with a null argument already resolved; GameBoot passes it on to
    /// the tracking and advertisement templates.
    /// </summary>
    public string Directory { get; private init; } = string.Empty;

    /// <summary>The content folder beside the executable, else game/Content of the source tree above it.</summary>
    public static string FindDirectory() => ContentFolder.Find(GameConfigFile);

    /// <summary>Reads and checks every data file; throws <see cref="GameContentException"/> on the first fault.</summary>
    public static GameContent Load(string? directory = null)
    {
        directory ??= FindDirectory();
        // Read ahead of the initializer because this one file fills two properties. A fault in it
        // is therefore reported before a fault in the other files.
        var (effects, boom) = ReadPooling(directory);
        return new GameContent
        {
            Directory = directory,
            GameConfig = ReadGameConfig(directory),
            OresData = ReadOresData(directory),
            UpgradeData = ReadUpgradeData(directory),
            OresInfoData = ReadOresInfoData(directory),
            Level = ReadLevel(directory),
            EffectTemplates = effects,
            BoomTemplate = boom,
        };
    }

    /// <summary>
    /// Limits left out fall back to the whole int or float range, so time_ads_break has no upper
    /// bound of its own. The minimum of 0.001 keeps time_jetpack above zero.
    /// </summary>
    internal static GameConfig ReadGameConfig(string dir)
    {
        using var r = ContentReader.Open(dir, GameConfigFile);
        var root = r.Root.Object();
        return new GameConfig
        {
            name = "Game Config",
            distance_digging = root.Get("distance_digging").Int(1, 2000),
            time_ads_break = root.Get("time_ads_break").Int(1),
            reduce_battery = root.Get("reduce_battery").Int(0),
            time_jetpack = root.Get("time_jetpack").Float(0.001f),
        };
    }

    /// <summary>
    /// Builds the ore table from an object keyed by OresType name, so the order of rows in the file
    /// does not matter and each row's type comes from its key.
    /// </summary>
    internal static OresData ReadOresData(string dir)
    {
        using var r = ContentReader.Open(dir, OresDataFile);
        var datas = r.Root.Get("datas").Object();
        var table = new Dictionary<OresType, RawOres>();
        foreach (var (key, value) in datas.Properties())
        {
            var type = ContentReader.Node.KeyEnum<OresType>(key, value);
            value.Object();
            // The indexer overwrites, so if a key is written twice the later row wins; Add would
            // throw an ArgumentException that names no file.
            table[type] = new RawOres
            {
                OresType = type,
                Price = value.Get("Price").Float(0f),
                Count = value.Get("Count").Int(0, 10000),
                Depth = value.Get("Depth").Float(0f),
            };
        }
        // KeyEnum has already refused unknown names; this loop refuses absent ones. Together they
        // leave one row for each member, so a new OresType member needs a row in the file before
        // the game will load.
        foreach (var type in Enum.GetValues<OresType>())
            if (!table.ContainsKey(type)) throw new GameContentException(r.FileName, "datas." + type, "is missing");
        var asset = new OresData { name = "Ores Data" };
        asset.SetDatas(table);
        return asset;
    }

    /// <summary>
    /// Builds, for each stat, the list of its upgrade levels in file order. The first row has a
    /// special role for the stats in LevelledStats and PricedStats, which is why the checks after
    /// the loop look at those two lists.
    /// </summary>
    internal static UpgradeData ReadUpgradeData(string dir)
    {
        using var r = ContentReader.Open(dir, UpgradeDataFile);
        var datas = r.Root.Get("datas").Object();
        var table = new Dictionary<IndexType, List<RawUpgrade>>();
        foreach (var (key, value) in datas.Properties())
        {
            var type = ContentReader.Node.KeyEnum<IndexType>(key, value);
            // At least one row is demanded so that the index [0] used further down cannot run past
            // the end.
            var rows = value.Array(1);
            var list = new List<RawUpgrade>(rows.Count);
            for (int i = 0; i < rows.Count; i++)
            {
                rows[i].Object();
                // The level number is the row's position, counted from zero, and is not read from
                // the file; reordering the rows renumbers them.
                list.Add(new RawUpgrade
                {
                    stt = i,
                    IndexType = type,
                    Upgrade = rows[i].Get("Upgrade").Float(0f),
                    Price = rows[i].Get("Price").Float(0f),
                });
            }
            table[type] = list;
        }
        // Only the stats in the two lists are required. Another IndexType member may be left out,
        // but if present its rows are checked like the rest.
        foreach (var type in LevelledStats.Concat(PricedStats))
            if (!table.ContainsKey(type)) throw new GameContentException(r.FileName, "datas." + type, "is missing");
        // The cast drops the fraction before comparing: 0.9 becomes 0 and is refused, while 1.5
        // becomes 1 and passes.
        foreach (var type in LevelledStats)
            if ((int)table[type][0].Upgrade < 1)
                throw new GameContentException(r.FileName, $"datas.{type}[0].Upgrade", "must be at least 1: it is a new player's value");
        var asset = new UpgradeData { name = "Upgrade Data" };
        asset.SetDatas(table);
        return asset;
    }

    /// <summary>
    /// Reads a plain list, not a table: the order of the file is kept, an empty list is accepted,
    /// and the same IndexType may occur in more than one row.
    /// </summary>
    internal static OresInfoData ReadOresInfoData(string dir)
    {
        using var r = ContentReader.Open(dir, OresInfoDataFile);
        var rows = r.Root.Get("OresInfos").Array();
        var asset = new OresInfoData { name = "OresInfo Data" };
        foreach (var row in rows)
        {
            row.Object();
            // The node is kept beside its text so that an unknown icon is reported at its own
            // path, such as "OresInfos[2].Icon".
            var iconNode = row.Get("Icon");
            string icon = iconNode.String();
            var sprite = GameIcons.Get(icon) ?? throw iconNode.Fail($"names no known icon (known: {string.Join(", ", GameIcons.Names)})");
            asset.OresInfos.Add(new OresInfo
            {
                IndexType = row.Get("IndexType").Enum<IndexType>(),
                Name = row.Get("Name").String(),
                Icon = sprite,
            });
        }
        return asset;
    }

    /// <summary>
    /// Checks that the pooling file names templates which GameTemplates registers.
    /// GameTemplates.BuildPooling later loads these paths without a null check, so a wrong path has
    /// to be caught here, where the field can still be named.
    /// </summary>
    internal static (Dictionary<EffectType, string>, string) ReadPooling(string dir)
    {
        using var r = ContentReader.Open(dir, PoolingFile);
        var root = r.Root.Object();
        var effects = new Dictionary<EffectType, string>();
        foreach (var (key, value) in root.Get("effects").Properties())
        {
            var type = ContentReader.Node.KeyEnum<EffectType>(key, value);
            string path = value.String();
            if (!GameTemplates.IsEffectTemplate(path))
                throw value.Fail($"names no effect template (known: {string.Join(", ", GameTemplates.EffectPaths)})");
            effects[type] = path;
        }
        // Each effect type must have a path, so a new EffectType member needs an entry under
        // "effects".
        foreach (var type in Enum.GetValues<EffectType>())
            if (!effects.ContainsKey(type)) throw new GameContentException(r.FileName, "effects." + type, "is missing");
        var boomNode = root.Get("boom");
        string boom = boomNode.String();
        // Just one value is accepted, the dynamite's own template path, compared with case.
        if (boom != GameTemplates.Dynamite) throw boomNode.Fail($"names no dynamite template (known: {GameTemplates.Dynamite})");
        return (effects, boom);
    }

    /// <summary>
    /// Reads the level's settings in an order that matters: surfaceHeight, regionSize, oreCover and
    /// the layers serve as limits for fields read after them, so moving a read upwards could check
    /// it against a value not yet set.
    /// </summary>
    internal static LevelSettings ReadLevel(string dir)
    {
        using var r = ContentReader.Open(dir, LevelFile);
        var root = r.Root.Object();
        var s = new LevelSettings
        {
            Seed = root.Get("seed").Int(),
            TerrainSize = root.Get("terrainSize").Vector3(),
            SurfaceHeight = root.Get("surfaceHeight").Float(1f),
            SurfaceRoughness = root.Get("surfaceRoughness").Float(0f, 8f),
            VoxelSize = root.Get("voxelSize").Float(0.25f, 8f),
            ChunkSize = root.Get("chunkSize").Int(4, 32),
            RegionSize = root.Get("regionSize").Float(16f),
            ClearingRadius = root.Get("clearingRadius").Float(0f),
            OreClusterMin = root.Get("oreClusterMin").Int(1, 50),
            OreClusterMax = root.Get("oreClusterMax").Int(1, 50),
        };
        var size = s.TerrainSize;
        // Fetched a second time only for its path, as the vector already read no longer knows
        // where it came from.
        var sizeNode = root.Get("terrainSize");
        if (size.x < 16 || size.y < 8 || size.z < 16 || size.x > 4096 || size.y > 1024 || size.z > 4096)
            throw sizeNode.Fail("must be at least 16 × 8 × 16 and at most 4096 × 1024 × 4096");
        if (s.SurfaceHeight >= size.y) throw root.Get("surfaceHeight").Fail($"must be below the terrain's height {size.y}");
        if (s.RegionSize > size.x || s.RegionSize > size.z) throw root.Get("regionSize").Fail("must fit in the terrain");
        // With a regionSize of 16, a radius of 7.5 passes (15 is below 16) and 8 fails (16 is
        // not).
        if (s.ClearingRadius * 2 >= s.RegionSize) throw root.Get("clearingRadius").Fail("must be less than half the region size");
        if (s.OreClusterMax < s.OreClusterMin) throw root.Get("oreClusterMax").Fail("must be at least oreClusterMin");
        // Read before firstOres because it is the lower limit of their depth.
        s.OreCover = root.Get("oreCover").Float(0.5f, 8f);
        var first = root.Get("firstOres").Object();
        s.FirstOres.Count = first.Get("count").Int(0, 256);
        // With a count of 0 the list may be empty, though the "kinds" field itself must still be
        // there; with any ores to place, at least one kind is needed.
        foreach (var kind in first.Get("kinds").Array(s.FirstOres.Count > 0 ? 1 : 0)) s.FirstOres.Kinds.Add(kind.Enum<OresType>());
        s.FirstOres.DistanceMin = first.Get("distance").Get("min").Float(0f, s.RegionSize * 0.5f);
        // The minimum just read is the lower limit here. With a regionSize of 40 and a min of 5,
        // max may run from 5 to 20.
        s.FirstOres.DistanceMax = first.Get("distance").Get("max").Float(s.FirstOres.DistanceMin, s.RegionSize * 0.5f);
        s.FirstOres.Spacing = first.Get("spacing").Float(1f, s.RegionSize * 0.5f);
        // Ore depth lies between oreCover and surfaceHeight: with 2 and 30, min may be 2 to 30,
        // and a min of 5 leaves 5 to 30 for max.
        s.FirstOres.DepthMin = first.Get("depth").Get("min").Float(s.OreCover, s.SurfaceHeight);
        s.FirstOres.DepthMax = first.Get("depth").Get("max").Float(s.FirstOres.DepthMin, s.SurfaceHeight);

        foreach (var layer in root.Get("layers").Array(1))
        {
            layer.Object();
            var tint = layer.Get("tint").Vector3();
            // Depth is optional and stays null when the field is absent; an explicit null in the
            // file fails as not being a number.
            float? depth = layer.Has("depth") ? layer.Get("depth").Float(0f, 4096f) : null;
            s.Layers.Add(new LevelLayer(layer.Get("name").String(), new Color(tint.x, tint.y, tint.z, 1f), depth));
        }

        var dig = root.Get("dig").Object();
        s.EditAsynchronously = dig.Get("editAsynchronously").Bool();
        s.Brush = dig.Get("brush").Enum<BrushType>();
        s.Action = dig.Get("action").Enum<ActionType>();
        // Needs the layers loaded first: three layers allow 0 to 2, and the demand for at least
        // one layer keeps the upper limit from falling below 0.
        s.TextureIndex = dig.Get("textureIndex").Int(0, s.Layers.Count - 1);
        s.Opacity = dig.Get("opacity").Float(0f, 1f);
        s.DigSize = dig.Get("size").Float(0.1f, 32f);

        var shovel = root.Get("shovel").Object();
        s.ShovelZ = shovel.Get("z").Float(-10f, 10f);
        s.ShovelZStart = shovel.Get("zStart").Float(-10f, 10f);

        var dynamite = root.Get("dynamite").Object();
        // The smallest scale step is kept above zero, whereas the speed may be exactly 0.
        s.DynamiteDeltaScale = dynamite.Get("deltaScale").Float(0.0001f, 10f);
        s.DynamiteSpeed = dynamite.Get("speed").Float(0f, 1000f);
        return s;
    }
}
