/*
 * Paints the game's small pictures in code. Painters maps each name to a method that draws on a
 * texture, and PaintedIcons is given that table to answer lookups by name. The painters are built
 * almost wholly from Rect, Disc and Line, which set pixels outright, so a later shape covers an
 * earlier one and the order of calls in a painter matters. Shapes are laid out with y growing
 * upwards: the battery's terminal has the highest y, the heart's tip the lowest.
 */
using Strata.Engine;

namespace DeepMine.Content;

/// <summary>The game's small icons, drawn in code at first use: one 64 × 64 picture per name.</summary>
public static class GameIcons
{
    private const int Size = 64;
    /// <summary>
    /// Names are matched with case. GameSettingsAsset looks up each SettingType name in lower case
    /// with "_on" and "_off" added, so a new setting needs both entries here.
    /// </summary>
    private static readonly Dictionary<string, Action<Texture2D>> Painters = new(StringComparer.Ordinal)
    {
        ["battery"] = PaintBattery,
        ["health"] = PaintHealth,
        ["shovel"] = PaintShovel,
        ["inventory"] = PaintInventory,
        ["jetpack"] = PaintJetpack,
        ["dynamite"] = PaintDynamite,
        ["lamp"] = PaintLamp,
        ["music_on"] = t => PaintSetting(t, PaintNote, true),
        ["music_off"] = t => PaintSetting(t, PaintNote, false),
        ["sound_on"] = t => PaintSetting(t, PaintSpeaker, true),
        ["sound_off"] = t => PaintSetting(t, PaintSpeaker, false),
        ["vibrator_on"] = t => PaintSetting(t, PaintPhone, true),
        ["vibrator_off"] = t => PaintSetting(t, PaintPhone, false),
    };

    /// <summary>
    /// Must stay below Painters: static fields are initialized in the order they are written, and
    /// this one would otherwise be handed null.
    /// </summary>
    private static readonly PaintedIcons Icons = new(Size, "icon_", Painters, _ => null);

    public static IEnumerable<string> Names => Icons.Names;

    /// <summary>The icon of the name, or null for an unknown name.</summary>
    public static Sprite? Get(string name) => Icons.Get(name);

