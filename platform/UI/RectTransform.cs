using Strata.Engine;

namespace Strata.UI;

/// <summary>
/// Layout of a UI element inside its parent's rectangle, in canvas units with y up (like the pointer
/// positions). The anchors mark a region of the parent (0..1 on each axis); <see cref="sizeDelta"/> is
/// the size added to that region and <see cref="anchoredPosition"/> moves the <see cref="pivot"/> from
/// its anchored place. With both anchors equal the element has a fixed size; with anchors (0,0)–(1,1)
/// and a zero size delta it fills its parent. The object's <see cref="Transform.LocalScale"/> (x, y)
/// scales the element and its children about the pivot, so scale tweens work on UI too.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 anchoredPosition;
    public Vector2 sizeDelta = new(100f, 100f);

    /// <summary>The element's rectangle inside a parent rectangle (both in the parent's canvas units).</summary>
    public Rect ComputeRect(Rect parent)
    {
        float aMinX = parent.x + parent.width * anchorMin.x, aMinY = parent.y + parent.height * anchorMin.y;
        float aMaxX = parent.x + parent.width * anchorMax.x, aMaxY = parent.y + parent.height * anchorMax.y;
        float w = aMaxX - aMinX + sizeDelta.x, h = aMaxY - aMinY + sizeDelta.y;
        float px = aMinX + (aMaxX - aMinX) * pivot.x + anchoredPosition.x;
        float py = aMinY + (aMaxY - aMinY) * pivot.y + anchoredPosition.y;
        return new Rect(px - w * pivot.x, py - h * pivot.y, w, h);
    }

    /// <summary>Fills the parent, inset by the given margins.</summary>
    public RectTransform Stretch(float left = 0f, float bottom = 0f, float right = 0f, float top = 0f)
    {
        anchorMin = Vector2.zero;
        anchorMax = Vector2.one;
        pivot = new Vector2(0.5f, 0.5f);
        sizeDelta = new Vector2(-(left + right), -(bottom + top));
        anchoredPosition = new Vector2((left - right) / 2f, (bottom - top) / 2f);
        return this;
    }

    /// <summary>A fixed-size element anchored at one point of the parent (0..1 each axis), pivot at the same point.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 position, Vector2 size)
    {
        anchorMin = anchorMax = anchor;
        pivot = anchor;
        anchoredPosition = position;
        sizeDelta = size;
        return this;
    }

    /// <summary>Where the element is on the screen this frame (pixels, y up), or null when it is not under an active canvas.</summary>
    public Rect? GetScreenRect() => UILayout.Resolve(GameObject)?.ScreenRect;
}
