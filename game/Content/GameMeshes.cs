using Strata.Engine;

namespace DeepMine.Content;

/// <summary>The game's shared materials made once in code; the built models are in <c>Models/</c>.</summary>
public static class GameMeshes
{
    private static Material? _props, _glow;

    /// <summary>The lit material of every palette-coloured model (machines, pad, ladders, the miner).</summary>
    public static Material Props => _props ??= new Material("Standard") { Name = "Props", Color = Color.white, MainTexture = Palette.Texture };

    /// <summary>The self-lit material of palette-coloured lamps, screens and signs: bright whatever the light.</summary>
    public static Material Glow => _glow ??= new Material("Unlit") { Name = "Glow", Color = Color.white, MainTexture = Palette.Texture, Unlit = true };

    public static Material Plain(string name, Color color) => new("Standard") { Name = name, Color = color };
}
