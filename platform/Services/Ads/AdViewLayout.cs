namespace Strata.Services.Ads;

/// <summary>A rectangle in screen pixels: top-left corner, y growing downwards.</summary>
public readonly record struct AdRect(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;
    public float Bottom => Y + Height;

    public bool Contains(float x, float y) => x >= X && x < Right && y >= Y && y < Bottom;
}

/// <summary>
/// Where ad views land on the screen. Sizes are in density-independent units (dp); a view of
/// w by h dp covers w·d by h·d pixels at screen density d.
/// </summary>
public static class AdViewLayout
{
    /// <summary>The phone banner, in dp.</summary>
    public const float BannerWidth = 320, BannerHeight = 50;
    /// <summary>The tablet banner (leaderboard), in dp; used when the screen is at least this wide.</summary>
    public const float LeaderboardWidth = 728, LeaderboardHeight = 90;
    /// <summary>The medium rectangle, in dp.</summary>
    public const float MrecWidth = 300, MrecHeight = 250;

    /// <summary>
    /// The banner's size in dp on a screen <paramref name="screenWidthDp"/> wide. A standard banner is
    /// 320 by 50 (728 by 90 on screens at least 728 wide); an adaptive one spans the screen's width and is
    /// between 50 and 90 tall, in proportion to the width.
    /// </summary>
    public static (float Width, float Height) BannerSize(float screenWidthDp, bool adaptive)
    {
        if (adaptive)
        {
            float width = Math.Max(0f, screenWidthDp);
            float height = MathF.Round(Math.Clamp(width * BannerHeight / BannerWidth, BannerHeight, LeaderboardHeight));
            return (width, height);
        }
        return screenWidthDp >= LeaderboardWidth ? (LeaderboardWidth, LeaderboardHeight) : (BannerWidth, BannerHeight);
    }

    /// <summary>
    /// The rectangle, in pixels, of a view of <paramref name="width"/> by <paramref name="height"/> pixels
    /// at a named place on a screen of <paramref name="screenWidth"/> by <paramref name="screenHeight"/> pixels.
    /// </summary>
    public static AdRect Place(AdViewPosition position, float width, float height, float screenWidth, float screenHeight)
    {
        float left = 0, centerX = screenWidth / 2 - width / 2, right = screenWidth - width;
        float top = 0, centerY = screenHeight / 2 - height / 2, bottom = screenHeight - height;
        var (x, y) = position switch
        {
            AdViewPosition.TopLeft => (left, top),
            AdViewPosition.TopCenter => (centerX, top),
            AdViewPosition.TopRight => (right, top),
            AdViewPosition.Centered => (centerX, centerY),
            AdViewPosition.CenterLeft => (left, centerY),
            AdViewPosition.CenterRight => (right, centerY),
            AdViewPosition.BottomLeft => (left, bottom),
            AdViewPosition.BottomCenter => (centerX, bottom),
            AdViewPosition.BottomRight => (right, bottom),
            _ => (centerX, bottom),
        };
        return new AdRect(x, y, width, height);
    }

    /// <summary>The rectangle, in pixels, of a view whose top-left corner is at (<paramref name="xDp"/>, <paramref name="yDp"/>) dp.</summary>
    public static AdRect At(float xDp, float yDp, float width, float height, float density) =>
        new(xDp * density, yDp * density, width, height);

    internal static bool IsKnown(AdViewPosition position) =>
        position >= AdViewPosition.TopLeft && position <= AdViewPosition.BottomRight;
}
