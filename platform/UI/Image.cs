using Strata.Engine;

namespace Strata.UI;

/// <summary>
/// A sprite (or a plain colour when there is none) filling its rect. With a fill method other than
/// <see cref="FillMethod.None"/> only <see cref="fillAmount"/> of it is drawn: horizontally from the
/// left (origin 0) or right (1), vertically from the bottom (0) or top (1), or as a pie from the
/// origin side (0 bottom, 1 right, 2 top, 3 left), clockwise or not.
/// </summary>
public sealed class Image : Graphic
{
    [SerializeField] private float _fillAmount = 1f;

    public Sprite? sprite;
    public FillMethod fillMethod = FillMethod.None;
    public int fillOrigin;
    public bool fillClockwise = true;

    /// <summary>Portion drawn, 0..1; values outside are clamped, a value that is not a number reads as 0.</summary>
    public float fillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Mathf.Clamp01(value);
    }

    internal override void Paint(Draw2DList list, in UINode node, Color c)
    {
        if (c.a <= 0f) return;
        var r = node.DrawRect;
        if (r.width <= 0f || r.height <= 0f) return;
        if (fillMethod == FillMethod.None)
        {
            if (sprite == null) list.Rect(r, c);
            else list.Image(r, sprite, c);
            return;
        }
        if (_fillAmount <= 0f) return;
        list.Image(r, sprite, c, fillMethod, _fillAmount, fillOrigin, fillClockwise);
    }
}
