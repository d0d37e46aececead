namespace Strata.Physics;

/// <summary>
/// The layer table: 32 layers, each with an optional name. A layer's mask is <c>1 &lt;&lt; layer</c>.
/// The engine's built-in layers are named here; a game names its own with <see cref="SetName"/> or
/// takes free slots with <see cref="Add"/>.
/// </summary>
public static class Layers
{
    public const int Default = 0;
    public const int TransparentFX = 1;
    public const int Ignore_Raycast = 2;
    public const int Water = 4;
    public const int UI = 5;

    /// <summary>The first layer that is not built in.</summary>
    public const int FirstUserLayer = 6;

    public const int Count = 32;

    private static readonly string[] Names = new string[Count];

    static Layers()
    {
        for (int i = 0; i < Count; i++) Names[i] = string.Empty;
        Names[Default] = "Default";
        Names[TransparentFX] = "TransparentFX";
        Names[Ignore_Raycast] = "Ignore Raycast";
        Names[Water] = "Water";
        Names[UI] = "UI";
    }

    /// <summary>The mask of one layer.</summary>
    public static int MaskOf(int layer) => layer is >= 0 and < Count ? 1 << layer : 0;

    /// <summary>The layer of a name, or -1. Underscores match spaces ("Ignore_Raycast" is "Ignore Raycast").</summary>
    public static int NameToLayer(string? name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        for (int i = 0; i < Count; i++) if (Names[i] == name) return i;
        string spaced = name.Replace('_', ' ');
        for (int i = 0; i < Count; i++) if (Names[i].Length > 0 && Names[i] == spaced) return i;
        return -1;
    }

    /// <summary>The name of a layer, or an empty text for unnamed or out-of-range layers.</summary>
    public static string LayerToName(int layer) => layer is >= 0 and < Count ? Names[layer] : string.Empty;

    /// <summary>Names a layer (an empty name frees it).</summary>
    public static void SetName(int layer, string? name)
    {
        if (layer is < 0 or >= Count) throw new ArgumentOutOfRangeException(nameof(layer), "layer must be 0..31");
        Names[layer] = name ?? string.Empty;
    }

    /// <summary>Adds a named layer in the first free slot from <see cref="FirstUserLayer"/> up and returns it; a known name returns its layer, a full table -1.</summary>
    public static int Add(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        int known = NameToLayer(name);
        if (known >= 0) return known;
        for (int i = FirstUserLayer; i < Count; i++)
        {
            if (Names[i].Length == 0) { Names[i] = name; return i; }
        }
        return -1;
    }

    /// <summary>The mask of the named layers; unknown names are skipped.</summary>
    public static int GetMask(params string[] names)
    {
        int mask = 0;
        foreach (var n in names)
        {
            int l = NameToLayer(n);
            if (l >= 0) mask |= 1 << l;
        }
        return mask;
    }
}
