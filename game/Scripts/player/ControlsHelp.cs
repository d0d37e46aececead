using Strata.Engine;

/// <summary>
/// The desktop help overlay: a small panel listing the keys, shown and hidden with F1. Other parts of
/// the game add their own keys with <see cref="Add"/>.
/// </summary>
public class ControlsHelp : Behaviour
{
    private static readonly List<(string Keys, string Action)> Entries = new()
    {
        ("W A S D / arrows", "walk"),
        ("mouse drag", "turn the camera"),
        ("Space", "jump"),
        ("Left Shift (hold)", "jetpack"),
    };

    public KeyCode toggleKey = KeyCode.F1;
    public bool visible;
    private IDisposable? _painter;

    /// <summary>The lines shown, in order.</summary>
    public static IReadOnlyList<(string Keys, string Action)> Lines => Entries;

    /// <summary>Adds a line, or replaces the action of keys already listed.</summary>
    public static void Add(string keys, string action)
    {
        if (string.IsNullOrWhiteSpace(keys) || string.IsNullOrWhiteSpace(action)) return;
        int i = Entries.FindIndex(e => e.Keys == keys);
        if (i >= 0) Entries[i] = (keys, action);
        else Entries.Add((keys, action));
    }

    protected override void OnEnable() => _painter = Overlay2D.AddPainter(900, Paint);

    protected override void OnDisable()
    {
        _painter?.Dispose();
        _painter = null;
    }

    protected override void Update()
    {
        if (Input.GetKeyDownRaw(toggleKey)) visible = !visible;
    }

    private void Paint(Draw2DList list)
    {
        const float size = 18f, pad = 14f, line = 24f, gap = 24f;
        if (!visible)
        {
            // a small hint in the top right corner
            list.Text(new Rect(MathF.Max(0f, Screen.Width - 310f), 8f, 300f, line), "F1: controls", 16f, new Color(1f, 1f, 1f, 0.6f), TextAnchor.UpperRight);
            return;
        }
        const string title = "Controls (F1 hides)";
        float keysWidth = 0f, actionsWidth = 0f;
        foreach (var (keys, action) in Entries)
        {
            keysWidth = MathF.Max(keysWidth, Overlay2D.MeasureText(keys, size).x);
            actionsWidth = MathF.Max(actionsWidth, Overlay2D.MeasureText(action, size).x);
        }
        float width = MathF.Max(Overlay2D.MeasureText(title, size).x, keysWidth + gap + actionsWidth) + pad * 2f;
        float height = pad * 2f + line * (Entries.Count + 1.5f);
        // in the middle of the screen, over the view: it is open only while asked for
        var rect = new Rect(MathF.Max(0f, (Screen.Width - width) * 0.5f), MathF.Max(0f, (Screen.Height - height) * 0.5f), width, height);
        list.Rect(rect, new Color(0f, 0f, 0f, 0.75f));
        float x = rect.x + pad, y = rect.y + pad;
        list.Text(new Rect(x, y, width - pad * 2f, line), title, size, Color.white);
        y += line * 0.5f;
        foreach (var (keys, action) in Entries)
        {
            y += line;
            list.Text(new Rect(x, y, keysWidth, line), keys, size, new Color(1f, 0.85f, 0.4f, 1f));
            list.Text(new Rect(x + keysWidth + gap, y, actionsWidth, line), action, size, Color.white);
        }
    }
}
