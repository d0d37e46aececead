/*
 * Checks how LaunchOptions reads the command line. Parse returns options even for bad input and
 * collects messages in Problems, so the tests look at both. The data folder can also come from
 * Parse's second argument, and IsWritableDirectory answers with a result and a reason.
 */
using Strata.Desktop;

namespace Desktop.Smoke;

public sealed class LaunchOptionsTests
{
    [Fact]
    public void Every_flag_is_read()
    {
        // -7 is taken as the seed's value despite its dash, and the demo name comes back in lower
        // case.
        var o = LaunchOptions.Parse(new[] { "--headless", "--frames", "12", "--screenshot", "a.png", "--data-dir", "/tmp/d", "--seed", "-7", "--dev", "--demo", "Placeholder" });

        Assert.Empty(o.Problems);
        Assert.True(o.Headless);
        Assert.True(o.Dev);
        Assert.Equal(12, o.Frames);
        Assert.Equal("a.png", o.ScreenshotPath);
        Assert.Equal("/tmp/d", o.DataDir);
        Assert.Equal(-7, o.Seed);
        Assert.Equal("placeholder", o.Demo);
    }

    [Theory]
    [InlineData(new[] { "--frames", "0" }, "--frames")]
    [InlineData(new[] { "--frames", "many" }, "--frames")]
    [InlineData(new[] { "--frames" }, "needs a value")]
    [InlineData(new[] { "--seed", "--headless" }, "needs a value")]
    [InlineData(new[] { "--data-dir=" }, "non-empty")]
    [InlineData(new[] { "--what" }, "unknown flag")]
    [InlineData(new[] { "--headless=no" }, "--headless takes no value, got \"no\"")]
    public void Bad_flags_become_messages_and_the_rest_still_counts(string[] bad, string message)
    {
        // --dev comes last, so Dev shows that reading goes on after the bad flag. It also shows
        // that a flag lacking its value, such as --frames, does not swallow the next flag.
        var o = LaunchOptions.Parse(bad.Concat(new[] { "--dev" }).ToArray());

        Assert.Contains(o.Problems, p => p.Contains(message));
        Assert.True(o.Dev);
    }

    [Fact]
    public void The_environment_gives_the_data_folder_unless_the_flag_does()
    {
        Assert.Equal("/env", LaunchOptions.Parse(Array.Empty<string>(), "/env").DataDir);
        Assert.Equal("/flag", LaunchOptions.Parse(new[] { "--data-dir=/flag" }, "/env").DataDir);
        // A blank environment value counts as not set.
        Assert.Null(LaunchOptions.Parse(Array.Empty<string>(), "  ").DataDir);
    }

    [Fact]
    public void A_folder_that_cannot_be_written_is_refused()
    {
        var dir = Directory.CreateTempSubdirectory("deepmine-opts-").FullName;
        try
        {
            string file = Path.Combine(dir, "file");
            File.WriteAllText(file, "x");
            // Folders that do not exist yet are no obstacle, even two levels deep.
            Assert.True(LaunchOptions.IsWritableDirectory(Path.Combine(dir, "new", "nested"), out _));
            Assert.False(LaunchOptions.IsWritableDirectory(file, out string why));
            Assert.NotEmpty(why);
            // Nothing can be created below a plain file, and the answer is again false, not an
            // exception.
            Assert.False(LaunchOptions.IsWritableDirectory(Path.Combine(file, "below"), out _));
        }
        finally { Directory.Delete(dir, true); }
    }
}
