using System.Text.Json;

/// <summary>The profile's JSON form: compact, default settings, members by their declared names, enums as integers.</summary>
internal static class ProfileJson
{
    public static string Serialize<T>(List<T> list) => JsonSerializer.Serialize(list);

    /// <summary>The list in the text; null for empty text. Throws <see cref="JsonException"/> on malformed text.</summary>
    public static List<T>? Deserialize<T>(string text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        return JsonSerializer.Deserialize<List<T>>(text);
    }
}
