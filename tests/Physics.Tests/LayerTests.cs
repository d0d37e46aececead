/*
 * Pins the layer table: names map to numbers, an unknown or empty name maps to -1, and a mask
 * holds one bit per layer. The table is static, so a test that names a slot writes null back when
 * it ends, and the slot is free again for the next user.
 */
namespace Strata.Physics.Tests;

public class LayerTests : PhysicsTest
{
    [Theory]
    [InlineData("Default", 0)]
    [InlineData("TransparentFX", 1)]
    [InlineData("Ignore Raycast", 2)]
    [InlineData("Ignore_Raycast", 2)]
    [InlineData("Water", 4)]
    [InlineData("UI", 5)]
    [InlineData("Nope", -1)]
    [InlineData("", -1)]
    public void Table_maps_names_and_numbers(string name, int layer)
    {
        Assert.Equal(layer, Layers.NameToLayer(name));
        // The round trip goes through the number, not the name, because layer 2 answers to two
        // spellings.
        if (layer >= 0) Assert.Equal(layer, Layers.NameToLayer(Layers.LayerToName(layer)));
    }

    [Fact]
    public void Masks_and_default_ray_layers()
    {
        Layers.SetName(TerrainLayer, "Terrain");
        Layers.SetName(OresLayer, "Ores");
        Assert.Equal(256, Layers.MaskOf(TerrainLayer));
        Assert.Equal(512, Layers.MaskOf(OresLayer));
        Assert.Equal(256 | 512, Layers.GetMask("Terrain", "Ores", "unknown"));
        Layers.SetName(TerrainLayer, null);
        Layers.SetName(OresLayer, null);
        Assert.Equal(0, Physics.DefaultRaycastLayers & (1 << Layers.Ignore_Raycast));
        // ~4 clears bit 2, since 1 << 2 is 4; the other bits stay set.
        Assert.Equal(~0 & ~4, Physics.DefaultRaycastLayers);
    }

    [Fact]
    public void Game_adds_layers_in_free_slots_after_the_built_in_ones_and_the_ones_it_named()
    {
        Layers.SetName(Layers.FirstUserLayer, "Tool");
        int l = Layers.Add("Ladder");
        try
        {
            Assert.Equal(Layers.FirstUserLayer + 1, l);
            // Adding a known name hands back its slot and takes no new one.
            Assert.Equal(l, Layers.Add("Ladder"));
            Assert.Equal("Ladder", Layers.LayerToName(l));
            Assert.Equal(Layers.FirstUserLayer, Layers.Add("Tool"));
        }
        finally { Layers.SetName(l, null); Layers.SetName(Layers.FirstUserLayer, null); }
        Assert.Equal(-1, Layers.NameToLayer("Ladder"));
    }
}
