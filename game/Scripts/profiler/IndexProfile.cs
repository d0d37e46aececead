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
            IndexUnits = LoadStored(Prefs.TryGetString(Index, out string text) ? text : null);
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
        // Saturates instead of wrapping round at the ends of the integer range.
        data.Amount = (int)Math.Clamp((long)data.Amount + amount, 0, int.MaxValue);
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
    /// The stored list as the game wrote it: eight stats in order. Anything else is mended stat by stat
    /// and field by field, with one warning that names what was dropped: a stat found in the text keeps
    /// its good values, a bad field takes the value its level gives, a missing stat starts as a new
    /// player's. Values must be whole numbers of 0 or more; an upgrade level past the table is clamped.
    /// </summary>
    private List<IndexUnit> LoadStored(string? text)
    {
        var problems = new List<string>();
        var found = new IndexUnit?[StatCount];
        bool misplaced = false;
        if (text == null) problems.Add("it is not a text holding a list of stats");
        else try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Array)
                problems.Add($"it is {Prefs.Short(doc.RootElement.GetRawText())}, not a list of stats");
            else
            {
                int pos = 0;
                foreach (var e in doc.RootElement.EnumerateArray())
                {
                    var unit = ReadUnit(e, pos, problems);
                    if (unit != null)
                    {
                        int i = (int)unit.IndexType;
                        if (found[i] != null) problems.Add($"entry {pos}: {unit.IndexType} a second time, dropped");
                        else
                        {
                            found[i] = unit;
                            misplaced |= i != pos;
                        }
                    }
                    pos++;
                }
                if (pos != StatCount && problems.Count == 0) misplaced = true;
            }
        }
        catch (JsonException ex)
        {
            problems.Add($"it could not be read ({ex.Message})");
        }
        var list = new List<IndexUnit>(StatCount);
        var rebuilt = new List<string>();
        for (int p = 0; p < StatCount; p++)
        {
            if (found[p] != null) { list.Add(found[p]!); continue; }
            list.Add(NewPlayerUnit((IndexType)p));
            rebuilt.Add(((IndexType)p).ToString());
        }
        if (rebuilt.Count > 0) problems.Add($"rebuilt as a new player's: {string.Join(", ", rebuilt)}");
        else if (misplaced) problems.Add("the stats were put back in order");
        if (problems.Count > 0) ProfileWarnings.Report(Index, problems);
        return list;
    }

    // One stored stat; null (with the reason in problems) when it cannot be placed.
    private static IndexUnit? ReadUnit(JsonElement e, int pos, List<string> problems)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            problems.Add($"entry {pos} is {Prefs.Short(e.GetRawText())}, not a stat; dropped");
            return null;
        }
        if (!ProfileWarnings.TryReadCount(e, "i", out int kind, out string? raw) || kind >= StatCount)
        {
            problems.Add($"entry {pos} has an unknown stat kind {raw ?? kind.ToString(System.Globalization.CultureInfo.InvariantCulture)}; dropped");
            return null;
        }
        var type = (IndexType)kind;
        var unit = new IndexUnit { IndexType = type };
        bool levelled = Array.IndexOf(LevelledStats, type) >= 0;
        var levels = levelled ? UpgradeTable()?.GetData(type) : null;

        if (!ProfileWarnings.TryReadCount(e, "c", out unit.Count_Update, out raw))
            problems.Add($"{type} \"c\" = {raw} dropped (not a whole number of 0 or more)");
        if (levels is { Count: > 0 } && unit.Count_Update >= levels.Count)
        {
            problems.Add($"{type} level {unit.Count_Update} is past the last level {levels.Count - 1}; clamped");
            unit.Count_Update = levels.Count - 1;
        }
        int levelValue = levels is { Count: > 0 } && levels[unit.Count_Update] != null ? (int)levels[unit.Count_Update].Upgrade : 0;
        if (!ProfileWarnings.TryReadCount(e, "m", out unit.AmoutMax, out raw))
        {
            problems.Add($"{type} \"m\" = {raw} dropped (not a whole number of 0 or more)");
            unit.AmoutMax = levelValue;
        }
        if (!ProfileWarnings.TryReadCount(e, "a", out unit.Amount, out raw))
        {
            problems.Add($"{type} \"a\" = {raw} dropped (not a whole number of 0 or more)");
            unit.Amount = unit.AmoutMax;
        }
        return unit;
    }
}
