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
    [InlineData("Tool", 6)]
    [InlineData("Ground", 7)]
    [InlineData("Terrain", 8)]
    [InlineData("Ores", 9)]
    [InlineData("post", 10)]
    [InlineData("Nope", -1)]
    [InlineData("", -1)]
    public void Table_maps_names_and_numbers(string name, int layer)
    {
        Assert.Equal(layer, Layers.NameToLayer(name));
        if (layer >= 0) Assert.Equal(layer, Layers.NameToLayer(Layers.LayerToName(layer)));
    }

    [Fact]
    public void Masks_and_default_ray_layers()
    {
        Assert.Equal(256, Layers.MaskOf(Layers.Terrain));
        Assert.Equal(512, Layers.MaskOf(Layers.Ores));
        Assert.Equal(256 | 512, Layers.GetMask("Terrain", "Ores", "unknown"));
        Assert.Equal(0, Physics.DefaultRaycastLayers & (1 << Layers.Ignore_Raycast));
        Assert.Equal(~0 & ~4, Physics.DefaultRaycastLayers);
    }

    [Fact]
    public void Game_adds_layers_in_free_slots()
    {
        int l = Layers.Add("Ladder");
        try
        {
            Assert.True(l > Layers.post);
            Assert.Equal(l, Layers.Add("Ladder"));
            Assert.Equal("Ladder", Layers.LayerToName(l));
            Assert.Equal(Layers.Terrain, Layers.Add("Terrain"));
        }
        finally { Layers.SetName(l, null); }
        Assert.Equal(-1, Layers.NameToLayer("Ladder"));
    }
}
