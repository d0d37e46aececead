using Strata.Engine;

/// <summary>The player's whole progress apart from the dug terrain: terrain index, stats and inventory.</summary>
public class PlayerProfiler
{
    /// <summary>Preference key of the seed the saved level was built from.</summary>
    public const string SeedKey = "seed";

    /// <summary>Largest terrain index a stored profile may hold; the index grows by one per reset.</summary>
    public const int MaxTerrainIndex = 1_000_000;

    public int index_terrain;
    public InventoryProfile InventoryProfile;
    public IndexProfile IndexProfile;

    // Ores picked since the last save: their marks reach the store with the inventory that holds them.
    private readonly HashSet<string> collected = new(StringComparer.Ordinal);

    /// <summary>Seed of the level in play, stored with every save; null when no level was generated.</summary>
    public static int? LevelSeed { get; set; }

    public PlayerProfiler()
    {
        index_terrain = LoadTerrainIndex();
        InventoryProfile = new InventoryProfile();
        IndexProfile = new IndexProfile();
    }

    /// <summary>Whether the ore with this collected key was picked, saved or not yet.</summary>
    public bool IsCollected(string key) => collected.Contains(key) || Prefs.HasKey(key);

    /// <summary>Marks an ore as picked; the mark is stored by the next <see cref="Save"/>.</summary>
    public void MarkCollected(string key) => collected.Add(key);

    /// <summary>Puts the profile in the preference store; <see cref="GameSave"/> writes it to the disk with the terrain.</summary>
    public void Save()
    {
        Prefs.SetInt("i_tr", index_terrain);
        InventoryProfile.Save();
        IndexProfile.Save();
        foreach (var key in collected) Prefs.SetInt(key, 1);
        if (LevelSeed is int seed) Prefs.SetInt(SeedKey, seed);
    }

    /// <summary>Empties the whole preference store and returns stats and inventory to a new player's; the terrain index stays.</summary>
    public void ClearProfile()
    {
        Prefs.DeleteAll();
        collected.Clear();
        InventoryProfile.Reset();
        IndexProfile.Reset();
    }

    /// <summary>The next terrain index after a reset; it stops at the largest one instead of wrapping round.</summary>
    public void NextTerrain()
    {
        if (index_terrain < MaxTerrainIndex) index_terrain++;
    }

    private static int LoadTerrainIndex()
    {
        if (!Prefs.TryGetInt("i_tr", out int index) && Prefs.HasKey("i_tr"))
            ProfileWarnings.Report("i_tr", new[] { "the terrain index is not a whole number; it starts at 0" });
        if (index is >= 0 and <= MaxTerrainIndex) return index;
        int clamped = Math.Clamp(index, 0, MaxTerrainIndex);
        ProfileWarnings.Report("i_tr", new[] { $"terrain index {index} is outside 0 to {MaxTerrainIndex}; clamped to {clamped}" });
        return clamped;
    }
}
