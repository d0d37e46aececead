/*
 * Checks that the key-value settings store survives a round trip to its file and copes with damage
 * to that file or its folder. Values are set in memory and reach the disk at the end of a frame,
 * on Flush or through Commit. Prefs is static, so the tests call Reload to drop what is in memory
 * and prove that a value really came from disk. The failure cases plant bad content, folders,
 * links or an impossible path first, then check the warnings and that the store can still be used.
 */
using Strata.Engine;

namespace EngineLayerTests;

public class PrefsTests : EngineTestBase
{
    [Fact]
    public void Values_persist_through_an_atomic_write_at_the_end_of_the_frame()
    {
        Prefs.SetInt("i_tr", 3);
        Prefs.SetString("index", "[{\"a\":1}]");
        Prefs.SetFloat("f", 0.5f);
        // Setting a value touches memory alone; the file appears with the step below.
        Assert.False(File.Exists(Prefs.FilePath));
        Engine.Step(0.016f);
        Assert.True(File.Exists(Prefs.FilePath));
        // The data goes to a temporary name first, and nothing may be left there once the write is
        // complete.
        Assert.False(File.Exists(Prefs.FilePath + ".tmp"));

        Prefs.Reload();
        Assert.Equal(3, Prefs.GetInt("i_tr"));
        Assert.Equal("[{\"a\":1}]", Prefs.GetString("index"));
        Assert.Equal(0.5f, Prefs.GetFloat("f"));
        Assert.Equal(7, Prefs.GetInt("missing", 7));
        // "index" holds a string, so reading it as an int gives the default 0 instead of throwing.
        Assert.Equal(0, Prefs.GetInt("index")); // wrong type: default

        Prefs.DeleteAll();
        // The deletion also has to reach the disk before Reload, or the old file would bring the
        // keys back.
        Engine.Step(0.016f);
        Prefs.Reload();
        Assert.False(Prefs.HasKey("i_tr"));
    }

    [Theory]
    [InlineData("{not json")]
    [InlineData("[1,2,3]")]
    public void A_file_that_cannot_be_read_is_set_aside_with_a_warning_and_the_store_starts_fresh(string content)
    {
        Directory.CreateDirectory(DataDir);
        File.WriteAllText(Prefs.FilePath, content);
        using var log = Log.Capture();
        // The first access is what reads the file, so the log capture must already be open. The
        // second case, [1,2,3], is valid JSON but not an object, and is treated like broken text.
        Assert.False(Prefs.HasKey("k"));
        Assert.Contains(log.Warnings, w => w.Contains("set aside") && w.Contains(Prefs.FilePath));
        // Exactly one set-aside file exists and it holds the old text unchanged, so nothing of the
        // user's data is lost.
        Assert.Equal(content, File.ReadAllText(Assert.Single(Directory.GetFiles(DataDir, "prefs.json.aside-*"))));
        Prefs.SetInt("k", 1);
        Prefs.Flush();
        Prefs.Reload();
        Assert.Equal(1, Prefs.GetInt("k"));
    }

    // Each bad entry goes alone, named in one warning; the good entry beside it is kept.
    [Theory]
    [InlineData("null")]
    [InlineData("\"text\"")]
    [InlineData("{\"i\":null}")]
    [InlineData("{\"i\":\"7\"}")]
    [InlineData("{\"i\":1e30}")]
    [InlineData("{\"i\":1.5}")]
    [InlineData("{\"f\":1e300}")]
    [InlineData("{\"s\":3}")]
    [InlineData("{\"x\":1}")]
    [InlineData("{\"i\":1,\"s\":\"a\"}")]
    public void A_bad_entry_is_dropped_with_a_warning_and_the_others_kept(string bad)
    {
        Directory.CreateDirectory(DataDir);
        // For the case null the file reads {"good":{"i":5},"bad":null}. An entry is an object
        // whose one key names the type: i, f or s.
        string original = $"{{\"good\":{{\"i\":5}},\"bad\":{bad}}}";
        File.WriteAllText(Prefs.FilePath, original);
        using var log = Log.Capture();
        // The warning must reach the capture even while logging is switched off, since the file is
        // read during the two lookups that follow.
        Log.Enabled = false;
        Assert.Equal(5, Prefs.GetInt("good"));
        // Examples: 1e30 is too large for an int, 1.5 is not whole, 1e300 is beyond a float, and
        // an entry with both i and s has no single type.
        Assert.False(Prefs.HasKey("bad"));
        Log.Enabled = true;
        var warning = Assert.Single(log.Warnings);
        Assert.Contains("\"bad\"", warning);
        Assert.Contains(Prefs.FilePath, warning);

        // the original text stays beside the file once the next write replaces it
        Prefs.SetInt("other", 1);
        Prefs.Flush();
        Assert.Equal(original, File.ReadAllText(Assert.Single(Directory.GetFiles(DataDir, "prefs.json.damaged-*"))));
        Prefs.Reload();
        Assert.Equal(5, Prefs.GetInt("good"));
    }

