/*
 * Keeps the table of demo scenes and serves it in three ways: names for listing, registration with
 * the scene manager, and lookup of a scene's index by name.
 */
using Strata.Engine;

namespace DeepMine.App.Demos;

/// <summary>Scenes for looking at the platform on its own, started with --demo NAME.</summary>
public static class DemoScenes
{
    public const int PlaceholderIndex = 100;
    public const int TerrainIndex = 101;
    public const int WidgetsIndex = 102;

    /// <summary>
    /// The single source for all members below; a new demo needs only a row here with an index of
    /// its own.
    /// </summary>
    private static readonly List<(string Name, int Index, Action<Scene> Build)> All = new()
    {
        ("placeholder", PlaceholderIndex, PlaceholderScene.Build),
        ("terrain", TerrainIndex, TerrainScene.Build),
        ("widgets", WidgetsIndex, WidgetsScene.Build),
    };

    public static IEnumerable<string> Names => All.Select(d => d.Name);

    public static void Register()
    {
        foreach (var (name, index, build) in All) SceneManager.Register(index, "demo-" + name, build);
    }

    /// <summary>
    /// Takes the bare name in any letter case, without the "demo-" prefix used for registration. An
    /// unknown name gives false and -1.
    /// </summary>
    public static bool TryGetIndex(string name, out int index)
    {
        foreach (var d in All)
            if (string.Equals(d.Name, name, StringComparison.OrdinalIgnoreCase)) { index = d.Index; return true; }
        index = -1;
        return false;
    }
}
