/*
 * Tests how SaveLoadDiggingMaster copies the live terrain folder into the save slot and back, and
 * which copy it picks after an interrupted save. A save number lives in two places, under
 * GenerationKey in Prefs and in a mark file inside the slot folder, and a load has to bring the
 * two into agreement. Most tests lay out folders and Prefs by hand through Write and Slot, run a
 * load or a save, and compare the file contents through Tree.
 */
using Strata.Engine;

namespace Game.Tests.Core;

public class SaveSlotTests
{
    /// <summary>
    /// Fills in both paths by hand, because the component is used before any frame has run.
    /// A_save_before_the_first_frame_uses_the_same_folders leaves them out on purpose.
    /// </summary>
    private static SaveLoadDiggingMaster MakeSlot()
    {
        var slot = new GameObject("slot").AddComponent<SaveLoadDiggingMaster>();
        slot.diggerDataPath = ConstantData.diggerDataPath;
        slot.savePath = ConstantData.savePath;
        return slot;
    }

    /// <summary>
    /// Creates the parent folders first, since File.WriteAllText fails when the directory does not
    /// exist.
    /// </summary>
    private static void Write(string path, string text)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    // The slot's generation mark is the slot's own, not a copied file.
    private static string[] Tree(string root) =>
        Directory.GetFiles(root, "*", SearchOption.AllDirectories)
            .Where(f => Path.GetFileName(f) != TerrainFolders.MarkName)
            .Select(f => Path.GetRelativePath(root, f) + "=" + File.ReadAllText(f)).OrderBy(s => s, StringComparer.Ordinal).ToArray();

    [Fact]
    public void Loading_without_a_slot_warns_and_drops_terrain_that_no_save_holds()
    {
        // the package's files of a first save that was cut short: the stored progress has no terrain yet
        using var world = new GameTestWorld(register: false);
        // There is neither a slot nor a stored save number, so this chunk cannot belong to a
        // finished save and the load has to remove it.
        Write(Path.Combine(ConstantData.diggerDataPath, "a.chunk"), "live");
        MakeSlot().LoadTerrain();
        Assert.Contains("Không có dữ liệu terrain đã lưu!", world.LogLines.Warnings);
        Assert.Contains(world.LogLines.Warnings, w => w.Contains(ConstantData.diggerDataPath) && w.Contains("did not finish"));
        Assert.False(Directory.Exists(ConstantData.diggerDataPath));
    }

    [Fact]
    public void A_slot_missing_under_a_profile_that_names_one_is_reported()
    {
        using var world = new GameTestWorld(register: false);
        // Prefs name save 2 but no slot folder exists; the warning must give both the missing path
        // and that number.
        Prefs.SetInt(SaveLoadDiggingMaster.GenerationKey, 2);
        Log.Enabled = false;
        MakeSlot().LoadTerrain();
        Log.Enabled = true;
        Assert.Contains(world.LogLines.Warnings, w => w.Contains(ConstantData.savePath + " is missing") && w.Contains("save 2"));
    }

    [Fact]
    public void Saving_copies_the_whole_tree_and_loading_puts_exactly_that_back()
    {
        using var world = new GameTestWorld(register: false);
        var slot = MakeSlot();
        Write(Path.Combine(ConstantData.diggerDataPath, "Terrain", "0_0_0.chunk"), "one");
        Write(Path.Combine(ConstantData.diggerDataPath, "Terrain", "deep", "1_2_3.chunk"), "two");
        // A file that only the old slot has. It must be gone after the save, which replaces the
        // slot and does not merge into it.
        Write(Path.Combine(ConstantData.savePath, "stale.chunk"), "old");
        slot.SaveTerrain();
        Assert.Contains("✅ Đã lưu terrain!", world.LogLines.Infos);
        Assert.Equal(Tree(ConstantData.diggerDataPath), Tree(ConstantData.savePath));

        // Later edits that were not saved are gone once the slot is loaded.
        File.WriteAllText(Path.Combine(ConstantData.diggerDataPath, "Terrain", "0_0_0.chunk"), "changed");
        // The load has to undo both kinds of edit: the changed chunk reads "one" again and the
        // added one disappears.
        Write(Path.Combine(ConstantData.diggerDataPath, "Terrain", "new.chunk"), "unsaved");
        slot.LoadTerrain();
        Assert.Contains("✅ Đã load terrain!", world.LogLines.Infos);
        Assert.Equal(new[] { Path.Combine("Terrain", "0_0_0.chunk") + "=one", Path.Combine("Terrain", "deep", "1_2_3.chunk") + "=two" },
            Tree(ConstantData.diggerDataPath));
        // The load may use siblings of the live folder while it works, but must leave none of them
        // behind.
        Assert.False(Directory.Exists(ConstantData.diggerDataPath + ".tmp") || Directory.Exists(ConstantData.diggerDataPath + ".old"));
    }