    /// <summary>
    /// Both corners are included, so 12 to 50 covers 39 pixels. Nothing is clipped here: callers
    /// keep to 0 to 63, and a second corner below the first draws nothing.
    /// </summary>
    private static void Rect(Texture2D t, int x0, int y0, int x1, int y1, Color c)
    {
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++) t.SetPixel(x, y, c);
    }

    /// <summary>
    /// Tests each pixel of the picture by squared distance, which needs no square root; whatever
    /// part of a disc lies outside the picture is simply not drawn.
    /// </summary>
    private static void Disc(Texture2D t, float cx, float cy, float r, Color c)
    {
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
                if ((x - cx) * (x - cx) + (y - cy) * (y - cy) <= r * r) t.SetPixel(x, y, c);
    }

    /// <summary>
    /// Paints the pixels whose distance to the segment is at most half the width; as the distance
    /// is to the nearest point of the segment, the ends come out round.
    /// </summary>
    private static void Line(Texture2D t, float x0, float y0, float x1, float y1, float width, Color c)
    {
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                float dx = x1 - x0, dy = y1 - y0;
                float len2 = dx * dx + dy * dy;
                // How far along the segment the nearest point lies, 0 to 1. For the line (22,46)
                // to (22,56) and pixel (24,50) it is 40 / 100 = 0.4. A segment of no length takes
                // 0 instead of dividing by zero, and gives a dot.
                float u = len2 > 0 ? Math.Clamp(((x - x0) * dx + (y - y0) * dy) / len2, 0f, 1f) : 0f;
                float px = x0 + u * dx - x, py = y0 + u * dy - y;
                // Compares squares: width² × 0.25 is half the width squared. At width 4 the limit
                // is 4, so a pixel 2 away is painted and one 3 away is not.
                if (px * px + py * py <= width * width * 0.25f) t.SetPixel(x, y, c);
            }
    }

    private static void PaintBattery(Texture2D t)
    {
        var frame = new Color(0.85f, 0.85f, 0.85f, 1f);
        Rect(t, 12, 10, 50, 50, frame);
        Rect(t, 24, 51, 38, 56, frame);
        Rect(t, 16, 14, 46, 46, new Color(0.1f, 0.1f, 0.1f, 1f));
        Rect(t, 18, 16, 44, 36, new Color(0.3f, 0.9f, 0.3f, 1f));
    }

    private static void PaintHealth(Texture2D t)
    {
        var red = new Color(0.9f, 0.15f, 0.2f, 1f);
        Disc(t, 22, 40, 12, red);
        Disc(t, 42, 40, 12, red);
        for (int y = 8; y < 40; y++)
        {
            // Widens the heart upwards from its tip: half is 1 at y 8 (3 pixels across) and 30 at
            // y 39 (61 across), which stays inside the picture.
            int half = (int)((y - 8) * 0.95f) + 1;
            for (int x = 32 - half; x <= 32 + half; x++) t.SetPixel(x, y, red);
        }
    }

    private static void PaintShovel(Texture2D t)
    {
        Line(t, 16, 52, 40, 22, 5, new Color(0.55f, 0.35f, 0.2f, 1f));
        Line(t, 12, 56, 20, 48, 6, new Color(0.55f, 0.35f, 0.2f, 1f));
        // Painted last so that it covers the lower end of the handle.
        Disc(t, 45, 16, 11, new Color(0.7f, 0.72f, 0.75f, 1f));
    }

    private static void PaintInventory(Texture2D t)
    {
        var bag = new Color(0.6f, 0.42f, 0.22f, 1f);
        Rect(t, 12, 8, 52, 42, bag);
        Rect(t, 18, 42, 46, 46, bag);
        Line(t, 22, 46, 22, 56, 4, bag);
        Line(t, 42, 46, 42, 56, 4, bag);
        Line(t, 22, 56, 42, 56, 4, bag);
        Rect(t, 28, 22, 36, 30, new Color(0.9f, 0.8f, 0.3f, 1f));
    }

    private static void PaintJetpack(Texture2D t)
    {
        var tank = new Color(0.7f, 0.72f, 0.78f, 1f);
        Rect(t, 14, 18, 28, 52, tank);
        Rect(t, 36, 18, 50, 52, tank);
        Rect(t, 28, 30, 36, 44, new Color(0.4f, 0.4f, 0.45f, 1f));
        Disc(t, 21, 12, 6, new Color(1f, 0.6f, 0.1f, 1f));
        Disc(t, 43, 12, 6, new Color(1f, 0.6f, 0.1f, 1f));
    }

    private static void PaintDynamite(Texture2D t)
    {
        Line(t, 18, 14, 44, 44, 14, new Color(0.85f, 0.15f, 0.1f, 1f));
        Line(t, 44, 44, 52, 54, 2, new Color(0.9f, 0.9f, 0.8f, 1f));
        Disc(t, 53, 56, 4, new Color(1f, 0.8f, 0.2f, 1f));
    }

    private static readonly Color SettingInk = new(0.95f, 0.95f, 0.95f, 1f);

    /// <summary>A setting's symbol on a green (on) or grey (off) disc, struck through when off.</summary>
    private static void PaintSetting(Texture2D t, Action<Texture2D> symbol, bool on)
    {
        // The disc goes first, the symbol on it, and the stroke last, so that it crosses the
        // symbol.
        Disc(t, 32, 32, 30, on ? new Color(0.2f, 0.65f, 0.3f, 1f) : new Color(0.4f, 0.4f, 0.42f, 1f));
        symbol(t);
        if (!on) Line(t, 12, 12, 52, 52, 5, new Color(0.85f, 0.2f, 0.2f, 1f));
    }

    private static void PaintNote(Texture2D t)
    {
        Disc(t, 24, 20, 7, SettingInk);
        Line(t, 30, 20, 30, 48, 4, SettingInk);
        Line(t, 30, 48, 42, 42, 4, SettingInk);
    }

    private static void PaintSpeaker(Texture2D t)
    {
        Rect(t, 16, 24, 24, 40, SettingInk);
        // Each column grows by one pixel at both ends, making the cone: y 24 to 40 at x 24, y 12
        // to 52 at x 36.
        for (int x = 24; x <= 36; x++) Rect(t, x, 24 - (x - 24), x, 40 + (x - 24), SettingInk);
        Line(t, 42, 26, 46, 32, 3, SettingInk);
        Line(t, 46, 32, 42, 38, 3, SettingInk);
    }

    private static void PaintPhone(Texture2D t)
    {
        Rect(t, 24, 14, 40, 50, SettingInk);
        // The darker screen is laid over the body, leaving a rim of the ink colour around it.
        Rect(t, 27, 19, 37, 45, new Color(0.25f, 0.3f, 0.35f, 1f));
        Line(t, 16, 24, 16, 40, 3, SettingInk);
        Line(t, 48, 24, 48, 40, 3, SettingInk);
    }

    private static void PaintLamp(Texture2D t)
    {
        Disc(t, 32, 38, 18, new Color(1f, 0.9f, 0.45f, 1f));
        Rect(t, 24, 8, 40, 20, new Color(0.5f, 0.5f, 0.55f, 1f));
    }
}
