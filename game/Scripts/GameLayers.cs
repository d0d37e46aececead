using Strata.Physics;

/// <summary>
/// The game's layers in the engine's layer table (a layer's mask is <c>1 &lt;&lt; layer</c>), beside the
/// engine's built-in ones in <see cref="Layers"/>. Their names are entered in the table before the game
/// adds layers of its own, so an added layer never takes one of these slots.
/// </summary>
public static class GameLayers
{
    public const int Tool = 6;
    public const int Ground = 7;
    /// <summary>The terrain package puts its chunk colliders here.</summary>
    public const int Terrain = Strata.Terrain.Chunk.TerrainLayer;
    public const int Ores = 9;
    public const int post = 10;

    static GameLayers()
    {
        Layers.SetName(Tool, "Tool");
        Layers.SetName(Ground, "Ground");
        Layers.SetName(Terrain, "Terrain");
        Layers.SetName(Ores, "Ores");
        Layers.SetName(post, "post");
    }

    /// <summary>Enters the game's layer names in the table (once per process).</summary>
    public static void Register() { }

    /// <summary>A named layer of the game's own in the first free slot (see <see cref="Layers.Add"/>).</summary>
    public static int Add(string name) => Layers.Add(name);
}
