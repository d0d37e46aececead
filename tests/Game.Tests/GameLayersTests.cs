/*
 * Checks that registering the game's layers ties each name to its fixed number, 6 to 10, in both
 * directions, and that a new name lands above them.
 */
using Strata.Physics;

namespace Game.Tests;

public class GameLayersTests
{
    [Theory]
    [InlineData("Tool", GameLayers.Tool)]
    [InlineData("Ground", GameLayers.Ground)]
    [InlineData("Terrain", GameLayers.Terrain)]
    [InlineData("Ores", GameLayers.Ores)]
    [InlineData("post", GameLayers.post)]
    public void The_game_names_its_layers_and_added_ones_take_other_slots(string name, int layer)
    {
        GameLayers.Register();
        Assert.Equal((6, 7, 8, 9, 10), (GameLayers.Tool, GameLayers.Ground, GameLayers.Terrain, GameLayers.Ores, GameLayers.post));
        Assert.Equal(layer, Layers.NameToLayer(name));
        Assert.Equal(name, Layers.LayerToName(layer));
        // Adding a name already registered returns its existing layer and takes no new slot.
        Assert.Equal(layer, GameLayers.Add(name));
        Assert.True(GameLayers.Add("Ladder") > GameLayers.post);
    }
}
