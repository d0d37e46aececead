namespace Strata.UI;

/// <summary>
/// Lends dimming backgrounds to the panels below it. A panel that uses a background takes one from
/// the nearest manager among its parents when it opens and gives it back when it closes.
/// </summary>
public interface IUiManager
{
    /// <summary>Prepares <paramref name="initCount"/> spare backgrounds.</summary>
    void InitBackgroundQueue(int initCount);

    /// <summary>A background for a panel that opens.</summary>
    UIBackground GetBackgroundPanel();

    /// <summary>Hides a background given back by a panel that closes, and keeps it for the next one.</summary>
    void HideBackgroundPanel(UIBackground bg, bool instantAction);
}
