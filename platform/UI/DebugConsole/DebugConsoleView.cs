/*
 * Builds the console window once in Awake, hidden, and makes its rows anew from
 * DebugConsole.Entries on each Open, and also when DebugConsole.Load registers new options. Row
 * buttons act on their DebugEntry and report through the status line, while LateUpdate copies
 * current values back into the rows. Key input arrives through HandleInput, which the input stack
 * calls between OnEnable and OnDisable. The edited row and the typed text are the shared state:
 * BeginEdit sets them, Type changes the text, and Apply, Close and Rebuild end the edit.
 */
using Strata.Engine;

namespace Strata.UI.DebugConsole;

/// <summary>
/// The console's window: a list on the right of the screen with a row per entry of the options
/// objects. A value row shows the value (click it to type a new one, Return applies, Escape cancels)
/// and step buttons (−10, −1, +1, +10 for numbers; ‹ › for enumerations; a flip for yes/no); an
/// action row has a Run button. The last result or refusal shows at the bottom. While open it
/// blocks pointers to what lies under it, and takes every key; <see cref="DebugConsole.ToggleAction"/>
/// or Escape closes it.
/// </summary>
public sealed class DebugConsoleView : Behaviour, IInputConsumer
{
    /// <summary>
    /// Top is the space kept above the first row; the title ends 72 units down (16 offset plus 56
    /// height), so it fits inside.
    /// </summary>
    private const float Width = 860f, RowHeight = 58f, Top = 96f;
    private static readonly Color Back = new(0.05f, 0.06f, 0.08f, 0.92f);
    private static readonly Color Face = new(0.22f, 0.25f, 0.31f, 1f);
    private static readonly Color ActionFace = new(0.2f, 0.45f, 0.3f, 1f);
    private static readonly Color Field = new(0.12f, 0.13f, 0.16f, 1f);
    private static readonly Color Editing = new(0.35f, 0.3f, 0.1f, 1f);

    /// <summary>
    /// Ties an entry to the widgets Show refreshes. Action rows leave Value and FieldImage null,
    /// which is how Show knows to skip them.
    /// </summary>
    private sealed class Row
    {
        public required DebugEntry Entry;
        public Text? Value;
        public Image? FieldImage;
    }

    private GameObject? _window;
    private Transform? _rows;
    private Text? _status;
    private readonly List<Row> _list = new();
    /// <summary>
    /// Null when nobody is typing. Otherwise it is a row of _list, so Rebuild has to clear both
    /// together.
    /// </summary>
    private Row? _editing;
    private string _typed = string.Empty;
    private IDisposable? _registration;

    public bool IsOpen => _window != null && _window.ActiveSelf;

    /// <summary>The text of the last result or refusal.</summary>
    public string Status => _status?.text ?? string.Empty;

    /// <summary>The entry being typed into, if any.</summary>
    public DebugEntry? EditingEntry => _editing?.Entry;

    protected override void Awake()
    {
        GameObject.AddComponent<RectTransform>().Stretch();
        var canvas = GameObject.AddComponent<Canvas>();
        canvas.sortingOrder = 1000;
        _window = Node("Window", Transform);
        // The height of 1020 is provisional: Rebuild, which Open runs before showing the window,
        // replaces it with one that fits the rows.
        _window.GetComponent<RectTransform>()!.Place(new Vector2(1f, 1f), new Vector2(-20f, -30f), new Vector2(Width, 1020f));
        _window.AddComponent<Image>().color = Back;
        var title = Label(Node("Title", _window.Transform), $"Debug console  ({DebugConsole.ToggleAction.KeyText} or Esc closes)", 34f, TextAnchor.MiddleLeft);
        title.rectTransform.Place(new Vector2(0f, 1f), new Vector2(20f, -16f), new Vector2(Width - 40f, 56f));
        _rows = Node("Rows", _window.Transform).Transform;
        _rows.GetComponent<RectTransform>()!.Stretch();
        _status = Label(Node("Status", _window.Transform), string.Empty, 28f, TextAnchor.MiddleLeft);
        _status.color = new Color(1f, 0.85f, 0.4f, 1f);
        _status.rectTransform.Place(new Vector2(0f, 0f), new Vector2(20f, 16f), new Vector2(Width - 40f, 80f));
        _window.SetActive(false);
    }

    public void Open()
    {
        if (_window == null) return;
        Rebuild();
        _window.SetActive(true);
    }

