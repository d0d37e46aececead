using Strata.Engine;

/// <summary>
/// The desktop help overlay: the keys of the game's action table (<see cref="GameActions"/>), shown and
/// hidden with its help key and closed with Escape. It reads keys as a consumer of the input stack at
/// <see cref="InputPriority.Help"/>, above the panels, and takes only the presses it uses. While hidden, a
/// small hint names the help key in the top right corner, above the HUD's counters.
/// </summary>
public class ControlsHelp : Behaviour, IInputConsumer
{
    public bool visible;
    private IDisposable? _painter;
    private IDisposable? _registration;
    private (string Keys, string Action)[] _lines = Array.Empty<(string, string)>();

    /// <summary>The lines shown, in order: the action table's keys and what they do.</summary>
    public static IReadOnlyList<(string Keys, string Action)> Lines => GameActions.Table.HelpLines().ToArray();

    /// <summary>The hint shown while the help is hidden.</summary>
    public static string Hint => $"{GameActions.Help.KeyText}: controls";

    protected override void OnEnable()
    {
        _lines = GameActions.Table.HelpLines().ToArray();
        _painter = Overlay2D.AddPainter(900, Paint);
        _registration = InputStack.Add(this, InputPriority.Help);
    }

    protected override void OnDisable()
    {
        _painter?.Dispose();
        _painter = null;
        _registration?.Dispose();
        _registration = null;
    }

    public bool HandleInput(InputContext input)
    {
        if (input.Take(GameActions.Help)) visible = !visible;
        else if (visible && input.Take(GameActions.Close)) visible = false;
        return false;
    }

    private string? _hint;

    /// <summary>
    /// Where the hint is drawn (pixels, y down): in the top right corner, in the strip above the HUD's counters,
    /// its text shrinking with the window as the HUD does, so it stays clear of the inventory counter.
    /// </summary>
    public static Rect HintRect()
    {
        float size = Math.Clamp(16f * Screen.Height / 720f, 9f, 16f);
        return new Rect(MathF.Max(0f, Screen.Width - 310f), 2f, 300f, size + 2f);
    }

    private void Paint(Draw2DList list)
    {
        const float size = 18f, pad = 14f, line = 24f, gap = 24f;
        if (!visible)
        {
            _hint ??= Hint;
            var at = HintRect();
            list.Text(at, _hint, at.height - 2f, new Color(1f, 1f, 1f, 0.6f), TextAnchor.UpperRight);
            return;
        }
        const string title = "Controls";
        float keysWidth = 0f, actionsWidth = 0f;
        foreach (var (keys, action) in _lines)
        {
            keysWidth = MathF.Max(keysWidth, Overlay2D.MeasureText(keys, size).x);
            actionsWidth = MathF.Max(actionsWidth, Overlay2D.MeasureText(action, size).x);
        }
        float width = MathF.Max(Overlay2D.MeasureText(title, size).x, keysWidth + gap + actionsWidth) + pad * 2f;
        float height = pad * 2f + line * (_lines.Length + 1.5f);
        // in the middle of the screen, over the view: it is open only while asked for
        var rect = new Rect(MathF.Max(0f, (Screen.Width - width) * 0.5f), MathF.Max(0f, (Screen.Height - height) * 0.5f), width, height);
        list.Rect(rect, new Color(0f, 0f, 0f, 0.75f));
        float x = rect.x + pad, y = rect.y + pad;
        list.Text(new Rect(x, y, width - pad * 2f, line), title, size, Color.white);
        y += line * 0.5f;
        foreach (var (keys, action) in _lines)
        {
            y += line;
            list.Text(new Rect(x, y, keysWidth, line), keys, size, new Color(1f, 0.85f, 0.4f, 1f));
            list.Text(new Rect(x + keysWidth + gap, y, actionsWidth, line), action, size, Color.white);
        }
    }
}
