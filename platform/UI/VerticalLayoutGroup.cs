using Strata.Engine;

namespace Strata.UI;

/// <summary>Inner margins of a layout group, in canvas units.</summary>
[Serializable]
public struct Padding(float left, float right, float top, float bottom)
{
    public float left = left, right = right, top = top, bottom = bottom;
}

/// <summary>
/// Stacks the active children from the top down, each with its own height (its size delta's y) and
/// either the full inner width (<see cref="childControlWidth"/>) or its own width placed by
/// <see cref="childAlignment"/>. Children without a rect transform, or marked to ignore the layout,
/// are left to their own anchors.
/// </summary>
public sealed class VerticalLayoutGroup : Behaviour
{
    public Padding padding;
    public float spacing;
    public TextAnchor childAlignment = TextAnchor.UpperLeft;
    public bool childControlWidth = true;

    /// <summary>Height that the stacked children take, padding included.</summary>
    public float PreferredHeight
    {
        get
        {
            float h = padding.top + padding.bottom;
            int n = 0;
            foreach (var t in Transform.Children)
            {
                var rt = t.GameObject.GetComponent<RectTransform>();
                if (!Takes(t.GameObject, rt)) continue;
                h += rt!.sizeDelta.y;
                n++;
            }
            return h + Math.Max(0, n - 1) * spacing;
        }
    }

    private static bool Takes(GameObject child, RectTransform? rt) =>
        child.ActiveInHierarchy && rt != null && child.GetComponent<LayoutIgnore>() == null;

    private Rect[] _arranged = [];

    /// <summary>
    /// Child rectangles inside <paramref name="rect"/>, by child index; skipped children have a negative width.
    /// The span is the group's own buffer, good until it arranges again.
    /// </summary>
    internal ReadOnlySpan<Rect> Arrange(Rect rect)
    {
        var children = Transform.Children;
        if (_arranged.Length < children.Count) _arranged = new Rect[children.Count];
        var result = _arranged.AsSpan(0, children.Count);
        float innerLeft = rect.x + padding.left, innerWidth = rect.width - padding.left - padding.right;
        float cursor = rect.yMax - padding.top;
        int column = (int)childAlignment % 3; // 0 left, 1 centre, 2 right
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].GameObject;
            var rt = child.GetComponent<RectTransform>();
            if (!Takes(child, rt)) { result[i] = new Rect(0, 0, -1, -1); continue; }
            float h = rt!.sizeDelta.y;
            float w = childControlWidth ? innerWidth : rt.sizeDelta.x;
            float x = childControlWidth ? innerLeft : column switch
            {
                1 => innerLeft + (innerWidth - w) / 2f,
                2 => innerLeft + innerWidth - w,
                _ => innerLeft,
            };
            result[i] = new Rect(x, cursor - h, w, h);
            cursor -= h + spacing;
        }
        return result;
    }
}

/// <summary>Keeps an element out of its parent's layout group.</summary>
public sealed class LayoutIgnore : Component { }
