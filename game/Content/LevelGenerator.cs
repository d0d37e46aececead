using Strata.Engine;
using Strata.Terrain;

namespace DeepMine.Content;

/// <summary>One ore placed in the level, in terrain-local coordinates.</summary>
public readonly record struct OrePlacement(OresType Type, Vector3 LocalPosition, int Region);

/// <summary>What the generator makes: the ground, the ores, and where the terrain stands for each terrain index.</summary>
public sealed class GeneratedLevel
{
    public required TerrainData TerrainData { get; init; }
    public required IReadOnlyList<OrePlacement> Ores { get; init; }
    /// <summary>World position of the terrain root per terrain index: each puts a fresh region under the start point.</summary>
    public required IReadOnlyDictionary<int, Vector3> TerrainPositions { get; init; }
    public required LevelSettings Settings { get; init; }

    /// <summary>Terrain-local centre of a region at the surface.</summary>
    public Vector3 RegionCentre(int region) => LevelGenerator.RegionCentre(Settings, region);
}

/// <summary>
/// Makes the underground level from a seed: a wide, deep block of ground with a gently uneven top,
/// a flat clearing at the centre of each region (where the start pad stands when that region is in
/// use) with the mine shaft beside it, a ring of shallow first ores around the pad, and ore bodies in
/// every region, placed by depth so the rarer ores lie deeper. No ore lies in the open or under what
/// stands around the start point.
/// The same settings and seed always give the same level.
/// </summary>
public static class LevelGenerator
{
    /// <summary>Where the player starts; the terrain is moved so the current region's clearing lies under it.</summary>
    public static readonly Vector3 StartPoint = new(82f, 1.5f, -82f);

    /// <summary>World height of the ground's top in the clearings; the start pad rises from it to the start point.</summary>
    public const float GroundLevel = 0.5f;

    /// <summary>Terrain indices that have a place of their own; later ones keep the terrain where the scene put it.</summary>
    public const int TerrainIndexCount = 64;

    public static GeneratedLevel Generate(LevelSettings settings, OresData ores)
    {
        var random = new Random(settings.Seed);
        var noise = new ValueNoise(settings.Seed);
        var data = BuildTerrainData(settings, noise);
        // every region comes under the start point at its own terrain index: each gets the shaft beside
        // the pad, and the ores are placed round what is cut
        var centres = Enumerable.Range(0, settings.RegionCount).Select(r => RegionCentre(settings, r)).ToList();
        LaddersAndStairs.CarveShaft(data, centres, GroundLevel);
        var placements = PlaceOres(settings, ores, data, random);
        var positions = new Dictionary<int, Vector3>();
        var level = new GeneratedLevel { TerrainData = data, Ores = placements, TerrainPositions = positions, Settings = settings };
        // Terrain indices go round the regions: after a reset the region under the start point is
        // untouched again, since the reset deletes every dug chunk.
        for (int i = 0; i < TerrainIndexCount; i++)
        {
            var c = level.RegionCentre(i % settings.RegionCount);
            positions[i] = new Vector3(StartPoint.x - c.x, GroundLevel - settings.SurfaceHeight, StartPoint.z - c.z);
        }
        return level;
    }

    internal static Vector3 RegionCentre(LevelSettings s, int region)
    {
        int rx = region % s.RegionsX, rz = region / s.RegionsX;
        return new Vector3((rx + 0.5f) * s.RegionSize, s.SurfaceHeight, (rz + 0.5f) * s.RegionSize);
    }

    private static TerrainData BuildTerrainData(LevelSettings s, ValueNoise noise)
    {
        var size = s.TerrainSize;
        int res = Math.Clamp((int)(Math.Max(size.x, size.z) / s.VoxelSize) + 1, 33, 1025);
        var data = new TerrainData { Name = "Level", HeightmapResolution = res, Size = size };
        var heights = new float[res, res];
        for (int j = 0; j < res; j++)
        {
            for (int i = 0; i < res; i++)
            {
                float x = i / (float)(res - 1) * size.x, z = j / (float)(res - 1) * size.z;
                heights[j, i] = SurfaceAt(s, noise, x, z) / size.y;
            }
        }
        data.SetHeights(0, 0, heights);

        data.TerrainLayers = s.Layers.Select(l => new TerrainLayer { Name = l.Name, Tint = l.Tint, TileSize = 4f }).ToArray();
        int layers = data.AlphamapLayers;
        int ares = Math.Clamp((int)(Math.Max(size.x, size.z) / 4f), 16, 512);
        data.AlphamapResolution = ares;
        var alpha = new float[ares, ares, layers];
        for (int j = 0; j < ares; j++)
        {
            for (int i = 0; i < ares; i++)
            {
                float x = (i + 0.5f) / ares * size.x, z = (j + 0.5f) / ares * size.z;
                // Patches of each layer from low-frequency noise; the first layer everywhere else.
                float total = 0f;
                for (int k = 0; k < layers; k++)
                {
                    float w = k == 0 ? 0.6f : MathF.Max(0f, noise.Sample(x / 40f + k * 17.3f, z / 40f - k * 9.1f) * 1.6f - 0.6f);
                    alpha[j, i, k] = w;
                    total += w;
                }
                for (int k = 0; k < layers; k++) alpha[j, i, k] /= total;
            }
        }
        data.SetAlphamaps(0, 0, alpha);
        // layers given a depth lie in strata under the surface, in place of the patches
        var bands = s.Layers.Select((l, i) => (Layer: i, l.Depth)).Where(b => b.Depth.HasValue).Select(b => (b.Layer, b.Depth!.Value)).ToList();
        if (bands.Count > 0) data.Strata = new TerrainStrata { Bands = bands, Blend = 2.5f, Wobble = 1.5f, WobbleScale = 20f };
        return data;
    }

