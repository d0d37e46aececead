namespace Strata.Engine;

/// <summary>
/// Templates and data assets by resource path. A template is built once, on first use, as an object
/// outside every scene whose callbacks never run; instances are clones of it.
/// </summary>
public static class Resources
{
    private static readonly Dictionary<string, Func<GameObject>> TemplateBuilders = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Func<object>> AssetLoaders = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, object> Cache = new(StringComparer.Ordinal);

    /// <summary>Registers a template; <paramref name="build"/> creates its object tree.</summary>
    public static void RegisterTemplate(string path, Func<GameObject> build)
    {
        TemplateBuilders[Normalize(path)] = build;
        Cache.Remove(Normalize(path));
    }

    /// <summary>Registers a data asset; <paramref name="load"/> makes it (for example by reading a JSON file).</summary>
    public static void RegisterAsset(string path, Func<object> load)
    {
        AssetLoaders[Normalize(path)] = load;
        Cache.Remove(Normalize(path));
    }

    public static bool Exists(string path) => TemplateBuilders.ContainsKey(Normalize(path)) || AssetLoaders.ContainsKey(Normalize(path));

    /// <summary>The resource at the path, or null when there is none (or it failed to load).</summary>
    public static object? Load(string path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        path = Normalize(path);
        if (Cache.TryGetValue(path, out var cached))
        {
            if (cached is EngineObject eo && eo.IsDestroyed) Cache.Remove(path);
            else return cached;
        }
        object? made = null;
        if (TemplateBuilders.TryGetValue(path, out var build))
        {
            World.BeginAssetBuild();
            try { made = build(); }
            catch (Exception ex) { World.ReportException(ex, null, $"template \"{path}\""); }
            finally { World.EndAssetBuild(); }
        }
        else if (AssetLoaders.TryGetValue(path, out var load))
        {
            try { made = load(); }
            catch (Exception ex) { World.ReportException(ex, null, $"asset \"{path}\""); }
        }
        if (made != null) Cache[path] = made;
        return made;
    }

    public static T? Load<T>(string path) where T : class => Load(path) as T;

    /// <summary>Every resource of the type whose path is the given one or lies below it.</summary>
    public static T[] LoadAll<T>(string path) where T : class
    {
        path = Normalize(path);
        var list = new List<T>();
        foreach (var p in TemplateBuilders.Keys.Concat(AssetLoaders.Keys).Distinct().OrderBy(p => p, StringComparer.Ordinal))
        {
            if (path.Length > 0 && p != path && !p.StartsWith(path + "/", StringComparison.Ordinal)) continue;
            if (Load(p) is T t) list.Add(t);
        }
        return list.ToArray();
    }

    /// <summary>Frees cached resources that are rebuilt on demand.</summary>
    public static void UnloadUnusedAssets()
    {
        foreach (var key in Cache.Where(kv => kv.Value is EngineObject eo && eo.IsDestroyed).Select(kv => kv.Key).ToList())
            Cache.Remove(key);
    }

    internal static void Reset()
    {
        TemplateBuilders.Clear();
        AssetLoaders.Clear();
        Cache.Clear();
    }

    private static string Normalize(string path) => path.Replace('\\', '/').Trim('/');
}
