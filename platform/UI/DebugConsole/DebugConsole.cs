using Strata.Engine;

namespace Strata.UI.DebugConsole;

/// <summary>
/// The in-game debug console of developer runs. A program hands it the options objects testers may
/// change (<see cref="Load{T}"/>): each is made once per process, the first time it is asked for, and
/// keeps what the tester set across scene loads. <see cref="Install"/> puts the console's window in
/// the game, kept across scenes; <see cref="ToggleAction"/> opens and closes it (the window is a
/// consumer of the input stack at <see cref="InputPriority.DebugConsole"/>: while open it takes every key). In the window every value
/// of every options object can be stepped or typed, and every action run. Nothing of it exists unless
/// <see cref="IsEnabled"/> is set, which the "--dev" flag on the command line does.
/// </summary>
public static class DebugConsole
{
    public const string DevFlag = "--dev";

    private static readonly List<object> OptionsList = new();
    private static DebugConsoleView? _view;

    // an engine reset (a new process, for tests) has taken the window with the world
    static DebugConsole() => Strata.Engine.Engine.ResetHandlers += () =>
    {
        OptionsList.Clear();
        _view = null;
    };

    /// <summary>Whether the console may be installed; on by default when the command line holds "--dev".</summary>
    public static bool IsEnabled { get; set; } = HasDevFlag(Environment.GetCommandLineArgs());

    /// <summary>The action that opens and closes the window.</summary>
    public static InputAction ToggleAction { get; set; } = InputAction.Button("Console", "debug console (developer runs)", KeyCode.BackQuote);

    /// <summary>The first key of <see cref="ToggleAction"/>.</summary>
    public static KeyCode ToggleKey => ToggleAction.Keys.Count > 0 ? ToggleAction.Keys[0] : KeyCode.None;

    /// <summary>The options objects made so far, in the order they were first asked for.</summary>
    public static IReadOnlyList<object> Options => OptionsList;

    /// <summary>The window, when installed and not destroyed.</summary>
    public static DebugConsoleView? View => EngineObject.IsAlive(_view) ? _view : null;

    /// <summary>Whether the window is open.</summary>
    public static bool IsOpen => View is { IsOpen: true };

    public static bool HasDevFlag(IEnumerable<string>? args) => args != null && args.Any(a => a == DevFlag);

    /// <summary>
    /// The options object of type <typeparamref name="T"/>: made with <paramref name="create"/> the first
    /// time and registered, then the same object on every later call.
    /// </summary>
    public static T Load<T>(Func<T> create) where T : class
    {
        ArgumentNullException.ThrowIfNull(create);
        var found = Get<T>();
        if (found != null) return found;
        var made = create() ?? throw new InvalidOperationException($"The debug options factory for {typeof(T).Name} made nothing.");
        OptionsList.Add(made);
        View?.Rebuild();
        return made;
    }

    public static T? Get<T>() where T : class => OptionsList.OfType<T>().FirstOrDefault();

    /// <summary>Every entry of every options object, in order.</summary>
    public static IEnumerable<DebugEntry> Entries() => OptionsList.SelectMany(DebugEntry.Of);

    /// <summary>Puts the window in the game (once; it survives scene loads). Null when the console is not enabled.</summary>
    public static DebugConsoleView? Install()
    {
        if (!IsEnabled) return null;
        if (View != null) return View;
        var go = new GameObject("DebugConsole");
        EngineObject.DontDestroyOnLoad(go);
        _view = go.AddComponent<DebugConsoleView>();
        return _view;
    }

    /// <summary>Forgets the options objects and the window (a new process, for tests).</summary>
    public static void Reset()
    {
        OptionsList.Clear();
        if (EngineObject.IsAlive(_view)) EngineObject.DestroyImmediate(_view!.GameObject);
        _view = null;
    }
}
