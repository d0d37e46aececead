using System.Text.Json;
using Strata.Engine;
using Tervalo.Core.Runtime.EventManager;

/// <summary>The ores the player carries: at most one row per kind, in order of first pickup.</summary>
[Serializable]
public class InventoryProfile
{
    public List<InventoryInfo> InventoryInfos;
    public int countItemInventory;
    public string key;

    public InventoryProfile()
    {
        key = "inventory";
        List<InventoryInfo?>? loaded = null;
        try
        {
            loaded = ProfileJson.Deserialize<InventoryInfo?>(Prefs.GetString(key, string.Empty));
        }
        catch (Exception ex) when (ex is JsonException or NotSupportedException)
        {
            Log.Warning($"The stored inventory under \"{key}\" could not be read ({ex.Message}); the inventory starts empty.");
        }
        InventoryInfos = loaded == null || loaded.Count == 0
            ? new List<InventoryInfo>()
            : loaded.Where(r => r != null).Select(r => r!).ToList();
        if (loaded != null && InventoryInfos.Count < loaded.Count)
            Log.Warning($"The stored inventory under \"{key}\" held {loaded.Count - InventoryInfos.Count} entries that are not rows; they were dropped and the other rows kept.");
        countItemInventory = 0;
        foreach (var row in InventoryInfos) countItemInventory += row.Count;
    }

    public void Add(OresType oresType, int count)
    {
        var row = InventoryInfos.FirstOrDefault(r => r.OresType == oresType);
        if (row != null) row.Count += count;
        else
        {
            row = new InventoryInfo { OresType = oresType, Count = count };
            InventoryInfos.Add(row);
        }
        countItemInventory += count;
        EventManager.Instance.Raise(new InventoryChangeEvent(row, countItemInventory, Capacity()));
    }

    /// <summary>True when <paramref name="count"/> more items fit.</summary>
    public bool CheckFull(int count) => countItemInventory + count <= Capacity();

    public void SellAll()
    {
        countItemInventory = 0;
        InventoryInfos.Clear();
        EventManager.Instance.Raise(new InventoryChangeEvent(null, 0, Capacity()));
    }

    /// <summary>Empties the inventory without an event.</summary>
    public void Reset()
    {
        countItemInventory = 0;
        InventoryInfos.Clear();
    }

    public void Save()
    {
        Prefs.SetString(key, ProfileJson.Serialize(InventoryInfos));
    }

    private static int Capacity() =>
        GameManager.Instance?.PlayerProfiler?.IndexProfile.GetIndexUnit(IndexType.Inventory)?.AmoutMax ?? 0;
}
