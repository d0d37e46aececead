using System.Text.Json;
using Strata.Engine;
using Tervalo.Core.Runtime.EventManager;

/// <summary>The player's eight stats, kept in a list whose position equals the stat's value.</summary>
public class IndexProfile
{
    /// <summary>Stats whose starting value is the first level of their upgrade table.</summary>
    private static readonly IndexType[] LevelledStats =
    {
        IndexType.Battery, IndexType.Health, IndexType.Shovel, IndexType.Inventory, IndexType.Jetpack,
    };

    private const int StatCount = 8;

    public List<IndexUnit> IndexUnits;
    public string Index;

    public IndexProfile()
    {
        Index = "index";
        if (Prefs.HasKey(Index))
        {
            IndexUnits = LoadStored(Prefs.GetString(Index));
            return;
        }
        IndexUnits = new List<IndexUnit>(StatCount);
        foreach (IndexType v in Enum.GetValues<IndexType>())
        {
            if ((int)v > 7) continue;
            IndexUnits.Add(NewPlayerUnit(v));
        }
    }

    public IndexUnit? GetIndexUnit(IndexType indexType)
    {
        int p = (int)indexType;
        // A stat outside the list (only BatteryFull could be asked for) is answered with none.
        return p >= 0 && p < IndexUnits.Count ? IndexUnits[p] : null;
    }

    public bool CheckIndex(IndexType indexType, int amount) => CheckIndex(GetIndexUnit(indexType), amount);

    public bool CheckIndex(IndexUnit? data, int amount)
    {
        if (data == null)
        {
            Log.Info("error");
            return false;
        }
        return data.Amount + amount >= 0;
    }

    public void ChangeIndex(IndexType indexType, int amount, bool isCheckAmount = true)
    {
        var data = GetIndexUnit(indexType);
        if (isCheckAmount && !CheckIndex(data, amount)) return;
        if (data == null)
        {
            Log.Info("error");
            return;
        }
        data.Amount += amount;
        if (data.Amount < 0) data.Amount = 0;
        EventManager.Instance.Raise(new IndexChangeEvent(data));
    }

    public void UpgradeIndex(IndexType indexType, int amount)
    {
        var data = GetIndexUnit(indexType);
        if (!CheckIndex(data, amount)) return;
        var levels = UpgradeTable()?.GetData(indexType);
        int next = data!.Count_Update + 1;
        if (levels == null || next >= levels.Count || levels[next] == null)
        {
            // The shop only offers a level that exists; anything else changes nothing.
            Log.Warning($"Stat {indexType} has no upgrade level {next}; it stays at level {data.Count_Update}.");
            return;
        }
        data.Count_Update = next;
        data.Amount = (int)levels[next].Upgrade;
        data.AmoutMax = (int)levels[next].Upgrade;
        EventManager.Instance.Raise(new IndexChangeEvent(data));
    }

    public void ChangeFullAmount(IndexType indexType)
    {
        var data = GetIndexUnit(indexType);
        if (data == null)
        {
            Log.Info("error");
            return;
        }
        data.Amount = data.AmoutMax;
        EventManager.Instance.Raise(new IndexChangeEvent(data));
    }

    /// <summary>Back to a new player's values, without events.</summary>
    public void Reset()
    {
        for (int p = 0; p < IndexUnits.Count; p++)
        {
            if (p > 7) continue;
            var unit = IndexUnits[p];
            var fresh = NewPlayerUnit((IndexType)p);
            unit.Count_Update = 0;
            unit.Amount = fresh.Amount;
            unit.AmoutMax = fresh.AmoutMax;
        }
    }

    public void Save()
    {
        Prefs.SetString(Index, ProfileJson.Serialize(IndexUnits));
    }

    private static UpgradeData? UpgradeTable() => GameManager.Instance?.UpgradeData;

    private static IndexUnit NewPlayerUnit(IndexType v)
    {
        int value = 0;
        if (Array.IndexOf(LevelledStats, v) >= 0)
        {
            var levels = UpgradeTable()?.GetData(v);
            if (levels is { Count: > 0 } && levels[0] != null) value = (int)levels[0].Upgrade;
            else Log.Warning($"The upgrade table has no first level for {v}; it starts at 0.");
        }
        return new IndexUnit { IndexType = v, Amount = value, AmoutMax = value, Count_Update = 0 };
    }

    /// <summary>
    /// The stored list as the game wrote it: eight stats in order. Anything else (unreadable text,
    /// missing, doubled or misplaced stats) is mended, stat by stat, with a warning: a stat found
    /// in the text keeps its stored values, a missing one starts as a new player's.
    /// </summary>
    private List<IndexUnit> LoadStored(string text)
    {
        List<IndexUnit?>? loaded = null;
        try
        {
            loaded = ProfileJson.Deserialize<IndexUnit?>(text);
        }
        catch (Exception ex) when (ex is JsonException or NotSupportedException)
        {
            Log.Warning($"The stored stats under \"{Index}\" could not be read ({ex.Message}); every stat starts as a new player's.");
            return FreshList();
        }
        if (loaded != null && loaded.Count == StatCount)
        {
            bool inOrder = true;
            for (int p = 0; p < StatCount && inOrder; p++) inOrder = loaded[p] != null && (int)loaded[p]!.IndexType == p;
            if (inOrder) return loaded!;
        }
        var mended = new List<IndexUnit>(StatCount);
        var rebuilt = new List<string>();
        for (int p = 0; p < StatCount; p++)
        {
            var found = loaded?.FirstOrDefault(u => u != null && (int)u.IndexType == p);
            if (found != null) mended.Add(found);
            else
            {
                mended.Add(NewPlayerUnit((IndexType)p));
                rebuilt.Add(((IndexType)p).ToString());
            }
        }
        Log.Warning($"The stored stats under \"{Index}\" did not hold the eight stats in order; " +
                    (rebuilt.Count > 0 ? $"rebuilt from the upgrade table: {string.Join(", ", rebuilt)}." : "they were put back in order."));
        return mended;
    }

    private static List<IndexUnit> FreshList()
    {
        var list = new List<IndexUnit>(StatCount);
        for (int p = 0; p < StatCount; p++) list.Add(NewPlayerUnit((IndexType)p));
        return list;
    }
}
