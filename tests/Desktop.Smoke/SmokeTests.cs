/*
 * Runs the real program through AppProcess with various flags and environments, and judges it from
 * outside: by exit code, output, the screenshot and which folders exist. Windowed tests read the
 * screenshot's pixels back, while headless tests cover clean exits, bad flags and the choice of
 * data folder. Whatever the runs write is aimed at a temporary folder made for each test case and
 * deleted in Dispose. Exit code 2 stands for a run refused at the start, and 1 for a screenshot
 * that failed later.
 */
namespace Desktop.Smoke;

/// <summary>The real program, started as a user would.</summary>
public sealed class SmokeTests : IDisposable
{
    private readonly string _temp = Directory.CreateTempSubdirectory("deepmine-smoke-").FullName;

    public void Dispose()
    {
        // A file that is still locked leaves the folder behind instead of failing the test.
        try { Directory.Delete(_temp, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>
    /// A new dictionary on each call, so a test can add its own variables without changing another
    /// run's.
    /// </summary>
    private Dictionary<string, string> Env() => new() { ["XDG_DATA_HOME"] = Path.Combine(_temp, "xdg") };

    // the game's first seconds are a loading screen (a bar on black): few colours, but not blank
    [DisplayTheory]
    [InlineData(null, 3)]
    [InlineData("placeholder", 200)]
    [InlineData("terrain", 200)]
    [InlineData("widgets", 16)]
    public void The_window_shows_a_picture_that_is_not_blank(string? demo, int minColours)
    {
        string shot = Path.Combine(_temp, "shot.png");
        var args = new List<string> { "--frames", "120", "--screenshot", shot, "--data-dir", Path.Combine(_temp, "data") };
        // Without a demo name the flag is left out and the game itself starts.
        if (demo != null) args.AddRange(new[] { "--demo", demo });
        var r = AppProcess.Run(args, TimeSpan.FromSeconds(120), Env());

        // Checked before the exit code, so that a hang is reported as a hang, along with the
        // errors so far.
        Assert.False(r.TimedOut, "the program did not quit after 120 frames\n" + r.Errors);
        Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}\n{r.Output}\n{r.Errors}");
        Assert.True(File.Exists(shot), "no screenshot was written\n" + r.Output + r.Errors);

        var (w, h, pixels) = Png.Read(shot);
        Assert.Equal((1280, 720), (w, h));
        // Pixels per distinct colour, largest first: the list's length is the number of colours,
        // and its first item is the area of the commonest one.
        var counts = pixels.GroupBy(p => p).Select(g => g.Count()).OrderByDescending(c => c).ToList();
        Assert.True(counts.Count >= minColours, $"only {counts.Count} distinct colours: the picture looks blank");
        // Of 1280 x 720 = 921,600 pixels, more than 18,432 must differ from the commonest colour.
        // This catches an almost empty picture that a few stray colours would get past the count
        // above.
        Assert.True(counts[0] < pixels.Length * 0.98, "one colour covers more than 98% of the picture");
    }

    [DisplayTheory]
    [InlineData("placeholder")]
    public void A_screenshot_that_cannot_be_written_when_it_is_taken_fails_the_run_with_one_line(string demo)
    {
        // passes the check before the start (its folder can be written), fails at the write
        string shot = Path.Combine(_temp, "shot.png");
        // The link itself lies in the writable temporary folder, but a write follows it into
        // /proc, where no folder or file can be created.
        File.CreateSymbolicLink(shot, "/proc/deepmine-no/x.png");
        var r = AppProcess.Run(new[] { "--frames", "20", "--screenshot", shot, "--demo", demo, "--data-dir", Path.Combine(_temp, "data") },
            TimeSpan.FromSeconds(120), Env());

        Assert.Equal(1, r.ExitCode);
        // Other errors may be printed, but just one line may speak of the screenshot, and it must
        // name the path given on the command line.
        var line = Assert.Single(r.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries), l => l.Contains("screenshot"));
        Assert.Contains(shot, line);
    }

    [DisplayTheory]
    [InlineData("placeholder")]
    public void The_picture_is_not_mirrored(string demo)
    {
        // the placeholder's red marker stands on +X, right of the camera's line of sight
        string shot = Path.Combine(_temp, "hand.png");
        var r = AppProcess.Run(new[] { "--frames", "20", "--screenshot", shot, "--demo", demo, "--data-dir", Path.Combine(_temp, "data") },
            TimeSpan.FromSeconds(120), Env());
        Assert.True(r.ExitCode == 0 && File.Exists(shot), $"exit code {r.ExitCode}\n{r.Output}\n{r.Errors}");

        var (w, _, pixels) = Png.Read(shot);
        double sumX = 0;
        int count = 0;
        for (int i = 0; i < pixels.Length; i++)
        {
            // Red is in bits 16 to 23, green in 8 to 15 and blue in the lowest 8; the masks drop
            // anything above. For example 0xFFC81E14 gives 200, 30, 20, which counts as red below.
            int red = (int)(pixels[i] >> 16) & 255, green = (int)(pixels[i] >> 8) & 255, blue = (int)pixels[i] & 255;
            // Pixels are stored row by row, so the remainder is the column: with a width of 1280,
            // index 2000 is column 720 of the second row.
            if (red > 120 && green < 50 && blue < 50) { sumX += i % w; count++; }
        }
        // This must come before the mean: with no red pixels the division gives NaN, and the next
        // check would wrongly blame mirroring.
        Assert.True(count > 200, $"the red marker was not found ({count} red pixels)");
        // The marker's mean column must lie past 704 of 1280, clearly right of the centre at 640;
        // a mirrored picture would put it left of the centre.
        Assert.True(sumX / count > w * 0.55, $"the red +X marker is at x = {sumX / count:F0} of {w}: the picture is mirrored");
    }

    public static TheoryData<string[], string?> HeadlessRuns => new()
    {
        { new[] { "--headless", "--frames", "300" }, null },
        { new[] { "--headless", "--frames", "60", "--demo", "terrain" }, null },
        { new[] { "--headless", "--frames", "60", "--demo", "widgets" }, null },
    };

    [Theory]
    [MemberData(nameof(HeadlessRuns))]
    public void Headless_runs_exit_cleanly(string[] args, string? expectedMessage)
    {
        var all = args.Concat(new[] { "--data-dir", Path.Combine(_temp, "data") });
        var r = AppProcess.Run(all, TimeSpan.FromSeconds(90), Env());

        Assert.False(r.TimedOut, "the program did not quit\n" + r.Errors);
        Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}\n{r.Output}\n{r.Errors}");
        if (expectedMessage != null) Assert.Contains(expectedMessage, r.Output + r.Errors);
    }

