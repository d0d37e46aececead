/*
 * Paints small pictures into square textures and hands them out by name. A lookup goes to one
 * shared icon set, built from a table that pairs each name with its paint method and given the
 * game's stat icons as its fallback. The paint methods keep no state: each gets a texture and
 * layers shapes on it through the shared pixel helpers. A later shape overwrites the pixels it
 * covers, so call order decides what shows. Coordinates are in pixels with y growing upwards, laid
 * out for a 64-pixel side.
 */
using Strata.Engine;
using static DeepMine.Content.IconPaint;

namespace DeepMine.Content;

/// <summary>
/// The HUD's own pictures, drawn in code at first use (64 × 64, transparent background): the control
/// buttons, the money coin, the ore gem, the crosshair and a round button face. The stat icons
/// (battery, health, dynamite, jetpack, inventory) come from <see cref="GameIcons"/>.
/// </summary>
public static class HudIcons
{
    private const int Size = 64;
    /// <summary>
    /// Keys compare by exact case. This table must stay above the icon set's field: static
    /// initialisers run in textual order, so the set would otherwise receive null.
    /// </summary>
    private static readonly Dictionary<string, Action<Texture2D>> Painters = new(StringComparer.Ordinal)
    {
        ["dig"] = PaintDig,
        ["jump"] = PaintJump,
        ["settings"] = PaintSettings,
        ["open"] = PaintOpen,
        ["coin"] = PaintCoin,
        ["ore"] = PaintOre,
        ["crosshair"] = PaintCrosshair,
        ["round"] = PaintRound,
        ["warning"] = PaintWarning,
    };

    private static readonly PaintedIcons Icons = new(Size, "hud_", Painters, GameIcons.Get);

    public static IEnumerable<string> Names => Icons.Names;

    /// <summary>The HUD icon of the name, then the game's stat icon of that name, else null.</summary>
    public static Sprite? Get(string name) => Icons.Get(name);

    /// <summary>
    /// Comparing squares gives the same test as the distance without a root; null leaves a pixel as
    /// it was.
    /// </summary>
    private static void Disc(Texture2D t, float cx, float cy, float r, Color c) =>
        Each(t, (x, y) => (x - cx) * (x - cx) + (y - cy) * (y - cy) <= r * r ? c : null);

