using Strata.Engine;
using Strata.Terrain;

namespace DeepMine.Content;

/// <summary>One texture layer of the level's ground; <paramref name="Depth"/>, when given, is how far under the surface its stratum starts.</summary>
public sealed record LevelLayer(string Name, Color Tint, float? Depth = null);

/// <summary>
/// The first ores of each region: up to <see cref="Count"/> of them taken from the counts of <see cref="Kinds"/>
/// in turn, one in each <see cref="Spacing"/>-wide cell of the band <see cref="DistanceMin"/>..<see cref="DistanceMax"/>
/// past the start pad's edge, <see cref="DepthMin"/>..<see cref="DepthMax"/> under the surface.
/// </summary>
public sealed class FirstOreSettings
{
    public int Count;
    public List<OresType> Kinds = new();
    public float DistanceMin = 2.5f;
    public float DistanceMax = 7f;
    public float Spacing = 3.5f;
    public float DepthMin = 1.4f;
    public float DepthMax = 2.2f;
}

/// <summary>The level's generator settings and the dig bridge's editor values, from "Level.json".</summary>
public sealed class LevelSettings
{
    public int Seed;
    public Vector3 TerrainSize = new(256, 64, 256);
    public float SurfaceHeight = 56;
    public float SurfaceRoughness = 1.5f;
    public float VoxelSize = 1;
    public int ChunkSize = 16;
    public float RegionSize = 128;
    public float ClearingRadius = 12;
    public int OreClusterMin = 1;
    public int OreClusterMax = 4;
    /// <summary>Least ground between an ore's centre and the surface, or any cut around the start point.</summary>
    public float OreCover = 1.2f;
    /// <summary>The ores a first run finds: shallow, a short walk from the pad, in a ring around it.</summary>
    public FirstOreSettings FirstOres = new();
    public List<LevelLayer> Layers = new();

    public bool EditAsynchronously = true;
    public BrushType Brush;
    public ActionType Action;
    public int TextureIndex;
    public float Opacity = 0.5f;
    public float DigSize = 4;

    public float ShovelZ = 0.35f;
    public float ShovelZStart;

    public float DynamiteDeltaScale = 0.05f;
    public float DynamiteSpeed = 5;

    /// <summary>Regions along x and z: each terrain index puts one of them under the start point.</summary>
    public int RegionsX => Math.Max(1, (int)(TerrainSize.x / RegionSize));
    public int RegionsZ => Math.Max(1, (int)(TerrainSize.z / RegionSize));
    public int RegionCount => RegionsX * RegionsZ;
}
