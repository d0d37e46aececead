using System.Globalization;
using Strata.Engine;

namespace Game.Integration;

/// <summary>
/// The program the kill test starts (this assembly run with "save-child DIR"): it loads the save in DIR
/// as the game does at start, prints what it found, then saves again and again, each save with the next
/// number in every part of it (money, one more ore and its mark, every terrain file), until killed.
/// </summary>
public static class SaveChild
{
    public const string Mode = "save-child";

    public static int Main(string[] args)
    {
        if (args.Length < 2 || args[0] != Mode) return 0;
        Application.SetPersistentDataPath(args[1]);
        Log.Enabled = false;
        var profiler = new PlayerProfiler();
        var slot = new GameObject("slot").AddComponent<SaveLoadDiggingMaster>();
        slot.LoadTerrain();
        var money = profiler.IndexProfile.GetIndexUnit(IndexType.Dolar)!;
        int marks = Prefs.Keys.Count(k => k.StartsWith("ore-", StringComparison.Ordinal));
        Console.Out.WriteLine($"start {money.Amount} {TerrainNumber(ConstantData.diggerDataPath)} {profiler.InventoryProfile.countItemInventory} {marks}");
        Console.Out.Flush();
        for (int k = money.Amount + 1; ; k++)
        {
            WriteTerrain(ConstantData.diggerDataPath, k);
            money.Amount = k;
            profiler.MarkCollected("ore-" + Text(k));
            profiler.InventoryProfile.Add(OresType.Coal, 1);
            if (!GameSave.Commit(profiler, slot))
            {
                Console.Out.WriteLine("failed " + Text(k));
                return 1;
            }
            Console.Out.WriteLine("saved " + Text(k));
            Console.Out.Flush();
        }
    }

    private static string Text(int k) => k.ToString(CultureInfo.InvariantCulture);

    // What the terrain package would leave: files rewritten, one added and the previous one removed, in nested folders.
    private static void WriteTerrain(string data, int k)
    {
        string terrain = Path.Combine(data, "Terrain");
        Directory.CreateDirectory(Path.Combine(terrain, "deep"));
        foreach (var name in new[] { "chunk_0_0_0.svx", "chunk_1_0_0.svx", Path.Combine("deep", "chunk_2_0_0.svx") })
            File.WriteAllText(Path.Combine(terrain, name), Text(k));
        File.WriteAllText(Path.Combine(terrain, "chunk_n_" + Text(k) + ".svx"), Text(k));
        File.Delete(Path.Combine(terrain, "chunk_n_" + Text(k - 1) + ".svx"));
    }

    /// <summary>The save number every terrain file agrees on; 0 for no terrain, -1 when they disagree.</summary>
    public static int TerrainNumber(string data)
    {
        string terrain = Path.Combine(data, "Terrain");
        if (!Directory.Exists(terrain)) return 0;
        var numbers = new[] { "chunk_0_0_0.svx", "chunk_1_0_0.svx", Path.Combine("deep", "chunk_2_0_0.svx") }
            .Select(n => Path.Combine(terrain, n)).Select(p => File.Exists(p) && int.TryParse(File.ReadAllText(p), out int v) ? v : -1).Distinct().ToArray();
        if (numbers.Length != 1 || numbers[0] < 0) return -1;
        var extra = Directory.GetFiles(terrain, "chunk_n_*.svx");
        return extra.Length == 1 && Path.GetFileName(extra[0]) == $"chunk_n_{Text(numbers[0])}.svx" ? numbers[0] : -1;
    }
}
