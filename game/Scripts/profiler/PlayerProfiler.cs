using Strata.Engine;

/// <summary>The player's whole progress apart from the dug terrain: terrain index, stats and inventory.</summary>
public class PlayerProfiler
{
    public int index_terrain;
    public InventoryProfile InventoryProfile;
    public IndexProfile IndexProfile;

    public PlayerProfiler()
    {
        index_terrain = Prefs.GetInt("i_tr", 0);
        InventoryProfile = new InventoryProfile();
        IndexProfile = new IndexProfile();
    }

    public void Save()
    {
        Prefs.SetInt("i_tr", index_terrain);
        InventoryProfile.Save();
        IndexProfile.Save();
    }

    /// <summary>Empties the whole preference store and returns stats and inventory to a new player's; the terrain index stays.</summary>
    public void ClearProfile()
    {
        Prefs.DeleteAll();
        InventoryProfile.Reset();
        IndexProfile.Reset();
    }
}
