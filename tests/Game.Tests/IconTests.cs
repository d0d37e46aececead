/*
 * Checks that the icon sets paint each picture once and reuse it, fall back on one another for
 * missing names, and give ore kinds and item labels the right picture. No game scene is needed,
 * since the sets are reached through static lookups.
 */
using DeepMine.Content;
using Strata.Engine;

namespace Game.Tests;

public class IconTests
{
    [Fact]
    public void Each_set_paints_its_own_names_once_on_a_named_64_pixel_texture()
    {
        // The ore set is keyed by OresType, so its names go through Enum.Parse, which throws if
        // one is not a member.
        foreach (var (names, get, prefix) in new (IEnumerable<string>, Func<string, Sprite?>, string)[]
        {
            (GameIcons.Names, GameIcons.Get, "icon_"),
            (HudIcons.Names, HudIcons.Get, "hud_"),
            (PanelIcons.Names, PanelIcons.Get, "panel_"),
            (OreIcons.Names, n => OreIcons.Get(Enum.Parse<OresType>(n)), "ore_"),
        })
        {
            foreach (var name in names)
            {
                var sprite = get(name);
                Assert.NotNull(sprite);
                Assert.Equal(name, sprite!.Name);
                Assert.Equal(prefix + name, sprite.Texture.Name);
                Assert.Equal(64, sprite.Texture.Width);
                Assert.Equal(64, sprite.Texture.Height);
                // Version 1, together with the same sprite from a second lookup, shows that the
                // picture is not painted again.
                Assert.Equal(1, sprite.Texture.Version);
                Assert.Same(sprite, get(name));
                Assert.Contains(sprite.Texture.Pixels, p => p.a > 0);
            }
        }
    }

    /// <summary>
    /// Lookup runs from PanelIcons to HudIcons to GameIcons; a name unknown to them gives null.
    /// </summary>
    [Fact]
    public void A_name_a_set_does_not_paint_comes_from_the_set_below_it()
    {
        Assert.Same(GameIcons.Get("battery"), HudIcons.Get("battery"));
        Assert.Same(GameIcons.Get("battery"), PanelIcons.Get("battery"));
        Assert.Same(HudIcons.Get("coin"), PanelIcons.Get("coin"));
        Assert.Null(GameIcons.Get("no such icon"));
        Assert.Null(HudIcons.Get("no such icon"));
        Assert.Null(PanelIcons.Get("no such icon"));
    }

    [Fact]
    public void Only_the_card_is_nine_sliced()
    {
        Assert.Equal(new Vector4(16f, 16f, 16f, 16f), PanelIcons.Get("card")!.Border);
        Assert.Equal(default, PanelIcons.Get("close")!.Border);
        Assert.Equal(default, HudIcons.Get("round")!.Border);
    }

    [Fact]
    public void Every_ore_kind_has_an_icon_of_its_own()
    {
        // Pixels are compared pair by pair, because separate textures could still hold the same
        // picture.
        var kinds = Enum.GetValues<OresType>();
        var pictures = kinds.Select(k => OreIcons.Get(k)!.Texture.Pixels).ToList();
        for (int i = 0; i < kinds.Length; i++)
            for (int j = i + 1; j < kinds.Length; j++)
                Assert.False(pictures[i].SequenceEqual(pictures[j]), $"{kinds[i]} and {kinds[j]} share a picture");
        Assert.Equal(kinds.Length, OreIcons.Names.Count());
    }

    /// <summary>
    /// A leading plus is dropped and the rest must be a kind's exact name. Enum.Parse would also
    /// accept 5 and a comma list, so these cases demand a stricter match.
    /// </summary>
    [Theory]
    [InlineData("Gold", OresType.Gold)]
    [InlineData("+Gold", OresType.Gold)]
    [InlineData("+Diamond", OresType.Diamond)]
    [InlineData("Stone", OresType.Stone)]
    [InlineData("+", null)]
    [InlineData("", null)]
    [InlineData(null, null)]
    [InlineData("gold", null)]
    [InlineData("5", null)]
    [InlineData("Gold, Coal", null)]
    public void A_label_names_the_kind_whose_icon_it_shows(string? label, OresType? kind)
    {
        Assert.Same(kind is { } k ? OreIcons.Get(k) : null, OreIcons.ForLabel(label));
    }
}
