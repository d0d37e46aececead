using Strata.Engine;

namespace Game.Tests.Core;

public class SaveSlotTests
{
    private static SaveLoadDiggingMaster MakeSlot()
    {
        var slot = new GameObject("slot").AddComponent<SaveLoadDiggingMaster>();
        slot.diggerDataPath = ConstantData.diggerDataPath;
        slot.savePath = ConstantData.savePath;
        return slot;
    }

    private static void Write(string path, string text)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    private static string[] Tree(string root) =>
        Directory.GetFiles(root, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(root, f) + "=" + File.ReadAllText(f)).OrderBy(s => s, StringComparer.Ordinal).ToArray();

    [Fact]
    public void Loading_without_a_slot_warns_and_leaves_the_data_folder_alone()
    {
        using var world = new GameTestWorld(register: false);
        Write(Path.Combine(ConstantData.diggerDataPath, "a.chunk"), "live");
        MakeSlot().LoadTerrain();
        Assert.Contains("Không có dữ liệu terrain đã lưu!", world.LogLines.Warnings);
        Assert.Equal(new[] { "a.chunk=live" }, Tree(ConstantData.diggerDataPath));
    }

    [Fact]
    public void Saving_copies_the_whole_tree_and_loading_puts_exactly_that_back()
    {
        using var world = new GameTestWorld(register: false);
        var slot = MakeSlot();
        Write(Path.Combine(ConstantData.diggerDataPath, "Terrain", "0_0_0.chunk"), "one");
        Write(Path.Combine(ConstantData.diggerDataPath, "Terrain", "deep", "1_2_3.chunk"), "two");
        Write(Path.Combine(ConstantData.savePath, "stale.chunk"), "old");
        slot.SaveTerrain();
        Assert.Contains("✅ Đã lưu terrain!", world.LogLines.Infos);
        Assert.Equal(Tree(ConstantData.diggerDataPath), Tree(ConstantData.savePath));

        // Later edits that were not saved are gone once the slot is loaded.
        File.WriteAllText(Path.Combine(ConstantData.diggerDataPath, "Terrain", "0_0_0.chunk"), "changed");
        Write(Path.Combine(ConstantData.diggerDataPath, "Terrain", "new.chunk"), "unsaved");
        slot.LoadTerrain();
        Assert.Contains("✅ Đã load terrain!", world.LogLines.Infos);
        Assert.Equal(new[] { Path.Combine("Terrain", "0_0_0.chunk") + "=one", Path.Combine("Terrain", "deep", "1_2_3.chunk") + "=two" },
            Tree(ConstantData.diggerDataPath));
        Assert.False(Directory.Exists(ConstantData.diggerDataPath + ".tmp") || Directory.Exists(ConstantData.diggerDataPath + ".old"));
    }

    [Fact]
    public void A_save_before_the_first_frame_uses_the_same_folders()
    {
        using var world = new GameTestWorld(register: false);
        Write(Path.Combine(ConstantData.diggerDataPath, "a.chunk"), "early");
        new GameObject("slot").AddComponent<SaveLoadDiggingMaster>().SaveTerrain();
        Assert.Equal(new[] { "a.chunk=early" }, Tree(ConstantData.savePath));
    }

    [Fact]
    public void Saving_without_a_data_folder_warns_and_keeps_the_previous_slot()
    {
        using var world = new GameTestWorld(register: false);
        Write(Path.Combine(ConstantData.savePath, "kept.chunk"), "kept");
        MakeSlot().SaveTerrain();
        Assert.Contains("DiggerData folder không tồn tại! Hãy kiểm tra lại.", world.LogLines.Warnings);
        Assert.Equal(new[] { "kept.chunk=kept" }, Tree(ConstantData.savePath));
    }

    [Theory]
    [InlineData(true, "new")]   // cut after the new copy was complete and the old one set aside
    [InlineData(false, "old")]  // cut after the old copy was set aside, with no new copy
    public void A_save_cut_short_is_recovered_from_the_copy_that_was_complete(bool newCopyComplete, string expected)
    {
        using var world = new GameTestWorld(register: false);
        Write(Path.Combine(ConstantData.savePath + ".old", "c.chunk"), "old");
        if (newCopyComplete) Write(Path.Combine(ConstantData.savePath + ".tmp", "c.chunk"), "new");
        MakeSlot().LoadTerrain();
        Assert.Equal(new[] { "c.chunk=" + expected }, Tree(ConstantData.diggerDataPath));
        Assert.Equal(new[] { "c.chunk=" + expected }, Tree(ConstantData.savePath));
        Assert.False(Directory.Exists(ConstantData.savePath + ".tmp") || Directory.Exists(ConstantData.savePath + ".old"));
    }

    [Fact]
    public void A_lone_partial_copy_is_dropped_and_the_slot_kept()
    {
        using var world = new GameTestWorld(register: false);
        Write(Path.Combine(ConstantData.savePath, "c.chunk"), "saved");
        Write(Path.Combine(ConstantData.savePath + ".tmp", "half"), "partial");
        MakeSlot().LoadTerrain();
        Assert.Equal(new[] { "c.chunk=saved" }, Tree(ConstantData.diggerDataPath));
        Assert.False(Directory.Exists(ConstantData.savePath + ".tmp"));
    }

    [Fact]
    public void Reset_data_deletes_both_folders_and_their_siblings()
    {
        using var world = new GameTestWorld(register: false);
        foreach (var root in new[] { ConstantData.diggerDataPath, ConstantData.savePath, ConstantData.savePath + ".old" })
            Write(Path.Combine(root, "x"), "x");
        MakeSlot().ResetData();
        Assert.Empty(Directory.GetFileSystemEntries(world.DataPath));
    }
}