    [Fact]
    public void A_save_before_the_first_frame_uses_the_same_folders()
    {
        using var world = new GameTestWorld(register: false);
        Write(Path.Combine(ConstantData.diggerDataPath, "a.chunk"), "early");
        // No path is set and no frame is run, so the save must find its folders without any
        // earlier start-up step.
        new GameObject("slot").AddComponent<SaveLoadDiggingMaster>().SaveTerrain();
        Assert.Equal(new[] { "a.chunk=early" }, Tree(ConstantData.savePath));
    }

    [Fact]
    public void Saving_without_a_data_folder_warns_and_keeps_the_previous_slot()
    {
        using var world = new GameTestWorld(register: false);
        Write(Path.Combine(ConstantData.savePath, "kept.chunk"), "kept");
        // With no source folder the save has to stop before it touches the slot, otherwise the
        // last good copy would be lost.
        MakeSlot().SaveTerrain();
        Assert.Contains("DiggerData folder không tồn tại! Hãy kiểm tra lại.", world.LogLines.Warnings);
        Assert.Equal(new[] { "kept.chunk=kept" }, Tree(ConstantData.savePath));
    }

    /// <summary>
    /// A null generation writes no mark at all, which stands for a copy cut short or a slot from
    /// before marks existed. Otherwise the mark file holds just the number, written in the
    /// invariant culture.
    /// </summary>
    private static void Slot(string folder, string content, int? generation)
    {
        Write(Path.Combine(folder, "c.chunk"), content);
        if (generation is int g) File.WriteAllText(Path.Combine(folder, TerrainFolders.MarkName), g.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    // What a kill leaves at each step of a save, and what the next start loads: the slot of the save the stored profile names.
    public static TheoryData<string, int, (string Name, int? Generation)[], string?> CutShort => new()
    {
        { "killed while the new copy was written", 1, new[] { ("", (int?)1), (".tmp", (int?)null) }, "gen1" },
        { "killed before the profile was written", 1, new[] { ("", (int?)1), (".tmp", (int?)2) }, "gen1" },
        { "killed after the profile, before the swap", 2, new[] { ("", (int?)1), (".tmp", (int?)2) }, "gen2" },
        { "killed in the middle of the swap", 2, new[] { (".old", (int?)1), (".tmp", (int?)2) }, "gen2" },
        { "killed before the old copy was deleted", 2, new[] { ("", (int?)2), (".old", (int?)1) }, "gen2" },
        { "a slot written before generations", 0, new[] { ("", (int?)null) }, "gen?" },
        { "a profile wiped by a reset, the slot not yet", 0, new[] { ("", (int?)3) }, null },
    };

    [Theory]
    [MemberData(nameof(CutShort))]
    public void A_save_cut_short_loads_the_slot_of_the_stored_profile(string what, int stored, (string Name, int? Generation)[] folders, string? expected)
    {
        using var world = new GameTestWorld(register: false);
        // A stored value of 0 in the table means that the key is absent, not that a 0 is saved.
        if (stored > 0) Prefs.SetInt(SaveLoadDiggingMaster.GenerationKey, stored);
        // The content repeats the folder's own generation, so the loaded text tells which folder
        // was chosen. With 2 stored, a slot marked 1 and a .tmp marked 2, the result must be
        // "gen2"; with 1 stored and the same folders it must be "gen1".
        foreach (var (name, gen) in folders) Slot(ConstantData.savePath + name, "gen" + (gen?.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "?"), gen);
        MakeSlot().LoadTerrain();
        if (expected == null)
        {
            Assert.False(Directory.Exists(ConstantData.diggerDataPath), what);
            // A marked slot that no stored profile names is not loaded, but it is not deleted
            // either: it stays on the disk under one aside name.
            Assert.Single(Directory.GetDirectories(world.DataPath, "DiggerSave.aside-*"));
        }
        else
        {
            Assert.Equal(new[] { "c.chunk=" + expected }, Tree(ConstantData.diggerDataPath));
            // The slot itself must end up holding the chosen copy too, so a .tmp that wins has
            // been moved into place and the next load finds it there.
            Assert.Equal(new[] { "c.chunk=" + expected }, Tree(ConstantData.savePath));
        }
        Assert.False(Directory.Exists(ConstantData.savePath + ".tmp") || Directory.Exists(ConstantData.savePath + ".old"), what);
    }

    /// <summary>
    /// The two stored values are a string where a number is expected and a negative number; both
    /// count as unreadable.
    /// </summary>
    [Theory]
    [InlineData("{\"s\":\"x\"}")]
    [InlineData("{\"i\":-5}")]
    public void An_unreadable_stored_generation_keeps_the_slot_on_the_disk_and_says_so(string stored)
    {
        using var world = new GameTestWorld(register: false);
        Slot(ConstantData.savePath, "gen4", 4);
        // The file is written by hand with a valid Music entry beside the bad one, to show that
        // one unreadable value does not cost the others.
        File.WriteAllText(Prefs.FilePath, "{\"save_gen\":" + stored + ",\"Music\":{\"i\":1}}");
        Prefs.Reload();
        Log.Enabled = false;
        var slot = MakeSlot();
        slot.LoadTerrain();
        Log.Enabled = true;

        Assert.Equal(new[] { "c.chunk=gen4" }, Tree(ConstantData.diggerDataPath));
        Assert.Contains(world.LogLines.Warnings, w => w.Contains("\"save_gen\"") && w.Contains(Prefs.FilePath));
        // An absent number sets a marked slot aside, as the last row of CutShort shows. An
        // unreadable one must not be taken for absent, or the player's terrain would not be
        // loaded.
        Assert.Empty(Directory.GetDirectories(world.DataPath, "DiggerSave.aside-*"));
        Assert.True(slot.SaveTerrain());
        // With no usable number in Prefs, the count goes on from the slot's own mark: 4 + 1 = 5.
        Assert.Equal(5, Prefs.GetInt(SaveLoadDiggingMaster.GenerationKey));
        Assert.Equal(1, Prefs.GetInt("Music"));
    }

    [Theory]
    [InlineData("data folder a file", "DiggerData is a file")]
    [InlineData("data folder a link", "DiggerData is a symbolic link")]
    [InlineData("link inside the data folder", "Terrain is a symbolic link")]
    [InlineData("trash of an old slot", "DiggerSave.old.deleting-1: the leftover")]
    public void What_an_earlier_run_left_in_the_way_of_a_load_is_reported_and_the_slot_loads(string what, string named)
    {
        using var world = new GameTestWorld(register: false);
        string outside = world.DataPath + "-outside";
        Directory.CreateDirectory(outside);
        File.WriteAllText(Path.Combine(outside, "keep.txt"), "outside");
        // The slot carries no mark and Prefs hold no number, a pair that loads normally, so the
        // obstacle built below is the only thing out of order.
        Slot(ConstantData.savePath, "saved", null);
        switch (what)
        {
            case "data folder a file": File.WriteAllText(ConstantData.diggerDataPath, "x"); break;
            case "data folder a link": Directory.CreateSymbolicLink(ConstantData.diggerDataPath, outside); break;
            case "link inside the data folder":
                Directory.CreateDirectory(ConstantData.diggerDataPath);
                Directory.CreateSymbolicLink(Path.Combine(ConstantData.diggerDataPath, "Terrain"), outside);
                break;
            // A renamed old slot whose deletion did not finish. The load has to report it, remove
            // it and not load its "trash" content.
            case "trash of an old slot": Slot(ConstantData.savePath + ".old.deleting-1", "trash", 1); break;
        }
        Log.Enabled = false;
        MakeSlot().LoadTerrain();
        Log.Enabled = true;

        Assert.Contains(world.LogLines.Warnings, w => w.Contains(Path.DirectorySeparatorChar + named));
        Assert.Equal(new[] { "c.chunk=saved" }, Tree(ConstantData.diggerDataPath));
        // Both link cases point at this folder. Clearing the way may remove the link, but must not
        // reach through it and delete keep.txt.
        Assert.Equal(new[] { Path.Combine(outside, "keep.txt") }, Directory.GetFileSystemEntries(outside));
        Assert.False(Directory.Exists(ConstantData.savePath + ".old.deleting-1"));
        Directory.Delete(outside, true);
    }

    [Fact]
    public void A_slot_whose_mark_cannot_be_read_is_kept_with_a_warning()
    {
        using var world = new GameTestWorld(register: false);
        Prefs.SetInt(SaveLoadDiggingMaster.GenerationKey, 3);
        Slot(ConstantData.savePath, "gen3", null);
        // Slot was given null and wrote no mark, so this is the only one: present, but not a
        // number. Prefs still name save 3.
        File.WriteAllText(Path.Combine(ConstantData.savePath, TerrainFolders.MarkName), "garbage");
        Log.Enabled = false;
        MakeSlot().LoadTerrain();
        Log.Enabled = true;

        Assert.Equal(new[] { "c.chunk=gen3" }, Tree(ConstantData.diggerDataPath));
        // Exactly one warning is allowed, and the same count is checked again after the save
        // below.
        Assert.Single(world.LogLines.Warnings, w => w.Contains(TerrainFolders.MarkName) && w.Contains(ConstantData.savePath));
        Assert.Empty(Directory.GetDirectories(world.DataPath, "DiggerSave.aside-*"));
        // the mark is mended: the next save does not report it again
        Assert.True(MakeSlot().SaveTerrain());
        Assert.Single(world.LogLines.Warnings, w => w.Contains(TerrainFolders.MarkName));
    }

    [Fact]
    public void Reset_data_deletes_both_folders_and_their_siblings()
    {
        using var world = new GameTestWorld(register: false);
        foreach (var root in new[] { ConstantData.diggerDataPath, ConstantData.savePath, ConstantData.savePath + ".old" })
            Write(Path.Combine(root, "x"), "x");
        MakeSlot().ResetData();
        // Stricter than checking the three folders: nothing at all may remain in the data folder,
        // not even a copy set aside.
        Assert.Empty(Directory.GetFileSystemEntries(world.DataPath));
    }
}
