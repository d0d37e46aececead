using System.Text.Json.Serialization;

/// <summary>One inventory row: a kind of ore and how many are held.</summary>
[Serializable]
public class InventoryInfo
{
    [JsonInclude, JsonPropertyName("ot")] public OresType OresType;
    [JsonInclude, JsonPropertyName("c")] public int Count;
}
