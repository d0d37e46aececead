using Strata.Engine;

namespace Strata.Terrain;

/// <summary>A terrain in the scene: its object's position is the corner of <see cref="TerrainData"/>.</summary>
public sealed class Terrain : Behaviour
{
    [field: SerializeField] public TerrainData? TerrainData { get; set; }

    /// <summary>World position of the terrain's corner (x, z minimum, height 0).</summary>
    public Vector3 GetPosition() => Transform.Position;
}