    /// <summary>
    /// Drops an unfinished edit without applying it.
    /// </summary>
    public void Close()
    {
        _editing = null;
        _window?.SetActive(false);
    }

    public void Toggle()
    {
        if (IsOpen) Close(); else Open();
    }

    protected override void OnEnable() => _registration = InputStack.Add(this, InputPriority.DebugConsole);

    protected override void OnDisable()
    {
        _registration?.Dispose();
        _registration = null;
    }

    public bool HandleInput(InputContext input)
    {
        // With blocked input no key is read, yet an open window still answers true so that it
        // keeps the keys to itself.
        if (input.Blocked) return IsOpen;
        // Comes before the typing branch, so the toggle key closes the window even in the middle
        // of an edit and is not added to the text.
        if (input.Take(DebugConsole.ToggleAction))
        {
            Toggle();
            return true;
        }
        if (!IsOpen) return false;
        // Escape is handled by one branch only: during an edit it cancels the typing, and a second
        // press closes the window.
        if (_editing != null) Type();
        else if (Input.GetKeyDown(KeyCode.Escape)) Close();
        return true;
    }

    protected override void LateUpdate()
    {
        // after the frame's clicks and actions, so the rows show what they did
        if (!IsOpen) return;
        foreach (var row in _list) Show(row);
    }

    private void Type()
    {
        if (Input.GetKeyDown(KeyCode.Escape))
        {
            _editing = null;
            SetStatus("Typing cancelled.");
            return;
        }
        foreach (char c in Input.InputString)
        {
            // Characters are handled in arrival order, so "12", backspace, "3", Return in one
            // frame applies "13". Return leaves at once, and characters after it are dropped.
            if (c == '\b') { if (_typed.Length > 0) _typed = _typed[..^1]; }
            else if (c is '\n' or '\r') { Apply(); return; }
            else if (!char.IsControl(c) && _typed.Length < 64) _typed += c;
        }
        // Covers a Backspace press that put no '\b' in the input string; checking for that
        // character keeps one press from deleting twice.
        if (Input.GetKeyDown(KeyCode.Backspace) && !Input.InputString.Contains('\b') && _typed.Length > 0) _typed = _typed[..^1];
        // Reached only if no newline character arrived above, since that path has already applied
        // and returned.
        if (Input.GetKeyDown(KeyCode.Return)) Apply();
    }

    /// <summary>Starts typing into a value row.</summary>
    public void BeginEdit(DebugEntry entry)
    {
        // Matches by target object and member name, because DebugConsole.Entries creates new
        // DebugEntry objects on each call and a caller's entry need not be the one the row holds.
        var row = _list.FirstOrDefault(r => ReferenceEquals(r.Entry.Target, entry.Target) && r.Entry.Name == entry.Name);
        if (row == null || entry.Kind != DebugEntryKind.Value) return;
        _editing = row;
        _typed = string.Empty;
        SetStatus($"Type a value for {entry.Name}, Return applies, Esc cancels.");
    }

    /// <summary>Applies what was typed (also for tests); a refusal is shown and the value stays.</summary>
    public bool Apply(string? text = null)
    {
        var row = _editing;
        // The edit ends before the result is known, so refused text is not kept for correction;
        // the row goes back to showing the entry's value.
        _editing = null;
        if (row == null) return false;
        bool ok = row.Entry.TrySetText(text ?? _typed, out var error);
        SetStatus(ok ? $"{row.Entry.Name} = {row.Entry.ValueText}" : error!);
        return ok;
    }

    /// <summary>Makes the rows again from the options objects.</summary>
    public void Rebuild()
    {
        if (_rows == null) return;
        // Iterates over a copy, as destroying a child changes the collection being walked.
        foreach (var child in _rows.Children.ToArray()) DestroyImmediate(child.GameObject);
        _list.Clear();
        _editing = null;
        float y = -Top;
        foreach (var entry in DebugConsole.Entries())
        {
            // Rows are 64 units apart (58 plus a gap of 6): the first sits at -96, the second at
            // -160, the third at -224.
            _list.Add(MakeRow(entry, y));
            y -= RowHeight + 6f;
        }
        if (_list.Count == 0) SetStatus("No debug options are loaded.");
        // as tall as its rows, so the window covers no more of the game than it needs
        var rect = _window?.GetComponent<RectTransform>();
        // Three rows give 96 + 3 * 64 + 110 = 398. An empty list counts as one row, giving 270;
        // the last 110 leaves room for the status line.
        if (rect != null) rect.sizeDelta = new Vector2(Width, Top + Math.Max(1, _list.Count) * (RowHeight + 6f) + 110f);
    }

