/*
 * Checks that a terrain saved to a folder and loaded into a freshly built one gives the same
 * samples, and that a damaged file costs only its own chunk. Persist writes changed chunks and
 * removes the files of chunks no longer held; Load reads them over untouched ground, so the
 * receiving terrain must be built with the same ground and layer count. xUnit creates a new
 * instance for each test, so the folder and the list of warnings are not shared between tests.
 */
using System.Numerics;
using Strata.Terrain;
using Strata.Terrain.Voxels;
using static Terrain.Tests.VoxelFixture;

namespace Terrain.Tests;

public sealed class PersistenceTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "strata-terrain-" + Guid.NewGuid().ToString("N"));
    readonly List<string> _warnings = new();

    public void Dispose()
    {
        // A test may end without having created the folder, as the one for a missing folder does,
        // and Delete throws in that case.
        try { Directory.Delete(_dir, true); } catch (DirectoryNotFoundException) { }
    }

    /// <summary>
    /// Changes distances, weights and holes in three separate places, with three layers, so that a
    /// round trip covers each kind of stored data.
    /// </summary>
    static VoxelTerrain Dug()
    {
        var t = Hills(layers: 3);
        Apply(t, Edit(new Vector3(20, 18, 20), size: 5f));
        Apply(t, Edit(new Vector3(40, 18, 40), ActionType.Paint, size: 3f, texture: 2));
        Apply(t, Edit(new Vector3(40, 18, 20), ActionType.PaintHoles, size: 2f));
        return t;
    }

    [Fact]
    public void A_persisted_and_reloaded_terrain_equals_the_live_one_and_only_changed_chunks_are_written()
    {
        var live = Dug();
        int written = live.Persist(_dir, _warnings.Add);
        Assert.Equal(live.Grid.StoredChunkCount, written);
        Assert.Equal(written, Directory.GetFiles(_dir).Length);
        Assert.InRange(written, 3, 30);
        // Zero shows that Persist remembers what it has saved and does not rewrite unchanged
        // chunks.
        Assert.Equal(0, live.Persist(_dir, _warnings.Add)); // nothing changed since

        var loaded = Hills(layers: 3);
        var touched = new List<int>();
        Assert.Equal(written, loaded.Load(_dir, _warnings.Add, touched));
        Assert.NotEmpty(touched);
        AssertSameSamples(live, loaded);
        Assert.Empty(_warnings);
        // A leftover temporary file would mean that a write was not completed by its final rename
        // or cleanup.
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp"));
    }

    [Fact]
    public void Chunks_back_to_untouched_or_cleared_lose_their_files()
    {
        var live = Dug();
        live.Persist(_dir, _warnings.Add);
        // The three edits of Dug are centred about 14 from this point, so a reset of size 30
        // covers them all and no chunk differs from untouched ground any more.
        Apply(live, Edit(new Vector3(30, 18, 30), ActionType.Reset, size: 30f));
        live.Persist(_dir, _warnings.Add);
        Assert.Empty(Directory.GetFiles(_dir));
        Assert.Equal(0, live.Grid.StoredChunkCount);

        var again = Dug();
        again.Persist(_dir, _warnings.Add);
        again.Clear(new List<int>());
        again.Persist(_dir, _warnings.Add);
        Assert.Empty(Directory.GetFiles(_dir));
    }

    /// <summary>
    /// Each entry turns the good bytes into damaged ones. Flipping a payload bit keeps the length
    /// and header intact, so only a check over the content can notice it. The garbage uses a fixed
    /// seed and is the same on each run.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> Corruptions() => new()
    {
        { "flipped payload byte", b => { b[ChunkFile.HeaderSize + 100] ^= 0x40; return b; } },
        { "flipped header byte", b => { b[13] ^= 1; return b; } },
        { "truncated", b => b[..(b.Length / 2)] },
        { "empty", _ => Array.Empty<byte>() },
        { "bad magic", b => { b[0] = (byte)'X'; return b; } },
        { "future version", b => { b[4] = 9; return b; } },
        { "garbage", b => { new Random(3).NextBytes(b); return b; } },
    };

    [Theory]
    [MemberData(nameof(Corruptions))]
    public void A_corrupt_chunk_file_reverts_that_chunk_with_a_warning_and_loses_nothing_else(string name, Func<byte[], byte[]> corrupt)
    {
        var live = Dug();
        live.Persist(_dir, _warnings.Add);
        // GetFiles promises no order, so sorting makes the victim the same file on each run.
        var files = Directory.GetFiles(_dir).OrderBy(f => f, StringComparer.Ordinal).ToArray();
        string victim = files[0];
        byte[] damaged = corrupt(File.ReadAllBytes(victim));
        File.WriteAllBytes(victim, damaged);

        var loaded = Hills(layers: 3);
        Assert.Equal(files.Length - 1, loaded.Load(_dir, _warnings.Add, new List<int>()));
        // The same list was given to Persist above, so a count of one also shows that saving
        // raised no warning.
        Assert.True(_warnings.Count == 1, $"{name}: {string.Join("; ", _warnings)}");
        var warning = _warnings[0];
        Assert.Contains(Path.GetFileName(victim), warning);
        Assert.Contains("untouched", warning);
        // the damaged file is kept beside, through the next write (which removes files of chunks not held)
        loaded.Persist(_dir, _warnings.Add);
        string aside = Assert.Single(Directory.GetFiles(_dir, Path.GetFileName(victim) + ".aside-*"));
        // The warning was raised during Load and already names this path, so the file is set aside
        // on loading and not by the later Persist.
        Assert.Contains(aside, warning);
        Assert.Equal(damaged, File.ReadAllBytes(aside));

        // The victim's chunk is untouched; every other chunk matches the live terrain.
        var parts = Path.GetFileNameWithoutExtension(victim).Split('_').Skip(1).Select(int.Parse).ToArray();
        // The file name is a prefix and three chunk coordinates joined by underscores; the prefix
        // was skipped above.
        int vi = loaded.Grid.StoreIndex(parts[0], parts[1], parts[2]);
        Assert.Null(loaded.Grid.GetChunk(vi));
        for (int i = 0; i < live.Grid.StoreCount; i++)
        {
            // Chunks that the live terrain does not store have no file and nothing to compare.
            if (i == vi || live.Grid.GetChunk(i) is not { } expected) continue;
            var got = loaded.Grid.GetChunk(i);
            Assert.NotNull(got);
            Assert.Equal(expected.Dist, got!.Dist);
            Assert.Equal(expected.Weights, got.Weights);
        }
    }

    [Fact]
    public void Files_of_another_layout_are_refused()
    {
        var live = Dug();
        live.Persist(_dir, _warnings.Add);
        var other = Hills(layers: 2); // two layers where the files hold three
        // These files are intact but hold three weights per sample, so reading them into two
        // layers would misplace the weights. Each is refused, leaving the ground untouched.
        Assert.Equal(0, other.Load(_dir, _warnings.Add, new List<int>()));
        Assert.All(_warnings, w => Assert.Contains("dimensions", w));
        Assert.Equal(0, other.Grid.StoredChunkCount);
    }

    [Fact]
    public void A_missing_folder_loads_nothing_quietly()
    {
        var t = Hills();
        Assert.Equal(0, t.Load(Path.Combine(_dir, "none"), _warnings.Add, new List<int>()));
        Assert.Empty(_warnings);
    }
}