    private static void Ring(Texture2D t, float cx, float cy, float r0, float r1, Color c) =>
        Each(t, (x, y) =>
        {
            float d = MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy));
            return d >= r0 && d <= r1 ? c : null;
        });

    private static void PaintDig(Texture2D t)
    {
        var handle = new Color(0.62f, 0.42f, 0.24f, 1f);
        var head = new Color(0.78f, 0.8f, 0.84f, 1f);
        Line(t, 14, 10, 44, 44, 6, handle);
        // the pick's curved head across the top of the handle
        Each(t, (x, y) =>
        {
            float d = MathF.Sqrt((x - 30f) * (x - 30f) + (y - 28f) * (y - 28f));
            // The sum test keeps only the upper-right part of the band: the circle's centre sums
            // to 58, so the cut runs about 14 pixels beyond it.
            bool arc = d is >= 26f and <= 32f && x + y > 78f;
            return arc ? head : null;
        });
    }

    private static void PaintJump(Texture2D t)
    {
        var c = new Color(0.95f, 0.95f, 0.95f, 1f);
        // The chevrons share one slope, the second 16 pixels lower, which leaves a clear gap of
        // about 3.6 pixels between strokes 7 wide.
        Line(t, 16, 30, 32, 48, 7, c);
        Line(t, 32, 48, 48, 30, 7, c);
        Line(t, 16, 14, 32, 32, 7, c);
        Line(t, 32, 32, 48, 14, 7, c);
    }

    private static void PaintSettings(Texture2D t)
    {
        var c = new Color(0.88f, 0.88f, 0.9f, 1f);
        Each(t, (x, y) =>
        {
            float dx = x - 32f, dy = y - 32f;
            float d = MathF.Sqrt(dx * dx + dy * dy);
            float a = MathF.Atan2(dy, dx);
            // The cosine peaks eight times a turn, giving eight teeth of about 20 degrees in each
            // 45. The whole multiple also makes the pattern meet where the angle jumps from π to
            // -π.
            float outer = MathF.Cos(a * 8f) > 0.2f ? 26f : 20f;
            return d <= outer && d >= 9f ? c : null;
        });
    }

    private static void PaintOpen(Texture2D t)
    {
        var frame = new Color(0.95f, 0.8f, 0.35f, 1f);
        Line(t, 14, 8, 14, 56, 5, frame);
        Line(t, 14, 56, 50, 56, 5, frame);
        Line(t, 50, 56, 50, 8, 5, frame);
        Line(t, 22, 32, 42, 32, 6, Color.white);
        Line(t, 34, 40, 42, 32, 6, Color.white);
        Line(t, 34, 24, 42, 32, 6, Color.white);
    }

    private static void PaintCoin(Texture2D t)
    {
        Disc(t, 32, 32, 26, new Color(0.85f, 0.65f, 0.1f, 1f));
        // Painted after the larger disc, which stays visible as a rim 6 pixels wide.
        Disc(t, 32, 32, 20, new Color(1f, 0.82f, 0.25f, 1f));
        Line(t, 32, 18, 32, 46, 5, new Color(0.85f, 0.65f, 0.1f, 1f));
    }

    private static void PaintOre(Texture2D t)
    {
        var light = new Color(0.55f, 0.85f, 1f, 1f);
        var dark = new Color(0.25f, 0.55f, 0.85f, 1f);
        Each(t, (x, y) =>
        {
            float dx = MathF.Abs(x - 32f), dy = y - 30f;
            if (dy >= 0f && dy <= 12f && dx <= 24f - dy * 0.6f) return light;
            // Both halves are 24 wide each side at y 30. The upper narrows to 16.8 at y 42; the
            // lower reaches a point at y 6, below which the limit is negative and nothing matches.
            if (dy < 0f && dx <= 24f + dy * 1.0f) return dark;
            return null;
        });
    }

    private static void PaintCrosshair(Texture2D t)
    {
        var c = new Color(1f, 1f, 1f, 0.9f);
        Ring(t, 32, 32, 9, 12, c);
        Line(t, 32, 2, 32, 16, 3, c);
        Line(t, 32, 48, 32, 62, 3, c);
        Line(t, 2, 32, 16, 32, 3, c);
        Line(t, 48, 32, 62, 32, 3, c);
    }

    private static void PaintRound(Texture2D t)
    {
        Each(t, (x, y) =>
        {
            float d = MathF.Sqrt((x - 32f) * (x - 32f) + (y - 32f) * (y - 32f));
            if (d > 31f) return null;
            // soft edge, slightly lighter at the top
            float shade = 0.85f + 0.15f * (y / Size);
            // Opaque up to radius 30, then fading over the last pixel: at 30.5 alpha is 0.5.
            float a = Math.Clamp(31f - d, 0f, 1f);
            return new Color(shade, shade, shade, a);
        });
    }

    private static void PaintWarning(Texture2D t)
    {
        var yellow = new Color(1f, 0.8f, 0.15f, 1f);
        Each(t, (x, y) =>
        {
            float dx = MathF.Abs(x - 32f), h = y - 6f;
            return h >= 0f && h <= 52f && dx <= (52f - h) * 0.55f ? yellow : null;
        });
        // The mark must follow the triangle, which would cover it. With its round ends the bar
        // spans y 21 to 45, clear of the dot's top at 18.5.
        Line(t, 32, 24, 32, 42, 6, Color.black);
        Disc(t, 32, 15, 3.5f, Color.black);
    }
}
