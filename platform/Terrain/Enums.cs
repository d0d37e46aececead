namespace Strata.Terrain;

/// <summary>Shape of a terrain modification. The first member is the default.</summary>
public enum BrushType
{
    Sphere = 0,
    /// <summary>Upper half of a sphere: a dome above the point (flat floor when digging).</summary>
    HalfSphere = 1,
    RoundedCube = 2,
    /// <summary>A cone standing on the point, pointing up (down when upside-down).</summary>
    Stalagmite = 3,
}

/// <summary>What a modification does. The first member is the default.</summary>
public enum ActionType
{
    Dig = 0,
    Add = 1,
    Paint = 2,
    PaintHoles = 3,
    Reset = 4,
    Smooth = 5,
    Sharpen = 6,
}

/// <summary>
/// Where a chunk mesh keeps its per-vertex texture weights (weight k is component k % 4 of its set k / 4):
/// <see cref="Universal"/>: sets in uv channels 1, 2, 3, 4;
/// <see cref="HighDefinition"/>: sets in uv channels 2, 3 (eight weights);
/// every other kind: sets in uv channels 1, 2, 3 and the tangents.
/// </summary>
public enum TerrainMaterialType
{
    Standard = 0,
    HighDefinition = 1,
    Universal = 2,
    Other3 = 3,
    Other4 = 4,
}
