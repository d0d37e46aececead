using System.Text.Json;

/// <summary>The profile's JSON form: compact, default settings, members by their declared names, enums as integers.</summary>
internal static class ProfileJson
{
    public static string Serialize<T>(List<T> list) => JsonSerializer.Serialize(list);

}
