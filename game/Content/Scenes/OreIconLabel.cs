using Strata.Engine;
using Strata.UI;

namespace DeepMine.Content;

/// <summary>
/// Shows, in an image, the icon of the ore kind a label names ("Gold" in a sell row, "+Gold" in the
/// pick-up pop-up); a label that names no kind leaves the image as it is.
/// </summary>
public sealed class OreIconLabel : Behaviour
{
    public Text? label;
    public Image? image;
    private string? _shown;

    protected override void LateUpdate()
    {
        var text = label?.text;
        if (text == _shown || image == null) return;
        _shown = text;
        if (OreIcons.ForLabel(text) is { } sprite) image.sprite = sprite;
    }
}