    // Every bad flag: one line naming the flag and the value, exit code 2, and nothing run or written.
    public static TheoryData<string[], string> BadFlags => new()
    {
        { new[] { "--headless", "--frames", "-1" }, "--frames" },
        { new[] { "--headless", "--frames", "0" }, "--frames" },
        { new[] { "--headless", "--frames", "abc" }, "--frames" },
        { new[] { "--headless", "--frames", "73786976294838206464" }, "--frames" },
        { new[] { "--headless", "--frames" }, "--frames" },
        { new[] { "--headless", "--frames", "10", "--seed", "abc" }, "--seed" },
        { new[] { "--headless", "--frames", "10", "--seed", "99999999999" }, "--seed" },
        { new[] { "--headless", "--frames", "10", "--bogus" }, "--bogus" },
        { new[] { "--headless", "--frames", "10", "--demo", "nope" }, "--demo" },
        { new[] { "--headless", "--frames", "10", "--screenshot", "x.png" }, "--screenshot" },
        { new[] { "--frames", "10", "--screenshot", "/proc/deepmine-no/x.png" }, "--screenshot" },
        { new[] { "--frames", "10", "--screenshot", "/tmp" }, "--screenshot" },
        { new[] { "--headless", "--frames", "10", "--data-dir=" }, "--data-dir" },
        { new[] { "--headless=no", "--frames", "10" }, "--headless" },
    };

