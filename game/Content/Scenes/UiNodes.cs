using Strata.Engine;
using Strata.UI;

namespace DeepMine.Content;

/// <summary>The UI elements the HUD and the panels are both put together from: placed nodes and text.</summary>
internal static class UiNodes
{
    /// <summary>
    /// Reference pixels kept clear along the bottom for the banner advertisement and its background strip:
    /// the banner is 90 window pixels tall, about 135 reference pixels in the default 1280 by 720 window.
    /// </summary>
    public const float BannerReserve = 150f;

    /// <summary>
    /// Where the battery warnings stand (from the centre, in reference pixels): the HUD's, and the ad-break
    /// panel's copy, which covers it while the countdown covers the HUD, so one warning shows.
    /// </summary>
    public static readonly Vector2 BatteryWarningPosition = new(0f, 250f), BatteryWarningSize = new(520f, 70f);

    /// <summary>An element with a rect under the parent.</summary>
    public static GameObject Node(string name, Transform parent)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.AddComponent<RectTransform>();
        return go;
    }

    /// <summary>A fixed-size element anchored (and pivoted) at one point of its parent.</summary>
    public static GameObject Node(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var go = Node(name, parent);
        go.GetComponent<RectTransform>()!.Place(anchor, position, size);
        return go;
    }

    /// <summary>One line of text, not wrapped.</summary>
    public static Text Label(GameObject go, string text, float size, TextAnchor alignment, Color color)
    {
        var label = go.AddComponent<Text>();
        label.text = text;
        label.fontSize = size;
        label.alignment = alignment;
        label.color = color;
        label.wrap = false;
        return label;
    }
}