    /// <summary>Terrain-local height of the ground's top.</summary>
    internal static float SurfaceAt(LevelSettings s, ValueNoise noise, float x, float z)
    {
        float rough = (noise.Sample(x / 23f, z / 23f) - 0.5f) * 2f + (noise.Sample(x / 7f + 31f, z / 7f + 11f) - 0.5f) * 0.6f;
        float h = s.SurfaceHeight + rough * s.SurfaceRoughness;
        // Flat clearings at the region centres, blending into the rough ground.
        float best = float.MaxValue;
        for (int rz = 0; rz < s.RegionsZ; rz++)
            for (int rx = 0; rx < s.RegionsX; rx++)
            {
                float cx = (rx + 0.5f) * s.RegionSize, cz = (rz + 0.5f) * s.RegionSize;
                float d = MathF.Sqrt((x - cx) * (x - cx) + (z - cz) * (z - cz));
                best = MathF.Min(best, d);
            }
        float r = s.ClearingRadius;
        if (r <= 0f) return h;
        float t = Math.Clamp((best - r) / (r * 0.5f + 1f), 0f, 1f);
        t = t * t * (3f - 2f * t);
        return s.SurfaceHeight + (h - s.SurfaceHeight) * t;
    }

    /// <summary>Least horizontal distance from an ore to the pad, the stairs and the shaft: room to dig it free beside them.</summary>
    public const float KeepOutMargin = 2.5f;

    /// <summary>Least height of an ore over the terrain's floor, so the ground under it can be dug away.</summary>
    public const float FloorMargin = 4f;

    /// <summary>
    /// Whether an ore fits at a terrain-local point of a region: inside the ground by at least the
    /// cover, high enough over the floor, and clear of everything built or cut around the start point.
    /// </summary>
    public static bool OreFits(GeneratedLevel level, int region, Vector3 p) => OreFits(level.Settings, level.TerrainData, level.RegionCentre(region), p);

    private static bool OreFits(LevelSettings s, TerrainData data, Vector3 centre, Vector3 p)
    {
        var size = s.TerrainSize;
        if (!(p.x >= 2f && p.x <= size.x - 2f && p.z >= 2f && p.z <= size.z - 2f && p.y >= FloorMargin)) return false;
        // the ground over it, here and a step around (a cut edge falls between height samples)
        float top = float.MaxValue;
        for (int k = 0; k < 5; k++)
        {
            float x = p.x + (k == 1 ? 1f : k == 2 ? -1f : 0f), z = p.z + (k == 3 ? 1f : k == 4 ? -1f : 0f);
            top = MathF.Min(top, data.GetInterpolatedHeight(Math.Clamp(x / size.x, 0f, 1f), Math.Clamp(z / size.z, 0f, 1f)));
        }
        if (top - p.y < s.OreCover) return false;
        float ox = p.x - centre.x, oz = p.z - centre.z;
        foreach (var rect in StartLayout.Footprints(GroundLevel))
            if (rect.DistanceTo(ox, oz) < KeepOutMargin) return false;
        return true;
    }