    private Row MakeRow(DebugEntry entry, float y)
    {
        var go = Node(entry.Name, _rows!);
        go.GetComponent<RectTransform>()!.Place(new Vector2(0f, 1f), new Vector2(20f, y), new Vector2(Width - 40f, RowHeight));
        var name = Label(Node("Name", go.Transform), entry.Name, 30f, TextAnchor.MiddleLeft);
        name.rectTransform.Place(new Vector2(0f, 0.5f), Vector2.zero, new Vector2(250f, RowHeight));
        var row = new Row { Entry = entry };
        if (entry.Kind == DebugEntryKind.Action)
        {
            Press(go.Transform, "Run", new Vector2(260f, 0f), 220f, ActionFace, () =>
            {
                bool ok = entry.Invoke(out var error);
                SetStatus(ok ? $"{entry.Name} done." : error!);
            });
            return row;
        }
        // The caption is only the first text; Show overwrites it each frame while the window is
        // open.
        var field = Press(go.Transform, entry.ValueText, new Vector2(260f, 0f), 240f, Field, () => BeginEdit(entry));
        // the window is still closed while its rows are made: look among inactive children too
        row.Value = field.GetComponentInChildren<Text>(true);
        row.FieldImage = field.GetComponent<Image>();
        var type = entry.ValueType!;
        if (type.IsEnum)
        {
            // Only the sign of the step matters for enumerations, and DebugEntry.Step wraps: "<"
            // on the first member selects the last.
            Step(go.Transform, entry, "<", -1, 510f);
            Step(go.Transform, entry, ">", 1, 580f);
        }
        else if (type == typeof(bool)) Step(go.Transform, entry, "flip", 1, 510f, 120f);
        else if (type != typeof(string))
        {
            // Buttons are 64 wide at a pitch of 70, so the last one ends at 784, inside the row's
            // width of 820. Text entries get none, as DebugEntry.Step refuses them.
            Step(go.Transform, entry, "-10", -10, 510f);
            Step(go.Transform, entry, "-1", -1, 580f);
            Step(go.Transform, entry, "+1", 1, 650f);
            Step(go.Transform, entry, "+10", 10, 720f);
        }
        return row;
    }

    private void Step(Transform parent, DebugEntry entry, string caption, int delta, float x, float width = 64f)
    {
        Press(parent, caption, new Vector2(x, 0f), width, Face, () =>
        {
            // Reads the value back after the step, so the status shows what the member now holds,
            // such as a clamped number.
            if (entry.Step(delta, out var error)) SetStatus($"{entry.Name} = {entry.ValueText}");
            else SetStatus(error!);
        });
    }

    private void Show(Row row)
    {
        if (row.Value == null) return;
        bool editing = ReferenceEquals(_editing, row);
        // The trailing underscore serves as a cursor and is never part of _typed.
        row.Value.text = editing ? _typed + "_" : row.Entry.ValueText;
        if (row.FieldImage != null) row.FieldImage.color = editing ? Editing : Field;
    }

    private void SetStatus(string text)
    {
        if (_status != null) _status.text = text;
    }

    private static GameObject Node(string name, Transform parent)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.AddComponent<RectTransform>();
        return go;
    }

    private static Text Label(GameObject go, string text, float size, TextAnchor alignment)
    {
        var label = go.AddComponent<Text>();
        label.text = text;
        label.fontSize = size;
        label.alignment = alignment;
        label.color = Color.white;
        label.wrap = false;
        label.richText = false;
        return label;
    }

    private static Button Press(Transform parent, string caption, Vector2 position, float width, Color face, Action onClick)
    {
        var go = Node(caption, parent);
        go.GetComponent<RectTransform>()!.Place(new Vector2(0f, 0.5f), position, new Vector2(width, RowHeight - 8f));
        var image = go.AddComponent<Image>();
        image.color = face;
        var button = go.AddComponent<Button>();
        // The image is both the button's face and its target graphic, so Graphic.PaintInto
        // multiplies the face colour by the button's tint.
        button.targetGraphic = image;
        button.onClick.AddListener(onClick);
        var text = Label(Node("Text", go.Transform), caption, 28f, TextAnchor.MiddleCenter);
        text.rectTransform.Stretch();
        return button;
    }
}
