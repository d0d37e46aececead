using System.Text.Json.Serialization;

/// <summary>One stat of the player: its value, the maximum refills restore, and its upgrade level.</summary>
[Serializable]
public class IndexUnit
{
    [JsonInclude, JsonPropertyName("i")] public IndexType IndexType;
    [JsonInclude, JsonPropertyName("a")] public int Amount;
    [JsonInclude, JsonPropertyName("m")] public int AmoutMax;
    [JsonInclude, JsonPropertyName("c")] public int Count_Update;

    public bool CheckFull() => Amount >= AmoutMax;
}
