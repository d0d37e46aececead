using Strata.Engine;

namespace Strata.UI;

/// <summary>
/// Base of drawn UI elements. The colour's alpha multiplies with the groups and panels above.
/// A graphic with <see cref="raycastTarget"/> set catches pointers, whatever its alpha, so an
/// invisible image can serve as a touch area.
/// </summary>
public abstract class Graphic : Behaviour, IColorGraphic
{
    public Color color = Color.white;
    public bool raycastTarget = true;

    Color IColorGraphic.Color { get => color; set => color = value; }

    /// <summary>The rect transform of this element (added when missing).</summary>
    public RectTransform rectTransform => GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    internal void PaintInto(Draw2DList list, in UINode node)
    {
        var tint = Button.TintFor(this, node.Interactable);
        var c = color * tint;
        c.a *= node.Alpha;
        Paint(list, node, c);
    }

    /// <summary>Adds the drawing commands of this graphic, in its final colour.</summary>
    internal abstract void Paint(Draw2DList list, in UINode node, Color finalColor);
}
