using Strata.Engine;

namespace Strata.UI;

/// <summary>One laid-out element of a canvas in this frame.</summary>
public readonly struct UINode
{
    internal UINode(GameObject go, Canvas canvas, Rect screenRect, Vector2 scale, float alpha, bool hittable, bool interactable)
    {
        GameObject = go; Canvas = canvas; ScreenRect = screenRect; Scale = scale; Alpha = alpha; Hittable = hittable; Interactable = interactable;
    }

    public GameObject GameObject { get; }
    public Canvas Canvas { get; }
    /// <summary>Screen pixels, origin bottom left, y up.</summary>
    public Rect ScreenRect { get; }
    /// <summary>Pixels per canvas unit on each axis (canvas scale times the element's own and its parents' scales).</summary>
    public Vector2 Scale { get; }
    /// <summary>Product of the group and panel alphas above and at this element.</summary>
    public float Alpha { get; }
    /// <summary>False inside a hidden (or hiding) panel or a group that does not block raycasts.</summary>
    public bool Hittable { get; }
    /// <summary>False inside a group that is not interactable.</summary>
    public bool Interactable { get; }

    /// <summary>The screen rectangle in the drawing frame (origin top left, y down).</summary>
    public Rect DrawRect => new(ScreenRect.x, Screen.Height - ScreenRect.y - ScreenRect.height, ScreenRect.width, ScreenRect.height);
}

internal delegate void NodeVisitor(in UINode node);

/// <summary>A visitor of laid-out nodes; a struct, so a walk allocates nothing.</summary>
internal interface INodeVisitor
{
    void Visit(in UINode node);
}

/// <summary>
/// Lays a canvas out, depth first in hierarchy order, which is also the drawing order: later nodes
/// are drawn over earlier ones and are hit first. Inactive objects and fully hidden panels are
/// skipped with their children.
/// </summary>
internal static class UILayout
{
    private readonly struct Frame(Vector2 scale, Vector2 offset)
    {
        public readonly Vector2 Scale = scale;
        public readonly Vector2 Offset = offset;
        public Vector2 Map(Vector2 p) => new(Offset.x + Scale.x * p.x, Offset.y + Scale.y * p.y);
    }

    private struct DelegateVisitor(NodeVisitor visit) : INodeVisitor
    {
        public readonly void Visit(in UINode node) => visit(node);
    }

    public static void Walk(Canvas canvas, NodeVisitor visit)
    {
        var visitor = new DelegateVisitor(visit);
        Walk(canvas, ref visitor);
    }

    public static void Walk<T>(Canvas canvas, ref T visitor) where T : struct, INodeVisitor
    {
        var go = canvas.GameObject;
        if (!go.ActiveInHierarchy) return;
        float s = canvas.ScaleFactor;
        var frame = new Frame(new Vector2(s, s), Vector2.zero);
        VisitNode(canvas, go, canvas.CanvasRect, frame, 1f, true, true, ref visitor, isRoot: true);
    }

    private struct Finder(GameObject target) : INodeVisitor
    {
        public UINode? Found;
        public void Visit(in UINode node) { if (ReferenceEquals(node.GameObject, target)) Found = node; }
    }

    /// <summary>The node of one element this frame, or null when it is not shown on an enabled canvas.</summary>
    public static UINode? Resolve(GameObject target)
    {
        var canvas = target.GetComponentInParent<Canvas>();
        if (canvas == null || !canvas.IsActiveAndEnabled) return null;
        var finder = new Finder(target);
        Walk(canvas, ref finder);
        return finder.Found;
    }

    private static void VisitNode<T>(Canvas canvas, GameObject go, Rect rect, Frame frame, float alpha, bool hittable, bool interactable, ref T visit, bool isRoot)
        where T : struct, INodeVisitor
    {
        var rt = go.GetComponent<RectTransform>();
        Vector2 pivot = rt?.pivot ?? new Vector2(0.5f, 0.5f);
        Vector2 localScale = isRoot ? Vector2.one : (Vector2)go.Transform.LocalScale;

        var panel = go.GetComponent<UIPanel>();
        if (panel != null)
        {
            if (!panel.IsDrawn) return;
            alpha *= panel.AnimatedAlpha;
            if (!panel.isVisible) hittable = false;
            float ps = panel.AnimatedScale;
            localScale = new Vector2(localScale.x * ps, localScale.y * ps);
        }

        if (go.GetComponent<UIBackground>() != null)
        {
            // a dimming background always covers the whole screen
            frame = new Frame(Vector2.one, Vector2.zero);
            rect = new Rect(0f, 0f, Math.Max(1, Screen.Width), Math.Max(1, Screen.Height));
        }

        var group = go.GetComponent<CanvasGroup>();
        if (group != null && group.IsActiveAndEnabled)
        {
            alpha *= group.alpha;
            if (!group.interactable) interactable = false;
            if (!group.blocksRaycasts) hittable = false;
        }

        if (localScale.x != 1f || localScale.y != 1f)
        {
            var p = new Vector2(rect.x + rect.width * pivot.x, rect.y + rect.height * pivot.y);
            frame = new Frame(
                new Vector2(frame.Scale.x * localScale.x, frame.Scale.y * localScale.y),
                new Vector2(frame.Offset.x + frame.Scale.x * p.x * (1f - localScale.x), frame.Offset.y + frame.Scale.y * p.y * (1f - localScale.y)));
        }

        var a = frame.Map(new Vector2(rect.x, rect.y));
        var b = frame.Map(new Vector2(rect.x + rect.width, rect.y + rect.height));
        var screen = new Rect(MathF.Min(a.x, b.x), MathF.Min(a.y, b.y), MathF.Abs(b.x - a.x), MathF.Abs(b.y - a.y));
        visit.Visit(new UINode(go, canvas, screen, new Vector2(MathF.Abs(frame.Scale.x), MathF.Abs(frame.Scale.y)), Mathf.Clamp01(alpha), hittable, interactable));

        var children = go.Transform.Children;
        if (children.Count == 0) return;
        var layout = go.GetComponent<VerticalLayoutGroup>();
        var arranged = layout != null && layout.IsActiveAndEnabled ? layout.Arrange(rect) : default;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].GameObject;
            if (!child.ActiveInHierarchy || child.GetComponent<Canvas>() != null) continue;
            Rect childRect;
            if (i < arranged.Length && arranged[i].width >= 0f) childRect = arranged[i];
            else childRect = child.GetComponent<RectTransform>()?.ComputeRect(rect) ?? rect;
            VisitNode(canvas, child, childRect, frame, alpha, hittable, interactable, ref visit, isRoot: false);
        }
    }
}