    /// <summary>
    /// The long --frames value is 2 to the power 66, too big for 64 bits and zero if it wrapped;
    /// the --seed value 99999999999 is too big for 32 bits.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadFlags))]
    public void A_bad_flag_is_one_line_and_exit_code_2_with_nothing_run(string[] args, string flag)
    {
        string data = Path.Combine(_temp, "data");
        // A case that tests --data-dir keeps its own flag, so that no second, valid one is added
        // to it.
        var all = args.Any(a => a.StartsWith("--data-dir", StringComparison.Ordinal)) ? args : args.Concat(new[] { "--data-dir", data });
        var r = AppProcess.Run(all, TimeSpan.FromSeconds(60), Env());

        Assert.Equal(2, r.ExitCode);
        // A single line also rules out a stack trace or usage text after the message.
        var line = Assert.Single(r.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("error: ", line);
        Assert.Contains(flag, line);
        Assert.False(Directory.Exists(data), "the data folder was made: something ran");
    }

    [Fact]
    public void An_unusable_data_folder_is_refused_and_the_default_is_not_touched()
    {
        string file = Path.Combine(_temp, "not-a-folder");
        // A plain file stands where the folder should be, so the folder can be neither opened nor
        // created.
        File.WriteAllText(file, "x");
        var r = AppProcess.Run(new[] { "--headless", "--frames", "30", "--data-dir", file }, TimeSpan.FromSeconds(90), Env());

        Assert.Equal(2, r.ExitCode);
        Assert.Contains("--data-dir", r.Errors);
        Assert.Contains("not-a-folder", r.Errors);
        // The default folder is looked up under the redirected XDG_DATA_HOME, so a silent fallback
        // would show here.
        Assert.False(Directory.Exists(Path.Combine(_temp, "xdg", "DeepMine")), "the default data folder was used");

        var env = Env();
        // The same bad path now comes from the environment; the message must name the variable,
        // since the user gave no flag to correct.
        env["DEEPMINE_DATA_DIR"] = file;
        r = AppProcess.Run(new[] { "--headless", "--frames", "30" }, TimeSpan.FromSeconds(90), env);
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("DEEPMINE_DATA_DIR", r.Errors);
    }

    [Fact]
    public void Without_a_display_the_program_asks_for_one_or_headless_and_exits()
    {
        var env = Env();
        // Both the X11 and the Wayland variable are blanked, because either could lead the program
        // to the display of the desktop running the tests.
        env["DISPLAY"] = "";
        env["WAYLAND_DISPLAY"] = "";
        var r = AppProcess.Run(new[] { "--frames", "30", "--data-dir", Path.Combine(_temp, "data") }, TimeSpan.FromSeconds(60), env);

        Assert.False(r.TimedOut, "the program ran on without a display");
        Assert.NotEqual(0, r.ExitCode);
        var line = Assert.Single(r.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("--headless", line);
        Assert.Contains("display", line);
        // The display has to be checked before the data folder is created.
        Assert.False(Directory.Exists(Path.Combine(_temp, "data")), "the data folder was made");
    }

    [Fact]
    public void The_data_folder_comes_from_the_environment_when_no_flag_is_given()
    {
        // The test does not create this folder, so finding it at the end shows that the program
        // did.
        string dir = Path.Combine(_temp, "from-env");
        var env = Env();
        env["DEEPMINE_DATA_DIR"] = dir;
        var r = AppProcess.Run(new[] { "--headless", "--frames", "10", "--dev" }, TimeSpan.FromSeconds(90), env);

        Assert.Equal(0, r.ExitCode);
        Assert.Contains(dir, r.Output);
        Assert.True(Directory.Exists(dir));
    }
}
