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
    public Vector3 RegionCentre(int region)
    {
        var s = Settings;
        int rx = region % s.RegionsX, rz = region / s.RegionsX;
        return new Vector3((rx + 0.5f) * s.RegionSize, s.SurfaceHeight, (rz + 0.5f) * s.RegionSize);
    }
}

/// <summary>
/// Makes the underground level from a seed: a wide, deep block of ground with a gently uneven top,
/// a flat clearing at the centre of each region (where the start pad stands when that region is in
/// use), and ore bodies in every region, placed by depth so the rarer ores lie deeper.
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

    private static List<OrePlacement> PlaceOres(LevelSettings s, OresData ores, TerrainData data, Random random)
    {
        var list = new List<OrePlacement>();
        var size = s.TerrainSize;
        float margin = 4f;
        for (int region = 0; region < s.RegionCount; region++)
        {
            int rx = region % s.RegionsX, rz = region / s.RegionsX;
            float x0 = rx * s.RegionSize + margin, z0 = rz * s.RegionSize + margin;
            float span = s.RegionSize - 2 * margin;
            float cx = (rx + 0.5f) * s.RegionSize, cz = (rz + 0.5f) * s.RegionSize;
            foreach (var type in Enum.GetValues<OresType>())
            {
                var row = ores.GetRawOres(type);
                if (row == null || row.Count <= 0) continue;
                int left = row.Count;
                while (left > 0)
                {
                    int cluster = Math.Min(left, random.Next(s.OreClusterMin, s.OreClusterMax + 1));
                    left -= cluster;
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
                        float ox = bx + ((float)random.NextDouble() * 2f - 1f) * 2.5f;
                        float oz = bz + ((float)random.NextDouble() * 2f - 1f) * 2.5f;
                        ox = Math.Clamp(ox, 1f, size.x - 1f);
                        oz = Math.Clamp(oz, 1f, size.z - 1f);
                        float top = data.GetInterpolatedHeight(ox / size.x, oz / size.z);
                        float d = depth + ((float)random.NextDouble() * 2f - 1f) * 1.5f;
                        float y = Math.Clamp(top - MathF.Max(d, 2f), 2f, top - 2f);
                        list.Add(new OrePlacement(type, new Vector3(ox, y, oz), region));
                    }
                }
            }
        }
        return list;
    }

    private static float Distance2(float ax, float az, float bx, float bz) => (ax - bx) * (ax - bx) + (az - bz) * (az - bz);
}

/// <summary>Smooth 2D value noise in 0..1 from a seed.</summary>
internal sealed class ValueNoise
{
    private readonly int _seed;

    public ValueNoise(int seed) => _seed = seed;

    public float Sample(float x, float z)
    {
        int ix = (int)MathF.Floor(x), iz = (int)MathF.Floor(z);
        float fx = x - ix, fz = z - iz;
        fx = fx * fx * (3f - 2f * fx);
        fz = fz * fz * (3f - 2f * fz);
        float a = Hash(ix, iz), b = Hash(ix + 1, iz), c = Hash(ix, iz + 1), d = Hash(ix + 1, iz + 1);
        return a + (b - a) * fx + (c - a) * fz + (a - b - c + d) * fx * fz;
    }

    private float Hash(int x, int z)
    {
        unchecked
        {
            uint h = (uint)(x * 374761393 + z * 668265263 + _seed * 1274126177);
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            return (h & 0xFFFFFF) / (float)0xFFFFFF;
        }
    }
}
