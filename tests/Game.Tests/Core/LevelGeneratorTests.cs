/*
 * Checks the generated level: that it depends on the seed, where its ores lie and how the terrain
 * index picks a region. Most tests build a level directly through Make. The seed test instead goes
 * through the game's registration with a hand-written preference file, and then compares the
 * scene's level with one Make builds from the expected seed.
 */
using DeepMine.Content;
using Strata.Engine;

namespace Game.Tests.Core;

public class LevelGeneratorTests
{
    /// <summary>
    /// Loads the content and, when a seed is given, overwrites the content's own before Generate
    /// reads it. With null the seed from the content files stands.
    /// </summary>
    private static (GameContent Content, GeneratedLevel Level) Make(int? seed = null)
    {
        var c = GameContent.Load(GameContent.FindDirectory());
        if (seed is int s) c.Level.Seed = s;
        return (c, LevelGenerator.Generate(c.Level, c.OresData));
    }

    [Fact]
    public void The_same_seed_gives_the_same_level_and_another_seed_another()
    {
        var a = Make(7).Level;
        var b = Make(7).Level;
        var c = Make(8).Level;
        Assert.Equal(a.Ores, b.Ores);
        Assert.NotEqual(a.Ores.Select(o => o.LocalPosition), c.Ores.Select(o => o.LocalPosition));
    }

    // the stored "seed" entry, the --seed flag, and the seed of the level built (null: refused)
    [Theory]
    [InlineData("{\"i\":5}", null, 5)]
    [InlineData("{\"i\":5}", 5, 5)]
    [InlineData(null, 7, 7)]
    [InlineData("{\"s\":\"x\"}", null, -1)]
    [InlineData("{\"i\":5}", 6, null)]
    public void The_level_is_built_from_the_seed_of_the_save(string? stored, int? flag, int? built)
    {
        // Registration is held back because it reads the stored seed; the file must be written and
        // reloaded first.
        using var world = new GameTestWorld(register: false);
        // The Music entry keeps the store from being empty when a case has no seed.
        string text = stored == null ? "{\"Music\":{\"i\":1}}" : "{\"Music\":{\"i\":1},\"seed\":" + stored + "}";
        File.WriteAllText(Prefs.FilePath, text);
        Prefs.Reload();
        Log.Enabled = false;
        var boot = () => GameBoot.Register(new GameBootOptions { RegisterServices = false, Seed = flag });
        if (built == null)
        {
            var refused = Assert.Throws<SavedLevelException>(boot);
            Assert.Contains("--seed 6", refused.Message);
            Assert.Contains("seed 5", refused.Message);
            // A refusal must leave the save exactly as it was.
            Assert.Equal(text, File.ReadAllText(Prefs.FilePath));
            return;
        }
        boot();
        Log.Enabled = true;
        // -1 marks a stored seed that cannot be used; the level then comes from the content's own
        // seed, with a warning.
        int expected = built == -1 ? Make().Content.Level.Seed : built.Value;
        if (built == -1) Assert.Contains(world.LogLines.Warnings, w => w.Contains("\"seed\"") && w.Contains(Prefs.FilePath));
        Assert.Equal(expected, PlayerProfiler.LevelSeed);
        Assert.Equal(Make(expected).Level.Ores, GameScene.Level.Ores);
    }

    [Fact]
    public void Ores_lie_inside_the_ground_with_the_rarer_ones_deeper()
    {
        var (content, level) = Make();
        var data = level.TerrainData;
        var size = data.Size;
        // Collects the depth of each ore below the surface, by type; the list for a type is made
        // when its first ore turns up.
        var depthByType = new Dictionary<OresType, List<float>>();
        foreach (var ore in level.Ores)
        {
            var p = ore.LocalPosition;
            Assert.InRange(p.x, 0f, size.x);
            Assert.InRange(p.z, 0f, size.z);
            // The height lookup takes positions as fractions of the terrain, from 0 to 1, hence
            // the divisions.
            float top = data.GetInterpolatedHeight(p.x / size.x, p.z / size.z);
            // An ore needs at least OreCover of ground above it and must stay above the floor
            // margin; 1e-3 allows for float rounding.
            Assert.True(p.y <= top - level.Settings.OreCover + 1e-3f && p.y >= LevelGenerator.FloorMargin - 1e-3f, $"{ore} is buried");
            (depthByType.TryGetValue(ore.Type, out var l) ? l : depthByType[ore.Type] = new List<float>()).Add(top - p.y);
        }
        // The means follow the enum's order, so equality with the sorted copy means that each type
        // lies on average at least as deep as the one before it. A type without ores throws here.
        var mean = Enum.GetValues<OresType>().Select(t => depthByType[t].Average()).ToArray();
        Assert.Equal(mean.OrderBy(m => m), mean);
        // The content gives the count for one region, so the level holds that many times the
        // number of regions.
        foreach (var t in Enum.GetValues<OresType>())
            Assert.Equal(content.OresData.GetRawOres(t)!.Count * level.Settings.RegionCount, depthByType[t].Count);
    }

    [Fact]
    public void Each_terrain_index_puts_a_flat_clearing_of_its_own_region_under_the_start_point()
    {
        var (_, level) = Make();
        var s = level.Settings;
        Assert.True(s.RegionCount >= 4);
        Assert.Equal(LevelGenerator.TerrainIndexCount, level.TerrainPositions.Count);
        // Consecutive indices use different regions; the indices go round them.
        Assert.Equal(s.RegionCount, Enumerable.Range(0, s.RegionCount).Select(i => level.TerrainPositions[i]).Distinct().Count());
        // Index 1 and index 1 + RegionCount share a region, as the region is the index modulo the
        // count.
        Assert.Equal(level.TerrainPositions[1], level.TerrainPositions[1 + s.RegionCount]);
        // The flatness samples add the same dx to x and z, so they are five points on a diagonal,
        // from -6 to 6 around the centre.
        foreach (var (index, position) in level.TerrainPositions)
        {
            var centre = level.RegionCentre(index % s.RegionCount);
            // A stored position is an offset for the whole terrain: added to the region's centre,
            // it must land on the start point at ground level.
            var underStart = position + centre;
            Assert.Equal(LevelGenerator.StartPoint.x, underStart.x, 3);
            Assert.Equal(LevelGenerator.StartPoint.z, underStart.z, 3);
            Assert.Equal(LevelGenerator.GroundLevel, underStart.y, 3);
            // The clearing is flat at the surface height where the pad stands.
            for (float dx = -6; dx <= 6; dx += 3)
                Assert.Equal(s.SurfaceHeight, level.TerrainData.GetInterpolatedHeight((centre.x + dx) / s.TerrainSize.x, (centre.z + dx) / s.TerrainSize.z), 2);
        }
    }
}
