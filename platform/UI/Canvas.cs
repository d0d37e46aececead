using Strata.Engine;

namespace Strata.UI;

/// <summary>
/// Root of a UI tree. Its elements are laid out in canvas units: the canvas covers the window and is
/// scaled from <see cref="referenceResolution"/> so that a 1920×1080 layout fits any window size
/// (<see cref="matchWidthOrHeight"/> 0 follows the width, 1 the height, 0.5 both equally). While
/// enabled it paints its tree through <see cref="Overlay2D"/> at <see cref="sortingOrder"/> and its
/// elements receive pointer events. A canvas below another canvas is its own root.
/// </summary>
public sealed class Canvas : Behaviour
{
    private static readonly List<Canvas> Live = new();
    private IDisposable? _painter;
    private int _registeredOrder;

    public Vector2 referenceResolution = new(1920f, 1080f);
    public float matchWidthOrHeight = 0.5f;
    /// <summary>When false, one canvas unit is one pixel.</summary>
    public bool scaleWithScreen = true;
    /// <summary>Higher orders draw later (on top) and are hit first. Read when the canvas is enabled.</summary>
    public int sortingOrder;

    /// <summary>Pixels per canvas unit for the current window size.</summary>
    public float ScaleFactor
    {
        get
        {
            if (!scaleWithScreen) return 1f;
            float rw = referenceResolution.x > 0f ? referenceResolution.x : 1920f;
            float rh = referenceResolution.y > 0f ? referenceResolution.y : 1080f;
            float w = Math.Max(1, Screen.Width), h = Math.Max(1, Screen.Height);
            float m = Mathf.Clamp01(matchWidthOrHeight);
            float log = (1f - m) * MathF.Log2(w / rw) + m * MathF.Log2(h / rh);
            return MathF.Pow(2f, log);
        }
    }

    /// <summary>The canvas area in canvas units (origin bottom left).</summary>
    public Rect CanvasRect
    {
        get
        {
            float s = ScaleFactor;
            return new Rect(0f, 0f, Math.Max(1, Screen.Width) / s, Math.Max(1, Screen.Height) / s);
        }
    }

    /// <summary>Enabled canvases, bottom first (the order they are drawn in).</summary>
    internal static IReadOnlyList<Canvas> AllEnabled => Live;

    protected override void OnEnable()
    {
        UIInput.EnsureInstalled();
        Live.Remove(this);
        _registeredOrder = sortingOrder;
        int i = Live.FindIndex(c => c._registeredOrder > _registeredOrder);
        if (i < 0) Live.Add(this); else Live.Insert(i, this);
        _painter = Overlay2D.AddPainter(_registeredOrder, Paint);
    }

    protected override void OnDisable()
    {
        Live.Remove(this);
        _painter?.Dispose();
        _painter = null;
    }

    private void Paint(Draw2DList list)
    {
        if (!IsActiveAndEnabled) return;
        var painter = new Painter(list);
        UILayout.Walk(this, ref painter);
    }

    private readonly struct Painter(Draw2DList list) : INodeVisitor
    {
        public void Visit(in UINode node)
        {
            var components = node.GameObject.Components;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is Graphic g && g.IsActiveAndEnabled) g.PaintInto(list, node);
        }
    }
}
