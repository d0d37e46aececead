/*
 * Keeps the carried ores as a row list plus a running total, and moves the rows to and from the
 * preference store as a JSON array. The constructor loads through LoadStored, which hands each
 * array element to ReadRow and reports the collected problems together. Afterwards Add and SellAll
 * change rows and total and raise an InventoryChangeEvent with the current capacity, while Reset
 * raises nothing. Changes reach the store only through Save.
 */
using System.Text.Json;
using Strata.Engine;
using Tervalo.Core.Runtime.EventManager;

/// <summary>The ores the player carries: at most one row per kind, in order of first pickup.</summary>
[Serializable]
public class InventoryProfile
{
    public List<InventoryInfo> InventoryInfos;
    /// <summary>
    /// Running sum of the rows' counts, so CheckFull need not walk the list; code that edits
    /// InventoryInfos directly must update it too.
    /// </summary>
    public int countItemInventory;
    public string key;

    public InventoryProfile()
    {
        key = "inventory";
        // A failed read with the key present means a value of another type; a missing key is a
        // normal first start and gives no warning.
        if (!Prefs.TryGetString(key, out string stored) && Prefs.HasKey(key))
            ProfileWarnings.Report(key, new[] { "it is not a text holding a list of rows; the inventory starts empty" });
        InventoryInfos = LoadStored(stored);
        countItemInventory = 0;
        foreach (var row in InventoryInfos) countItemInventory += row.Count;
    }

    /// <summary>
    /// The stored rows. A row with an unknown ore or a count that is not a whole number of 0 or more is
    /// dropped, an ore listed twice is merged, and counts are clamped so their sum stays an integer; one
    /// warning names what was dropped, the other rows are kept.
    /// </summary>
    private List<InventoryInfo> LoadStored(string text)
    {
        var rows = new List<InventoryInfo>();
        if (string.IsNullOrWhiteSpace(text)) return rows;
        var problems = new List<string>();
        long total = 0;
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Array)
                problems.Add($"it is {Prefs.Short(doc.RootElement.GetRawText())}, not a list of rows; the inventory starts empty");
            else
            {
                // Counts from 0 and includes dropped entries, so the number in a warning is the
                // element's index in the stored array.
                int pos = 0;
                foreach (var e in doc.RootElement.EnumerateArray())
                {
                    ReadRow(e, pos++, rows, problems, ref total);
                }
            }
        }
        catch (JsonException ex)
        {
            problems.Add($"it could not be read ({ex.Message}); the inventory starts empty");
            rows.Clear();
        }
        if (problems.Count > 0) ProfileWarnings.Report(key, problems);
        return rows;
    }

    private static void ReadRow(JsonElement e, int pos, List<InventoryInfo> rows, List<string> problems, ref long total)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            problems.Add($"entry {pos} is {Prefs.Short(e.GetRawText())}, not a row; dropped");
            return;
        }
        if (!ProfileWarnings.TryReadCount(e, "ot", out int ore, out string? raw) || !Enum.IsDefined((OresType)ore))
        {
            // When the number itself was readable but names no ore, raw is null and the number is
            // printed instead.
            problems.Add($"entry {pos} has an unknown ore {raw ?? ProfileWarnings.Text(ore)}; dropped");
            return;
        }
        var type = (OresType)ore;
        if (!ProfileWarnings.TryReadCount(e, "c", out int count, out raw))
        {
            problems.Add($"entry {pos}: {type} count {raw} is not a whole number of 0 or more; dropped");
            return;
        }
        // The sum is taken in long, so it cannot wrap before the test. With total 2147483000 and
        // count 1000, the count becomes 647.
        if (total + count > int.MaxValue)
        {
            problems.Add($"entry {pos}: {type} count {count} would take the total past {int.MaxValue}; clamped");
            count = (int)(int.MaxValue - total);
        }
        total += count;
        var row = rows.FirstOrDefault(r => r.OresType == type);
        if (row == null) rows.Add(new InventoryInfo { OresType = type, Count = count });
        else
        {
            problems.Add($"entry {pos}: {type} listed a second time; the counts were added");
            row.Count += count;
        }
    }

    /// <summary>
    /// Does not test the capacity; a caller that wants the limit kept must ask CheckFull first.
    /// </summary>
    public void Add(OresType oresType, int count)
    {
        var row = InventoryInfos.FirstOrDefault(r => r.OresType == oresType);
        if (row != null) row.Count = Saturating(row.Count, count);
        else
        {
            row = new InventoryInfo { OresType = oresType, Count = count };
            InventoryInfos.Add(row);
        }
        countItemInventory = Saturating(countItemInventory, count);
        EventManager.Instance.Raise(new InventoryChangeEvent(row, countItemInventory, Capacity()));
    }

    /// <summary>True when <paramref name="count"/> more items fit.</summary>
    public bool CheckFull(int count) => (long)countItemInventory + count <= Capacity();

    /// <summary>
    /// The event's row is null because no single ore changed, so handlers must accept that.
    /// </summary>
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

    /// <summary>
    /// Adds in long and then clamps: 2147483600 plus 100 gives 2147483647 rather than a negative
    /// number.
    /// </summary>
    private static int Saturating(int a, int b) => (int)Math.Clamp((long)a + b, int.MinValue, int.MaxValue);

    /// <summary>
    /// Looked up on every call, so a changed maximum counts at once; without a game manager,
    /// profile or inventory stat it is 0 and nothing fits.
    /// </summary>
    private static int Capacity() =>
        GameManager.Instance?.PlayerProfiler?.IndexProfile.GetIndexUnit(IndexType.Inventory)?.AmoutMax ?? 0;
}
