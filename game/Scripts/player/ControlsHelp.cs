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
        const float size = 16f, pad = 10f, line = 20f, width = 340f;
        // top right, clear of the HUD's bars and the joystick
        float left = MathF.Max(pad, Screen.Width - width - pad);
        if (!visible)
        {
            list.Text(new Rect(left, pad, width, line), "F1: controls", size, new Color(1f, 1f, 1f, 0.6f), TextAnchor.UpperRight);
            return;
        }
        var rect = new Rect(left, pad, width, pad * 2f + line * (Entries.Count + 1));
        list.Rect(rect, new Color(0f, 0f, 0f, 0.55f));
        float y = pad * 2f;
        list.Text(new Rect(left + pad, y, width - pad * 2f, line), "Controls (F1 hides)", size, Color.white);
        foreach (var (keys, action) in Entries)
        {
            y += line;
            list.Text(new Rect(left + pad, y, 170f, line), keys, size, new Color(1f, 0.85f, 0.4f, 1f));
            list.Text(new Rect(left + pad + 175f, y, width - 195f, line), action, size, Color.white);
        }
    }
}
