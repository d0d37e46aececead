using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Strata.Engine;

/// <summary>
/// Key-value preference store kept in one JSON file under the persistent data path. Written atomically
/// (temporary file flushed to the disk, then renamed) at the end of any frame in which it changed, at quit,
/// and at once by <see cref="Commit"/>. An entry that cannot be read is dropped with a warning (the other
/// entries are kept, the original text is copied beside the file); a file that cannot be read at all is
/// set aside with a warning and the store starts fresh.
/// </summary>
public static class Prefs
{
    public const string FileName = "prefs.json";

    private enum Kind { Int, Float, String }

    private static readonly Dictionary<string, (Kind Kind, object Value)> Values = new(StringComparer.Ordinal);
    private static bool _loaded;
    private static string? _loadedPath;
    private static string? _originalCopy;
    private static string? _lastWriteError;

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
        TryWrite();
    }

    /// <summary>
    /// Applies <paramref name="changes"/> (ordinary Set/Delete calls) and writes the whole store to the disk
    /// before returning. When the write fails the store is put back as it was before the changes and
    /// false is returned: either all of them reach the disk or none does.
    /// </summary>
    public static bool Commit(Action changes)
    {
        ArgumentNullException.ThrowIfNull(changes);
        EnsureLoaded();
        var before = new Dictionary<string, (Kind, object)>(Values, StringComparer.Ordinal);
        bool wasDirty = IsDirty;
        changes();
        if (TryWrite()) return true;
        Values.Clear();
        foreach (var (k, v) in before) Values[k] = v;
        IsDirty = wasDirty;
        return false;
    }

    /// <summary>The integer under <paramref name="key"/>; false when there is none (or it holds another kind).</summary>
    public static bool TryGetInt(string key, out int value)
    {
        EnsureLoaded();
        if (Values.TryGetValue(key, out var v) && v.Kind == Kind.Int) { value = (int)v.Value; return true; }
        value = 0;
        return false;
    }

    /// <summary>The text under <paramref name="key"/>; false when there is none (or it holds another kind).</summary>
    public static bool TryGetString(string key, out string value)
    {
        EnsureLoaded();
        if (Values.TryGetValue(key, out var v) && v.Kind == Kind.String) { value = (string)v.Value; return true; }
        value = string.Empty;
        return false;
    }

    /// <summary>
    /// Keeps a copy of the preference file as it was read ("prefs.json.damaged-TIME") before anything overwrites
    /// it, and returns its name; one copy per load. Null when there is no file or it could not be copied.
    /// </summary>
    public static string? KeepOriginal()
    {
        EnsureLoaded();
        if (_originalCopy != null) return _originalCopy;
        var path = FilePath;
        if (!DataFiles.IsFile(path)) return null;
        string stamp = DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        string copy = $"{path}.damaged-{stamp}";
        for (int n = 2; DataFiles.Occupied(copy); n++) copy = $"{path}.damaged-{stamp}-{n}";
        try
        {
            // A file read again unchanged at the next start keeps its first copy.
            var bytes = File.ReadAllBytes(path);
            foreach (var earlier in Directory.GetFiles(Path.GetDirectoryName(path)!, FileName + ".damaged-*"))
            {
                if (DataFiles.IsFile(earlier) && File.ReadAllBytes(earlier).AsSpan().SequenceEqual(bytes)) return _originalCopy = earlier;
            }
            DataFiles.CopyDurable(path, copy);
            _originalCopy = copy;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.DataWarning($"Preferences file {path}: its original text could not be kept as {copy}: {ex.Message}");
        }
        return _originalCopy;
    }

    private static bool TryWrite()
    {
        var path = FilePath;
        try
        {
            DataFiles.EnsureFolder(Path.GetDirectoryName(path)!, Path.GetDirectoryName(path)!);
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
            var bytes = System.Text.Encoding.UTF8.GetBytes(root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
            DataFiles.WriteDurable(path, bytes, Log.DataWarning);
            IsDirty = false;
            _lastWriteError = null;
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Once per kind of failure, not once per frame.
            if (_lastWriteError != ex.Message) Log.DataWarning($"Preferences could not be written to {path}: {ex.Message}");
            _lastWriteError = ex.Message;
            return false;
        }
    }

    /// <summary>Forgets the in-memory state so the next read loads the file again (tests, data-path changes).</summary>
    public static void Reload()
    {
        Values.Clear();
        _loaded = false;
        IsDirty = false;
        _originalCopy = null;
        _lastWriteError = null;
    }

    private static void EnsureLoaded()
    {
        var path = FilePath;
        if (_loaded && _loadedPath == path) return;
        Values.Clear();
        _loaded = true;
        _loadedPath = path;
        _originalCopy = null;
        IsDirty = false;
        if (Directory.Exists(path) && !DataFiles.IsLink(path))
        {
            SetAside(path, "it is a folder, not a file");
            return;
        }
        if (!File.Exists(path)) return;
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(File.ReadAllText(path));
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                doc.Dispose();
                throw new FormatException("the top level is not an object");
            }
        }
        catch (Exception ex) when (ex is JsonException or FormatException or IOException or UnauthorizedAccessException)
        {
            SetAside(path, ex.Message);
            return;
        }
        var dropped = new List<(string Key, string Why)>();
        using (doc)
        {
            foreach (var property in doc.RootElement.EnumerateObject())
            {
                if (TryReadEntry(property.Value, out var value, out string why)) Values[property.Name] = value;
                else dropped.Add((property.Name, why));
            }
        }
        if (dropped.Count == 0) return;
        string kept = KeepOriginal() ?? "(not kept)";
        foreach (var (key, why) in dropped)
            Log.DataWarning($"Preferences file {path}: entry \"{key}\" was dropped ({why}); the other entries are kept and the original text is in {kept}");
    }

    private static void SetAside(string path, string why)
    {
        string aside;
        try { aside = DataFiles.MoveAside(path) ?? path; }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { aside = "(could not be moved: " + ex.Message + ")"; }
        Log.DataWarning($"Preferences file {path} could not be read ({why}); it was set aside as {aside} and the preferences start empty");
    }

    // One entry: an object with one member, "i" (a whole number), "f" (a finite number) or "s" (a text).
    private static bool TryReadEntry(JsonElement entry, out (Kind, object) value, out string why)
    {
        value = default;
        JsonProperty member = default;
        int members = 0;
        if (entry.ValueKind == JsonValueKind.Object)
            foreach (var p in entry.EnumerateObject()) { member = p; members++; }
        if (members != 1)
        {
            why = entry.ValueKind == JsonValueKind.Object ? "it is not an object with one typed value" : $"it is {Short(entry.GetRawText())}, not an object with one typed value";
            return false;
        }
        string tag = member.Name;
        var e = member.Value;
        switch (tag)
        {
            case "i" when e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out int i):
                value = (Kind.Int, i);
                break;
            case "f" when e.ValueKind == JsonValueKind.Number && e.TryGetDouble(out double d) && double.IsFinite(d) && Math.Abs(d) <= float.MaxValue:
                value = (Kind.Float, (float)d);
                break;
            case "s" when e.ValueKind == JsonValueKind.String:
                value = (Kind.String, e.GetString()!);
                break;
            case "i" or "f" or "s":
                why = $"\"{tag}\" holds {Short(e.GetRawText())}, which is not a {(tag == "i" ? "whole number in range" : tag == "f" ? "finite number" : "text")}";
                return false;
            default:
                why = $"unknown type \"{tag}\"";
                return false;
        }
        why = string.Empty;
        return true;
    }

    /// <summary>A stored value as a message shows it: at most 40 characters.</summary>
    public static string Short(string text) => text.Length <= 40 ? text : text[..37] + "...";
}
