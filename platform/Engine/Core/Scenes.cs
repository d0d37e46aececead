namespace Strata.Engine;

/// <summary>A loaded scene: its index and name. Root objects belong to one scene, or to the kept scene.</summary>
public sealed class Scene
{
    internal Scene(int buildIndex, string name) { BuildIndex = buildIndex; Name = name; }

    public int BuildIndex { get; }
    public string Name { get; }
    public bool IsLoaded { get; internal set; }

    public GameObject[] GetRootGameObjects()
    {
        var list = new List<GameObject>();
        foreach (var go in World.Objects)
            if (!go.IsDestroyed && go.Transform.Parent == null && go.OwnScene == this) list.Add(go);
        return list.ToArray();
    }

    public override string ToString() => $"{Name} ({BuildIndex})";
}

/// <summary>Scenes by index, built by registered builders. Loading replaces the current scene at the end of the frame.</summary>
public static class SceneManager
{
    private static readonly Dictionary<int, (string Name, Action<Scene> Build)> Builders = new();
    private static Scene _default = new(-1, "Untitled");
    private static int? _pendingLoad;

    internal static Scene ActiveSceneInternal { get; private set; } = _default;
    internal static Scene KeptScene { get; private set; } = new(-2, "Kept");

    public static Scene ActiveScene => ActiveSceneInternal;

    /// <summary>Raised after a scene's builder has run and its objects woke.</summary>
    public static event Action<Scene>? SceneLoaded;

    /// <summary>Raised before a scene's objects are destroyed.</summary>
    public static event Action<Scene>? SceneUnloading;

    public static void Register(int buildIndex, string name, Action<Scene> builder) => Builders[buildIndex] = (name, builder);

    public static bool IsRegistered(int buildIndex) => Builders.ContainsKey(buildIndex);

    /// <summary>Asks for the scene to replace the current one at the end of this frame.</summary>
    public static void LoadScene(int buildIndex)
    {
        if (!Builders.ContainsKey(buildIndex))
        {
            Log.Error($"Scene with build index {buildIndex} is not registered");
            return;
        }
        _pendingLoad = buildIndex;
    }

    internal static bool HasPendingLoad => _pendingLoad.HasValue;

    internal static void ProcessPendingLoad()
    {
        if (_pendingLoad is not int index) return;
        _pendingLoad = null;
        LoadNow(index);
    }

    /// <summary>Replaces the current scene at once (used by the loop and by test set-up).</summary>
    public static void LoadNow(int buildIndex)
    {
        if (!Builders.TryGetValue(buildIndex, out var entry))
        {
            Log.Error($"Scene with build index {buildIndex} is not registered");
            return;
        }
        var old = ActiveSceneInternal;
        SceneUnloading?.Invoke(old);
        World.UnloadScene(old);
        old.IsLoaded = false;
        var scene = new Scene(buildIndex, entry.Name);
        ActiveSceneInternal = scene;
        World.BeginIdRange(buildIndex);
        World.BeginBatch();
        try { entry.Build(scene); }
        catch (Exception ex) { World.ReportException(ex, null, $"scene builder {entry.Name}"); }
        finally { World.EndBatch(); }
        scene.IsLoaded = true;
        SceneLoaded?.Invoke(scene);
    }

    internal static void Reset()
    {
        Builders.Clear();
        _pendingLoad = null;
        _default = new Scene(-1, "Untitled");
        ActiveSceneInternal = _default;
        KeptScene = new Scene(-2, "Kept");
        SceneLoaded = null;
        SceneUnloading = null;
    }
}