    [Fact]
    public void Folders_and_links_in_the_way_of_the_file_are_moved_aside_and_writing_goes_on()
    {
        // A folder at the temporary name would make the write fail unless it is moved away first.
        Directory.CreateDirectory(Prefs.FilePath + ".tmp");
        // Lies beside the data folder, not in it, so the finally block has to delete it.
        string outside = Path.Combine(DataDir, "..", Path.GetFileName(DataDir) + "-outside.txt");
        File.WriteAllText(outside, "outside");
        using var log = Log.Capture();
        try
        {
            Prefs.SetInt("k", 1);
            Prefs.Flush();
            Prefs.Reload();
            Assert.Equal(1, Prefs.GetInt("k"));
            Assert.Contains(log.Warnings, w => w.Contains(Prefs.FilePath + ".tmp"));

            // a link at the temporary name is replaced, not written through
            File.CreateSymbolicLink(Prefs.FilePath + ".tmp", outside);
            Prefs.SetInt("k", 2);
            Prefs.Flush();
            // Unchanged text shows that the write did not follow the link to its target.
            Assert.Equal("outside", File.ReadAllText(outside));
            Prefs.Reload();
            Assert.Equal(2, Prefs.GetInt("k"));

            // the file itself a folder: set aside, the store starts empty and can be written again
            File.Delete(Prefs.FilePath);
            // The file had to be deleted first, because a folder cannot take a name that a file
            // holds.
            Directory.CreateDirectory(Prefs.FilePath);
            Prefs.Reload();
            Assert.False(Prefs.HasKey("k"));
            Assert.Contains(log.Warnings, w => w.Contains("folder") && w.Contains("set aside"));
            Prefs.SetInt("k", 3);
            Prefs.Flush();
            Prefs.Reload();
            Assert.Equal(3, Prefs.GetInt("k"));
        }
        finally { File.Delete(outside); }
    }

    [Fact]
    public void A_commit_that_cannot_be_written_leaves_the_store_as_it_was()
    {
        Prefs.SetInt("k", 1);
        Prefs.Flush();
        // Commit writes before it returns: the Reload after it reads 2 without a Flush or a frame.
        Assert.True(Prefs.Commit(() => Prefs.SetInt("k", 2)));
        Prefs.Reload();
        Assert.Equal(2, Prefs.GetInt("k"));

        // a file where the data folder belongs makes every write fail
        string saved = DataDir;
        string blocked = DataDir + "-blocked";
        File.WriteAllText(blocked, "x");
        try
        {
            // The path runs through a regular file, so the folder can never be created there.
            Application.SetPersistentDataPath(Path.Combine(blocked, "data"));
            using var log = Log.Capture();
            // Set before the commit and outside it, so a failed commit must not roll it back.
            Prefs.SetString("setting", "on");
            Assert.False(Prefs.Commit(() => Prefs.SetInt("k", 3)));
            // The value falls back to what it was before the commit. Under the new path no k was
            // ever loaded, so that is the default 0, not the 2 saved in the old folder.
            Assert.Equal(0, Prefs.GetInt("k"));
            Assert.Equal("on", Prefs.GetString("setting"));
            // Still dirty because "setting" has not been written, so later flushes try again.
            Assert.True(Prefs.IsDirty);
            Assert.Single(log.Warnings, w => w.Contains("could not be written"));
            Prefs.Flush();
            Assert.Single(log.Warnings, w => w.Contains("could not be written")); // once, not once per frame
        }
        finally
        {
            // The path is static state, so it goes back even when an assertion fails, or later
            // code would keep writing to the blocked place.
            Application.SetPersistentDataPath(saved);
            File.Delete(blocked);
        }
    }
}
