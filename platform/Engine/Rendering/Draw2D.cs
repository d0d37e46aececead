namespace Strata.Engine;

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

public enum FillMethod { None, Horizontal, Vertical, Radial360 }

public enum Draw2DKind { Rect, Image, Text, PushClip, PopClip, RectOutline }

/// <summary>
/// One 2D drawing command in screen pixels, origin at the top left, y down (the backend's own frame).
/// </summary>
public struct Draw2DCommand
{
    public Draw2DKind Kind;
    public Rect Rect;
    public Color Color;
    public Sprite? Sprite;
    public FillMethod Fill;
    public float FillAmount;
    /// <summary>Horizontal: 0 left, 1 right. Vertical: 0 bottom, 1 top. Radial: 0 bottom, 1 right, 2 top, 3 left.</summary>
    public int FillOrigin;
    public bool FillClockwise;
    public string? Text;
    public float FontSize;
    public TextAnchor Alignment;
    public bool Wrap;
    /// <summary>Rotation in degrees about the rect centre (images only).</summary>
    public float Rotation;
    public float LineWidth;
}

/// <summary>The 2D commands of one frame, drawn by the backend over the 3D view in order.</summary>
public sealed class Draw2DList
{
    private readonly List<Draw2DCommand> _commands = new(512);

    public IReadOnlyList<Draw2DCommand> Commands => _commands;
    public int Count => _commands.Count;

    public void Clear() => _commands.Clear();
    public void Add(in Draw2DCommand c) => _commands.Add(c);

    public void Rect(Rect r, Color color) => _commands.Add(new Draw2DCommand { Kind = Draw2DKind.Rect, Rect = r, Color = color });
    public void RectOutline(Rect r, Color color, float width) => _commands.Add(new Draw2DCommand { Kind = Draw2DKind.RectOutline, Rect = r, Color = color, LineWidth = width });

    public void Image(Rect r, Sprite? sprite, Color color, FillMethod fill = FillMethod.None, float amount = 1f, int origin = 0, bool clockwise = true, float rotation = 0f) =>
        _commands.Add(new Draw2DCommand { Kind = Draw2DKind.Image, Rect = r, Sprite = sprite, Color = color, Fill = fill, FillAmount = amount, FillOrigin = origin, FillClockwise = clockwise, Rotation = rotation });

    public void Text(Rect r, string text, float size, Color color, TextAnchor alignment = TextAnchor.UpperLeft, bool wrap = false) =>
        _commands.Add(new Draw2DCommand { Kind = Draw2DKind.Text, Rect = r, Text = text, FontSize = size, Color = color, Alignment = alignment, Wrap = wrap });

    public void PushClip(Rect r) => _commands.Add(new Draw2DCommand { Kind = Draw2DKind.PushClip, Rect = r });
    public void PopClip() => _commands.Add(new Draw2DCommand { Kind = Draw2DKind.PopClip });
}

/// <summary>
/// Where 2D layers put their drawing each frame, and how they measure text. Layers add their
/// commands during the frame (after-routines and late stages); the backend draws and clears the list.
/// Layers with a draw order (UI canvases, SDK overlays) register a painter instead.
/// </summary>
public static class Overlay2D
{
    private static readonly List<(int Order, Action<Draw2DList> Paint)> Painters = new();
    // what PaintAll walks: a copy made when the painters change, so painters may come and go while painting
    private static (int Order, Action<Draw2DList> Paint)[]? _snapshot;

    /// <summary>Measures text: (text, font size in pixels) → (width, height). The backend installs the real one.</summary>
    public static Func<string, float, Vector2> MeasureText { get; set; } = (text, size) => new Vector2(text.Length * size * 0.5f, size);

    /// <summary>Adds a painter; higher order paints later (on top). Returns a handle that removes it.</summary>
    public static IDisposable AddPainter(int order, Action<Draw2DList> paint)
    {
        var entry = (order, paint);
        int i = Painters.FindIndex(p => p.Order > order);
        if (i < 0) Painters.Add(entry); else Painters.Insert(i, entry);
        _snapshot = null;
        return new Handle(entry);
    }

    /// <summary>Fills the list with every painter's commands, bottom first.</summary>
    public static void PaintAll(Draw2DList into)
    {
        into.Clear();
        var painters = _snapshot ??= Painters.ToArray();
        foreach (var (_, paint) in painters)
        {
            try { paint(into); }
            catch (Exception ex) { World.ReportException(ex, null, "2D painter"); }
        }
    }

    private sealed class Handle((int, Action<Draw2DList>) entry) : IDisposable
    {
        public void Dispose() { if (Painters.Remove(entry)) _snapshot = null; }
    }
}
