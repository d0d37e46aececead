using System.Globalization;
using System.Text.Json;
using Strata.Engine;

/// <summary>How the profile reads stored numbers and reports what it had to drop from the preference file.</summary>
internal static class ProfileWarnings
{
    /// <summary>
    /// Reads member <paramref name="name"/> as a whole number of 0 or more. A missing member reads as 0 and
    /// passes; anything else fails with its stored text in <paramref name="raw"/> and a value of 0.
    /// </summary>
    public static bool TryReadCount(JsonElement e, string name, out int value, out string? raw)
    {
        value = 0;
        raw = null;
        if (!e.TryGetProperty(name, out var v)) return true;
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int n) && n >= 0)
        {
            value = n;
            return true;
        }
        raw = Prefs.Short(v.GetRawText());
        return false;
    }

    /// <summary>One line naming the file, the key and everything dropped or mended; the file's original text is kept beside it.</summary>
    public static void Report(string key, IReadOnlyList<string> problems)
    {
        string kept = Prefs.KeepOriginal() ?? "(no copy)";
        Log.DataWarning($"Preferences file {Prefs.FilePath}, \"{key}\": {string.Join("; ", problems)}; the rest is kept (original text in {kept})");
    }

    public static string Text(int n) => n.ToString(CultureInfo.InvariantCulture);
}
