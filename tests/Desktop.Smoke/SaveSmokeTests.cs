/*
 * Starts the real program on a data folder that already holds a mismatched or damaged save, then
 * checks the exit code, standard error and what is left on disk. xUnit builds a new instance for
 * each test case, so each gets its own temporary folder, which Dispose removes. The save has to be
 * written before Run is called, because Run starts the program on that folder and returns its
 * result.
 */
namespace Desktop.Smoke;

/// <summary>The real program on a damaged or foreign save, without --dev: the player is told, and nothing good is lost.</summary>
public sealed class SaveSmokeTests : IDisposable
{
    private readonly string _temp = Directory.CreateTempSubdirectory("deepmine-save-smoke-").FullName;
    private string Data => Path.Combine(_temp, "data");
    private string PrefsFile => Path.Combine(Data, "prefs.json");

    public void Dispose()
    {
        // Cleanup is best effort: a file still in use or without access rights must not turn a
        // passed test into a failed one.
        try { Directory.Delete(_temp, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>
    /// XDG_DATA_HOME is moved into the temporary folder too, so a run that fell back to the default
    /// data folder would not reach the real user's saves.
    /// </summary>
    private AppProcess.Result Run(params string[] args) =>
        AppProcess.Run(args.Concat(new[] { "--data-dir", Data }), TimeSpan.FromSeconds(90),
            new Dictionary<string, string> { ["XDG_DATA_HOME"] = Path.Combine(_temp, "xdg") });

    [Fact]
    public void A_seed_that_is_not_the_saves_is_refused_naming_both_and_nothing_is_written()
    {
        Directory.CreateDirectory(Data);
        // Compared as a whole after the run, so even a rewrite with the same values in another
        // layout fails the test.
        const string stored = "{\"i_tr\":{\"i\":2},\"seed\":{\"i\":5}}";
        File.WriteAllText(PrefsFile, stored);

        var r = Run("--headless", "--frames", "10", "--seed", "6");
        Assert.Equal(2, r.ExitCode);
        var line = Assert.Single(r.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("--seed 6", line);
        Assert.Contains("seed 5", line);
        Assert.Equal(stored, File.ReadAllText(PrefsFile));
        // prefs.json is still alone in the folder: no slot, temporary file or backup was put
        // beside it.
        Assert.Equal(new[] { PrefsFile }, Directory.GetFileSystemEntries(Data));

        // The same save starts with its own seed, which shows that the mismatch caused the refusal
        // and not the save's content.
        Assert.Equal(0, Run("--headless", "--frames", "10", "--seed", "5").ExitCode);
    }

    // damage, and the name the line on standard error must hold
    public static TheoryData<string, string> Damage => new()
    {
        { "prefs entry null", "prefs.json" },
        { "prefs not JSON", "prefs.json" },
        { "prefs a folder", "prefs.json" },
        { "stat field bad", "\"index\"" },
        { "inventory count negative", "\"inventory\"" },
        { "seed a text", "\"seed\"" },
        { "slot leftover file", "DiggerSave.tmp" },
        { "slot of another save", "DiggerSave" },
        { "chunk file corrupt", "chunk_1_1_1.svx" },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void Damage_to_the_save_is_reported_on_standard_error_without_dev(string what, string named)
    {
        Directory.CreateDirectory(Data);
        string slot = Path.Combine(Data, "DiggerSave");
        // An intact entry set beside the damaged one in four of the cases; the last check looks
        // for it to show that one bad entry does not cost the others.
        string good = "\"Music\":{\"i\":1}";
        switch (what)
        {
            case "prefs entry null": File.WriteAllText(PrefsFile, $"{{{good},\"i_tr\":null}}"); break;
            case "prefs not JSON": File.WriteAllText(PrefsFile, "{not json"); break;
            case "prefs a folder": Directory.CreateDirectory(PrefsFile); break;
            // Doubled braces stand for single ones, and the value is JSON text inside JSON. The
            // file reads {"Music":{"i":1},"index":{"s":"[{\"i\":0,\"a\":\"x\"}]"}}.
            case "stat field bad": File.WriteAllText(PrefsFile, $"{{{good},\"index\":{{\"s\":\"[{{\\\"i\\\":0,\\\"a\\\":\\\"x\\\"}}]\"}}}}"); break;
            case "inventory count negative": File.WriteAllText(PrefsFile, $"{{{good},\"inventory\":{{\"s\":\"[{{\\\"ot\\\":1,\\\"c\\\":-50}}]\"}}}}"); break;
            case "seed a text": File.WriteAllText(PrefsFile, $"{{{good},\"seed\":{{\"s\":\"abc\"}}}}"); break;
            // The leftover lies beside the slot folder, not in it.
            case "slot leftover file": File.WriteAllText(slot + ".tmp", "x"); break;
            case "slot of another save":
                Directory.CreateDirectory(slot);
                File.WriteAllText(Path.Combine(slot, "save.generation"), "7");
                break;
            case "chunk file corrupt":
                Directory.CreateDirectory(Path.Combine(slot, "Terrain"));
                File.WriteAllText(Path.Combine(slot, "Terrain", "chunk_1_1_1.svx"), "not a chunk");
                break;
        }

        // long enough for the game scene, where the terrain slot is loaded
        var r = Run("--headless", "--frames", "1500");
        // Damage is a warning and the run goes on to exit code 0, unlike the refused seed with its
        // 2.
        Assert.Equal(0, r.ExitCode);
        var lines = r.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // One line must hold the prefix, the name and the data path together; further lines are
        // allowed.
        Assert.Contains(lines, l => l.StartsWith("warning: ", StringComparison.Ordinal) && l.Contains(named) && l.Contains(Data));
        // Whitespace is stripped because the program may save the file in another layout: "Music":
        // { "i": 1 } still matches. The other cases write no such entry.
        if (what is "prefs entry null" or "stat field bad" or "inventory count negative" or "seed a text")
            Assert.Contains(good, File.ReadAllText(PrefsFile).Replace(" ", "").Replace("\n", "").Replace("\r", ""));
    }
}
