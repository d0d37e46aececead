/*
 * Puts obstacles where the terrain keeps its files, first a symbolic link in place of the folder
 * and then a folder in place of a chunk file. Each test edits the terrain and calls PersistAll,
 * then looks at the disk and at the warnings. The obstacle must be moved away and saving must work
 * again.
 */
using Strata.Engine;
using Strata.Terrain;

namespace Terrain.Tests;

/// <summary>The package's data folder when something is in the way: writes and deletes stay inside it.</summary>
public sealed class DataFolderTests : TerrainSceneFixture
{
    private readonly string _outside = Path.Combine(Path.GetTempPath(), "strata-outside-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The second test never creates this folder; the exception for a missing directory is an
    /// IOException, so the catch covers that too.
    /// </summary>
    public override void Dispose()
    {
        base.Dispose();
        try { Directory.Delete(_outside, true); } catch (IOException) { }
    }

    [Fact]
    public void A_link_where_the_terrain_folder_belongs_is_set_aside_and_nothing_outside_is_written_or_deleted()
    {
        Directory.CreateDirectory(_outside);
        // Named like a real chunk file, so code that followed the link would overwrite or delete
        // exactly this one.
        string unrelated = Path.Combine(_outside, "chunk_0_0_0.svx");
        File.WriteAllText(unrelated, "someone else's");
        Directory.CreateDirectory(DiggerMasterRuntime.DataRoot);
        Build();
        // The link goes in after Build, which supplies the folder's path, but before the first
        // save. Creating it would fail if the folder already existed.
        Directory.CreateSymbolicLink(System.DataFolder, _outside);

        Master.Modify(World(20, 16, 20), BrushType.Sphere, ActionType.Dig, 0, 1f, 4f);
        Master.PersistAll();

        Assert.Equal(new[] { unrelated }, Directory.GetFiles(_outside));
        Assert.Equal("someone else's", File.ReadAllText(unrelated));
        Assert.True(!DataFiles.IsLink(System.DataFolder), string.Join("\n", LogLines.Warnings));
        Assert.NotEmpty(Directory.GetFiles(System.DataFolder, "chunk_*.svx"));
        Assert.Contains(LogLines.Warnings, w => w.Contains(System.DataFolder) && w.Contains("symbolic link"));
    }

    [Fact]
    public void A_folder_where_a_chunk_file_belongs_is_reported_and_set_aside()
    {
        Build();
        Master.Modify(World(8, 16, 8), BrushType.Sphere, ActionType.Dig, 0, 1f, 3f);
        Master.PersistAll();
        string file = Directory.GetFiles(System.DataFolder, "chunk_*.svx").Order(StringComparer.Ordinal).First();
        File.Delete(file);
        Directory.CreateDirectory(file);

        // Resetting and building again makes the terrain load from disk, which is when the folder
        // in place of the file is noticed.
        Engine.Reset();
        Build();
        Assert.Contains(LogLines.Warnings, w => w.Contains(file) && w.Contains("is a folder"));
        Assert.False(Directory.Exists(file));
        // Edits the same spot again so that the chunk has changes to save to the path just freed.
        Master.Modify(World(8, 16, 8), BrushType.Sphere, ActionType.Dig, 0, 1f, 3f);
        Master.PersistAll();
        Assert.True(File.Exists(file));
    }
}
