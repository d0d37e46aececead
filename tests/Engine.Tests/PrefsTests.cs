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
        Assert.False(File.Exists(Prefs.FilePath));
        Engine.Step(0.016f);
        Assert.True(File.Exists(Prefs.FilePath));
        Assert.False(File.Exists(Prefs.FilePath + ".tmp"));

        Prefs.Reload();
        Assert.Equal(3, Prefs.GetInt("i_tr"));
        Assert.Equal("[{\"a\":1}]", Prefs.GetString("index"));
        Assert.Equal(0.5f, Prefs.GetFloat("f"));
        Assert.Equal(7, Prefs.GetInt("missing", 7));
        Assert.Equal(0, Prefs.GetInt("index")); // wrong type: default

        Prefs.DeleteAll();
        Engine.Step(0.016f);
        Prefs.Reload();
        Assert.False(Prefs.HasKey("i_tr"));
    }

    [Theory]
    [InlineData("{not json")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"k\":{\"x\":1}}")]
    public void A_corrupt_file_is_set_aside_with_a_warning_and_the_store_starts_fresh(string content)
    {
        Directory.CreateDirectory(DataDir);
        File.WriteAllText(Prefs.FilePath, content);
        using var log = Log.Capture();
        Assert.False(Prefs.HasKey("k"));
        Assert.Contains(log.Warnings, w => w.Contains("set aside"));
        Assert.Single(Directory.GetFiles(DataDir, "prefs.json.corrupt-*"));
        Prefs.SetInt("k", 1);
        Prefs.Flush();
        Prefs.Reload();
        Assert.Equal(1, Prefs.GetInt("k"));
    }
}
