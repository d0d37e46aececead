/*
 * Saves the terrain once, puts one obstacle at a path the save uses, then saves again and reloads.
 * A single theory runs over the InTheWay table: the first column selects the switch case that
 * builds the obstacle, the second is the name the warning must contain. A folder beside the data
 * folder is the target of the links, so a save that followed one would show up there as a changed,
 * missing or extra entry.
 */
using Strata.Engine;

namespace Game.Tests.Core;

/// <summary>
/// Leftovers of interrupted saves and things in the way of the save's files: moved aside or removed with a
/// warning naming them, the save goes on, and nothing outside the data folder is written or deleted.
/// </summary>
public class SaveLeftoverTests
{
    /// <summary>
    /// A sibling of the data folder, not a child, so anything that changes in it was reached
    /// through a link.
    /// </summary>
    private static string Outside(GameTestWorld w) => w.DataPath + "-outside";

    // what is put in the way, and the name the warning must give
    public static TheoryData<string, string> InTheWay => new()
    {
        { "slot.tmp file", "DiggerSave.tmp" },
        { "slot.old file", "DiggerSave.old" },
        { "slot file", "DiggerSave" },
        { "slot.tmp stale folder", "DiggerSave.tmp" },
        { "slot.old stale folder", "DiggerSave.old" },
        { "slot.tmp link", "DiggerSave.tmp" },
        { "slot link", "DiggerSave" },
        { "prefs.tmp folder", "prefs.json.tmp" },
        { "prefs.tmp file", "prefs.json.tmp" },
        { "prefs folder", "prefs.json" },
        { "prefs.tmp link", "prefs.json.tmp" },
    };

    [Theory]
    [MemberData(nameof(InTheWay))]
    public void A_save_moves_what_is_in_its_way_aside_and_goes_on(string what, string named)
    {
        using var world = new GameTestWorld(register: false);
        string data = ConstantData.diggerDataPath, slotPath = ConstantData.savePath, prefs = Prefs.FilePath;
        string chunk = Path.Combine(data, "Terrain", "chunk_0_0_0.svx");
        Directory.CreateDirectory(Path.GetDirectoryName(chunk)!);
        File.WriteAllText(chunk, "first");
        var slot = new GameObject("slot").AddComponent<SaveLoadDiggingMaster>();
        // This first save has to succeed, because the slot cases below delete the folder it
        // creates.
        Assert.True(slot.SaveTerrain());

        string outside = Outside(world);
        Directory.CreateDirectory(outside);
        File.WriteAllText(Path.Combine(outside, "keep.txt"), "outside");
        switch (what)
        {
            case "slot.tmp file": File.WriteAllText(slotPath + ".tmp", "x"); break;
            case "slot.old file": File.WriteAllText(slotPath + ".old", "x"); break;
            case "slot file": Directory.Delete(slotPath, true); File.WriteAllText(slotPath, "x"); break;
            case "slot.tmp stale folder": Directory.CreateDirectory(slotPath + ".tmp"); File.WriteAllText(Path.Combine(slotPath + ".tmp", "half"), "x"); break;
            case "slot.old stale folder": Directory.CreateDirectory(slotPath + ".old"); break;
            case "slot.tmp link": Directory.CreateSymbolicLink(slotPath + ".tmp", outside); break;
            case "slot link": Directory.Delete(slotPath, true); Directory.CreateSymbolicLink(slotPath, outside); break;
            case "prefs.tmp folder": Directory.CreateDirectory(prefs + ".tmp"); break;
            case "prefs.tmp file": File.WriteAllText(prefs + ".tmp", "{\"half"); break;
            case "prefs folder": File.Delete(prefs); Directory.CreateDirectory(prefs); Prefs.Reload(); break;
            case "prefs.tmp link": File.CreateSymbolicLink(prefs + ".tmp", Path.Combine(outside, "keep.txt")); break;
            // A row added to the table without a matching case fails here instead of passing with
            // no obstacle.
            default: throw new InvalidOperationException(what);
        }
        // The chunk changes after the first save, so the old slot holds "first" and only the
        // second save can hold "second".
        File.WriteAllText(chunk, "second");

        Log.Enabled = false;
        // The warnings are still collected in world.LogLines while Log.Enabled is false, which the
        // checks below depend on.
        bool saved = slot.SaveTerrain();
        Log.Enabled = true;

        Assert.True(saved, what + ": " + string.Join("\n", world.LogLines.Warnings));
        Assert.Contains(world.LogLines.Warnings, w => w.Contains(Path.DirectorySeparatorChar + named));
        Assert.Equal(new[] { Path.Combine(outside, "keep.txt") }, Directory.GetFileSystemEntries(outside));
        Assert.Equal("outside", File.ReadAllText(Path.Combine(outside, "keep.txt")));
        // Whatever stood there before, the slot must again be a folder and the prefs a file, with
        // no working name left occupied.
        Assert.True(DataFiles.IsFolder(slotPath) && DataFiles.IsFile(prefs));
        Assert.False(DataFiles.Occupied(slotPath + ".tmp") || DataFiles.Occupied(slotPath + ".old") || DataFiles.Occupied(prefs + ".tmp"));

        // the next start loads this save
        Prefs.Reload();
        slot.LoadTerrain();
        // The live chunk already read "second" before the load, so a load from the outdated slot
        // would show here as "first".
        Assert.Equal("second", File.ReadAllText(Path.Combine(data, "Terrain", "chunk_0_0_0.svx")));
        Directory.Delete(outside, true);
    }
}