    private static List<OrePlacement> PlaceOres(LevelSettings s, OresData ores, TerrainData data, Random random)
    {
        var list = new List<OrePlacement>();
        var size = s.TerrainSize;
        float margin = 4f;
        var first = s.FirstOres;
        for (int region = 0; region < s.RegionCount; region++)
        {
            int rx = region % s.RegionsX, rz = region / s.RegionsX;
            float x0 = rx * s.RegionSize + margin, z0 = rz * s.RegionSize + margin;
            float span = s.RegionSize - 2 * margin;
            var centre = new Vector3((rx + 0.5f) * s.RegionSize, s.SurfaceHeight, (rz + 0.5f) * s.RegionSize);
            float cx = centre.x, cz = centre.z;
            var left = new Dictionary<OresType, int>();
            foreach (var type in Enum.GetValues<OresType>()) left[type] = Math.Max(0, ores.GetRawOres(type)?.Count ?? 0);

            // The first ores: one in each cell of a grid over the band a few steps past the pad's
            // edge, the cells in a random order, so wherever a first run digs there one lies near.
            var pad = StartLayout.PadFootprint;
            var cells = new List<Vector2>();
            float reach = first.DistanceMax, step = first.Spacing;
            for (float gx = pad.Min.x - reach; gx < pad.Max.x + reach; gx += step)
                for (float gz = pad.Min.y - reach; gz < pad.Max.y + reach; gz += step)
                {
                    // the cells the band passes through; each ore itself must lie in the band
                    float gap = pad.DistanceTo(gx + step * 0.5f, gz + step * 0.5f);
                    if (gap > first.DistanceMin - step && gap < first.DistanceMax + step * 0.5f) cells.Add(new Vector2(gx, gz));
                }
            for (int i = cells.Count - 1; i > 0; i--)
            {
                int j = random.Next(i + 1);
                (cells[i], cells[j]) = (cells[j], cells[i]);
            }
            int placedFirst = 0;
            foreach (var cell in cells)
            {
                if (placedFirst >= first.Count || first.Kinds.Count == 0) break;
                var type = first.Kinds[placedFirst % first.Kinds.Count];
                if (left[type] <= 0) { placedFirst++; continue; }
                for (int tries = 0; tries < 12; tries++)
                {
                    // off the cell's edges, so no two neighbours leave a wide gap between them
                    float x = cx + cell.x + (0.15f + 0.7f * (float)random.NextDouble()) * step;
                    float z = cz + cell.y + (0.15f + 0.7f * (float)random.NextDouble()) * step;
                    float depth = first.DepthMin + (float)random.NextDouble() * (first.DepthMax - first.DepthMin);
                    float gap = pad.DistanceTo(x - cx, z - cz);
                    if (gap < first.DistanceMin || gap > first.DistanceMax) continue;
                    var p = new Vector3(x, data.GetInterpolatedHeight(x / size.x, z / size.z) - depth, z);
                    if (!OreFits(s, data, centre, p)) continue;
                    list.Add(new OrePlacement(type, p, region));
                    left[type]--;
                    placedFirst++;
                    break;
                }
            }

            foreach (var type in Enum.GetValues<OresType>())
            {
                var row = ores.GetRawOres(type);
                if (row == null) continue;
                int count = left[type];
                while (count > 0)
                {
                    int cluster = Math.Min(count, random.Next(s.OreClusterMin, s.OreClusterMax + 1));
                    count -= cluster;
                    // An ore body: a centre at the kind's depth (± a quarter), its ores around it.
                    float bx, bz;
                    int tries = 0;
                    do
                    {
                        bx = x0 + (float)random.NextDouble() * span;
                        bz = z0 + (float)random.NextDouble() * span;
                    } while (++tries < 20 && Distance2(bx, bz, cx, cz) < (s.ClearingRadius * 0.75f) * (s.ClearingRadius * 0.75f));
                    float depth = row.Depth * (0.75f + 0.5f * (float)random.NextDouble());
                    for (int k = 0; k < cluster; k++)
                    {
                        bool placed = false;
                        for (int attempt = 0; attempt < 200 && !placed; attempt++)
                        {
                            // after a few misses around the body's centre the ore looks for a place of its own
                            if (attempt > 0 && attempt % 10 == 0)
                            {
                                bx = x0 + (float)random.NextDouble() * span;
                                bz = z0 + (float)random.NextDouble() * span;
                            }
                            float ox = bx + ((float)random.NextDouble() * 2f - 1f) * 2.5f;
                            float oz = bz + ((float)random.NextDouble() * 2f - 1f) * 2.5f;
                            ox = Math.Clamp(ox, 2f, size.x - 2f);
                            oz = Math.Clamp(oz, 2f, size.z - 2f);
                            float top = data.GetInterpolatedHeight(ox / size.x, oz / size.z);
                            float d = depth + ((float)random.NextDouble() * 2f - 1f) * 1.5f;
                            float y = MathF.Max(top - MathF.Max(d, s.OreCover), FloorMargin);
                            var p = new Vector3(ox, y, oz);
                            if (!OreFits(s, data, centre, p)) continue;
                            list.Add(new OrePlacement(type, p, region));
                            placed = true;
                        }
                        if (!placed) Log.Warning($"LevelGenerator: no room for a {type} ore in region {region}; it is left out.");
                    }
                }
            }
        }
        return list;
    }

    private static float Distance2(float ax, float az, float bx, float bz) => (ax - bx) * (ax - bx) + (az - bz) * (az - bz);
}
