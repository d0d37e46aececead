using Strata.Engine;
using static DeepMine.Content.IconPaint;

namespace DeepMine.Content;

/// <summary>
/// The station panels' own pictures, drawn in code at first use (64 × 64, transparent, rows bottom up):
/// close cross, ad badge, save disk, revive heart, maximum star, refill arrows, upgrade arrow, hourglass
/// and a rounded card face. Other names fall back to the HUD's and the game's icons.
/// </summary>
public static class PanelIcons
{
    private const int Size = 64;
    private static readonly Dictionary<string, Action<Texture2D>> Painters = new(StringComparer.Ordinal)
    {
        ["close"] = PaintClose,
        ["ad"] = PaintAd,
        ["save"] = PaintSave,
        ["revive"] = PaintRevive,
        ["max"] = PaintStar,
        ["refill"] = PaintRefill,
        ["upgrade"] = PaintUpgrade,
        ["hourglass"] = PaintHourglass,
        ["card"] = PaintCard,
        ["ring"] = PaintRing,
    };

    private static readonly PaintedIcons Icons = new(Size, "panel_", Painters, HudIcons.Get, SetBorder);

    public static IEnumerable<string> Names => Icons.Names;

    /// <summary>The panel icon of the name, else the HUD's or the game's icon of that name, else null.</summary>
    public static Sprite? Get(string name) => Icons.Get(name);

    private static void Box(Texture2D t, float x0, float y0, float x1, float y1, float radius, Color c) =>
        Each(t, (x, y) =>
        {
            float qx = MathF.Max(MathF.Max(x0 + radius - x, x - (x1 - radius)), 0f);
            float qy = MathF.Max(MathF.Max(y0 + radius - y, y - (y1 - radius)), 0f);
            bool inside = x >= x0 && x <= x1 && y >= y0 && y <= y1 && qx * qx + qy * qy <= radius * radius;
            return inside ? c : null;
        });

    private static void PaintClose(Texture2D t)
    {
        var c = new Color(0.95f, 0.95f, 0.95f, 1f);
        Line(t, 16, 16, 48, 48, 8, c);
        Line(t, 16, 48, 48, 16, 8, c);
    }

    /// <summary>A play triangle on a bright badge: the button needs an advertisement.</summary>
    private static void PaintAd(Texture2D t)
    {
        Box(t, 4, 12, 60, 52, 9, new Color(1f, 0.78f, 0.15f, 1f));
        var dark = new Color(0.15f, 0.12f, 0.05f, 1f);
        Each(t, (x, y) =>
        {
            // triangle pointing right: (24,20) (24,44) (44,32)
            if (x < 24f || x > 44f) return null;
            float half = 12f * (1f - (x - 24f) / 20f);
            return MathF.Abs(y - 32f) <= half ? dark : null;
        });
    }

    private static void PaintSave(Texture2D t)
    {
        var body = new Color(0.3f, 0.6f, 0.95f, 1f);
        Box(t, 8, 8, 56, 56, 5, body);
        Box(t, 18, 36, 46, 56, 2, new Color(0.85f, 0.88f, 0.92f, 1f));
        Box(t, 36, 40, 42, 52, 1, body);
        Box(t, 16, 8, 48, 28, 2, new Color(0.12f, 0.2f, 0.35f, 1f));
    }

    private static void PaintRevive(Texture2D t)
    {
        var red = new Color(0.92f, 0.2f, 0.25f, 1f);
        Each(t, (x, y) =>
        {
            // a heart: two discs and a point at the bottom
            float l = (x - 22f) * (x - 22f) + (y - 40f) * (y - 40f);
            float r = (x - 42f) * (x - 42f) + (y - 40f) * (y - 40f);
            bool top = l <= 144f || r <= 144f;
            bool point = y <= 40f && y >= 8f && MathF.Abs(x - 32f) <= (y - 8f) * 0.95f + 1f;
            return top || point ? red : null;
        });
        Line(t, 32, 22, 32, 46, 6, Color.white);
        Line(t, 20, 34, 44, 34, 6, Color.white);
    }

    private static void PaintStar(Texture2D t)
    {
        var gold = new Color(1f, 0.82f, 0.2f, 1f);
        Each(t, (x, y) =>
        {
            float dx = x - 32f, dy = y - 31f;
            float d = MathF.Sqrt(dx * dx + dy * dy);
            float a = MathF.Atan2(dy, dx) - MathF.PI / 2f;
            float k = MathF.Abs(((a / (2f * MathF.PI / 5f)) % 1f + 1f) % 1f - 0.5f) * 2f; // 1 at a point, 0 between
            float edge = 12f + 16f * k * k;
            return d <= edge ? gold : null;
        });
    }

    private static void PaintRefill(Texture2D t)
    {
        var c = new Color(0.45f, 0.95f, 0.5f, 1f);
        Each(t, (x, y) =>
        {
            float dx = x - 32f, dy = y - 32f;
            float d = MathF.Sqrt(dx * dx + dy * dy);
            float a = MathF.Atan2(dy, dx);
            bool ring = d is >= 16f and <= 23f && !(a is > 0.2f and < 0.9f) && !(a is > -2.9f and < -2.2f);
            return ring ? c : null;
        });
        Line(t, 40, 52, 52, 44, 6, c);
        Line(t, 24, 12, 12, 20, 6, c);
    }

    private static void PaintUpgrade(Texture2D t)
    {
        var c = new Color(0.45f, 0.95f, 0.5f, 1f);
        Line(t, 32, 10, 32, 48, 10, c);
        Line(t, 14, 34, 32, 54, 9, c);
        Line(t, 50, 34, 32, 54, 9, c);
    }

    private static void PaintHourglass(Texture2D t)
    {
        var frame = new Color(0.9f, 0.9f, 0.92f, 1f);
        var sand = new Color(1f, 0.8f, 0.35f, 1f);
        Line(t, 14, 8, 50, 8, 5, frame);
        Line(t, 14, 56, 50, 56, 5, frame);
        Line(t, 18, 10, 46, 54, 4, frame);
        Line(t, 46, 10, 18, 54, 4, frame);
        Each(t, (x, y) => y <= 22f && y >= 11f && MathF.Abs(x - 32f) <= (22f - y) * 0.6f + 2f ? sand : null);
    }

    /// <summary>The card is drawn nine-sliced: stretched, its rounded 16-pixel edges keep their size.</summary>
    private static void SetBorder(string name, Sprite sprite)
    {
        if (name == "card") sprite.Border = new Vector4(16f, 16f, 16f, 16f);
    }

    /// <summary>A white rounded square; tinted and nine-sliced it makes the panels' cards and buttons.</summary>
    private static void PaintCard(Texture2D t) => Box(t, 0, 0, 64, 64, 14, Color.white);

    /// <summary>A thick white ring, the track of the ad break's countdown.</summary>
    private static void PaintRing(Texture2D t) =>
        Each(t, (x, y) =>
        {
            float d = MathF.Sqrt((x - 32f) * (x - 32f) + (y - 32f) * (y - 32f));
            return d is >= 24f and <= 31f ? Color.white : null;
        });
}
