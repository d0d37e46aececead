using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Strata.Engine;

/// <summary>
/// Key-value preference store kept in one JSON file under the persistent data path. Written atomically
/// (temporary file, then rename) at the end of any frame in which it changed, and at quit. A file that
/// cannot be read is set aside with a warning and the store starts fresh.
/// </summary>
public static class Prefs
{
    public const string FileName = "prefs.json";

    private enum Kind { Int, Float, String }

    private static readonly Dictionary<string, (Kind Kind, object Value)> Values = new(StringComparer.Ordinal);
    private static bool _loaded;
    private static string? _loadedPath;

    /// <summary>True when a change has not been written yet.</summary>
    public static bool IsDirty { get; private set; }

    public static string FilePath => Path.Combine(Application.PersistentDataPath, FileName);

    public static int GetInt(string key, int defaultValue = 0)
    {
        EnsureLoaded();
        return Values.TryGetValue(key, out var v) && v.Kind == Kind.Int ? (int)v.Value : defaultValue;
    }

    public static float GetFloat(string key, float defaultValue = 0f)
    {
        EnsureLoaded();
        return Values.TryGetValue(key, out var v) && v.Kind == Kind.Float ? (float)v.Value : defaultValue;
    }

    public static string GetString(string key, string defaultValue = "")
    {
        EnsureLoaded();
        return Values.TryGetValue(key, out var v) && v.Kind == Kind.String ? (string)v.Value : defaultValue;
    }

    public static void SetInt(string key, int value) => Set(key, Kind.Int, value);
    public static void SetFloat(string key, float value) => Set(key, Kind.Float, value);
    public static void SetString(string key, string value) => Set(key, Kind.String, value ?? string.Empty);

    public static bool HasKey(string key) { EnsureLoaded(); return Values.ContainsKey(key); }

    public static void DeleteKey(string key)
    {
        EnsureLoaded();
        if (Values.Remove(key)) IsDirty = true;
    }

    public static void DeleteAll()
    {
        EnsureLoaded();
        Values.Clear();
        IsDirty = true;
    }

    public static IReadOnlyCollection<string> Keys { get { EnsureLoaded(); return Values.Keys.ToArray(); } }

    private static void Set(string key, Kind kind, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        EnsureLoaded();
        Values[key] = (kind, value);
        IsDirty = true;
    }

    /// <summary>Writes pending changes now. Called by the loop; failures are warnings and keep the changes pending.</summary>
    public static void Flush()
    {
        if (!IsDirty) return;
        var path = FilePath;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            var root = new JsonObject();
            foreach (var (key, (kind, value)) in Values.OrderBy(k => k.Key, StringComparer.Ordinal))
            {
                root[key] = kind switch
                {
                    Kind.Int => new JsonObject { ["i"] = (int)value },
                    Kind.Float => new JsonObject { ["f"] = (float)value },
                    _ => new JsonObject { ["s"] = (string)value },
                };
            }
            var tmp = path + ".tmp";
            File.WriteAllText(tmp, root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
            File.Move(tmp, path, overwrite: true);
            IsDirty = false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Preferences could not be written to {path}: {ex.Message}");
        }
    }

    /// <summary>Forgets the in-memory state so the next read loads the file again (tests, data-path changes).</summary>
    public static void Reload()
    {
        Values.Clear();
        _loaded = false;
        IsDirty = false;
    }

    private static void EnsureLoaded()
    {
        var path = FilePath;
        if (_loaded && _loadedPath == path) return;
        Values.Clear();
        _loaded = true;
        _loadedPath = path;
        IsDirty = false;
        if (!File.Exists(path)) return;
        try
        {
            var node = JsonNode.Parse(File.ReadAllText(path)) as JsonObject
                       ?? throw new FormatException("the top level is not an object");
            foreach (var (key, entry) in node)
            {
                if (entry is not JsonObject o || o.Count != 1) throw new FormatException($"entry \"{key}\" is malformed");
                var (tag, val) = o.First();
                Values[key] = tag switch
                {
                    "i" => (Kind.Int, val!.GetValue<int>()),
                    "f" => (Kind.Float, val!.GetValue<float>()),
                    "s" => (Kind.String, val!.GetValue<string>()),
                    _ => throw new FormatException($"entry \"{key}\" has unknown type \"{tag}\""),
                };
            }
        }
        catch (Exception ex) when (ex is JsonException or FormatException or InvalidOperationException or IOException or UnauthorizedAccessException or NullReferenceException)
        {
            Values.Clear();
            string aside = path + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
            try { File.Move(path, aside, overwrite: true); }
            catch (Exception moveEx) when (moveEx is IOException or UnauthorizedAccessException) { aside = "(could not be moved: " + moveEx.Message + ")"; }
            Log.Warning($"Preferences file {path} could not be read ({ex.Message}); it was set aside as {aside} and the preferences start empty");
        }
    }
}
