using Strata.Engine;

namespace DeepMine.Content;

/// <summary>
/// The pixel-drawing steps the HUD's and the panels' icons are painted with: every pixel is shaded at its
/// centre, and a shape sets the pixels it covers, leaving the rest as they are.
/// </summary>
internal static class IconPaint
{
    /// <summary>Sets each pixel the shade gives a colour for, the shade being asked at the pixel's centre.</summary>
    public static void Each(Texture2D t, Func<float, float, Color?> shade)
    {
        for (int y = 0; y < t.Height; y++)
            for (int x = 0; x < t.Width; x++)
            {
                var c = shade(x + 0.5f, y + 0.5f);
                if (c.HasValue) t.SetPixel(x, y, c.Value);
            }
    }

    /// <summary>The distance from a point to the segment between two points.</summary>
    public static float SegmentDistance(float px, float py, float x0, float y0, float x1, float y1)
    {
        float dx = x1 - x0, dy = y1 - y0;
        float len2 = dx * dx + dy * dy;
        float u = len2 > 0f ? Math.Clamp(((px - x0) * dx + (py - y0) * dy) / len2, 0f, 1f) : 0f;
        float qx = x0 + u * dx - px, qy = y0 + u * dy - py;
        return MathF.Sqrt(qx * qx + qy * qy);
    }

    /// <summary>A straight stroke of the given width with round ends.</summary>
    public static void Line(Texture2D t, float x0, float y0, float x1, float y1, float width, Color c) =>
        Each(t, (x, y) => SegmentDistance(x, y, x0, y0, x1, y1) <= width * 0.5f ? c : null);
}
