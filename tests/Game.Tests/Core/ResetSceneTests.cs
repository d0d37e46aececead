/*
 * Runs the game through its reset scene in a GameTestWorld and checks what is cleared and what
 * survives: bus listeners, terrain folders, stored progress and attribution records. Each test
 * starts the manager, reaches the reset scene either by loading it directly or through ResetGame,
 * then advances the engine until the game scene is active. Scenes, events, records and Prefs are
 * all reached through static members, so a test creates its world first and disposes it last.
 */
using System.Diagnostics;
using DeepMine.Content;
using Strata.Engine;
using Strata.Services.Ads;
using Strata.Services.Attribution;
using Tervalo.Core.Runtime.EventManager;
using Xunit.Abstractions;
using Zelt.Ads;

namespace Game.Tests.Core;

public class ResetSceneTests(ITestOutputHelper output)
{
    /// <summary>
    /// Counts the events that reach it, so a listener dropped from the bus shows as a count that
    /// stays at 0.
    /// </summary>
    private sealed class Listener { public int Heard; public void On(IndexChangeEvent e) => Heard++; }

    [Fact]
    public void The_reset_scene_clears_the_bus_and_both_folders_then_opens_the_game()
    {
        using var world = new GameTestWorld();
        world.StartManager();
        Directory.CreateDirectory(Path.Combine(ConstantData.diggerDataPath, "Terrain"));
        Directory.CreateDirectory(ConstantData.savePath + ".old");
        var listener = new Listener();
        EventManager.Instance.AddListener<IndexChangeEvent>(listener.On);
        // Loading the scene directly bypasses ResetGame, so the clearing checked below is the work
        // of the scene itself.
        SceneManager.LoadNow(GameScenes.Reset);
        Engine.Step(GameTestWorld.Frame);
        EventManager.Instance.Raise(new IndexChangeEvent(new IndexUnit()));
        Assert.Equal(0, listener.Heard);
        Assert.Equal(1, EventManager.Instance.DelegateLookupCount); // the kept manager's revenue listener
        // One frame is enough to clear the bus but not to leave the scene; the game scene has to
        // follow within a second.
        Assert.Equal(GameScenes.Reset, SceneManager.ActiveScene.BuildIndex);
        Assert.True(Engine.RunUntil(() => SceneManager.ActiveScene.BuildIndex == GameScenes.Game, 1f, GameTestWorld.Frame));
        Assert.False(Directory.Exists(ConstantData.diggerDataPath));
        Assert.False(Directory.Exists(ConstantData.savePath + ".old"));
    }

    [Fact]
    public void Every_paid_impression_reaches_attribution_once_across_any_number_of_resets()
    {
        using var world = new GameTestWorld();
        AttributionSdk.Reset(new AttributionSettings { Record = true, WriteToFile = false });
        var manager = world.StartManager();
        int sent = 0;
        void Impression()
        {
            sent++;
            // The revenue is the running number of the impression, so the records must read 1, 2,
            // 3 and so on. A second listener would repeat a number and a lost one would leave a
            // gap.
            EventManager.Instance.Raise(new AdsRevPaidEvent { info = new AdInfo { Revenue = sent }, adsType = AdsType.Banner, adUnitId = "u" });
            Assert.Equal(Enumerable.Range(1, sent).Select(i => (double)i), AttributionSdk.Records.Select(r => r.Revenue));
        }

        Impression();
        // Each round raises one impression in the reset scene and one in the reopened game, which
        // makes 1 + 3 * 2 = 7 in the end.
        for (int reset = 0; reset < 3; reset++)
        {
            manager.ResetGame();
            Assert.True(Engine.RunUntil(() => SceneManager.ActiveScene.BuildIndex == GameScenes.Reset, 2f, GameTestWorld.Frame));
            Engine.Step(GameTestWorld.Frame); // the reset scene has cleared the bus
            Impression();
            Assert.True(Engine.RunUntil(() => SceneManager.ActiveScene.BuildIndex == GameScenes.Game, 2f, GameTestWorld.Frame));
            Impression();
        }
    }

    [Fact]
    public void A_reset_asked_twice_moves_on_by_one_terrain()
    {
        using var world = new GameTestWorld();
        var manager = world.StartManager();
        GameTestWorld.Profile.IndexProfile.ChangeIndex(IndexType.Dolar, 5);
        manager.ResetGame();
        // No frame runs between the two calls, so the second arrives while the first reset is
        // still under way. The terrain index must go from 0 to 1, not to 2.
        manager.ResetGame();
        Assert.Equal(1, GameTestWorld.Profile.index_terrain);
        Assert.Equal(0, GameTestWorld.Profile.IndexProfile.GetIndexUnit(IndexType.Dolar)!.Amount);
        Assert.True(Engine.RunUntil(() => SceneManager.ActiveScene.BuildIndex == GameScenes.Reset, 2f, GameTestWorld.Frame));
        Assert.True(Engine.RunUntil(() => SceneManager.ActiveScene.BuildIndex == GameScenes.Game, 2f, GameTestWorld.Frame));
        Assert.Equal(1, GameTestWorld.Profile.index_terrain);
        Assert.Empty(Prefs.Keys);
    }

    [Fact]
    public void A_folder_that_cannot_be_deleted_is_reported_and_the_game_still_opens()
    {
        using var world = new GameTestWorld();
        world.StartManager();
        string locked = Path.Combine(ConstantData.diggerDataPath, "Terrain", "0_0_0.chunk");
        Directory.CreateDirectory(Path.GetDirectoryName(locked)!);
        File.WriteAllText(locked, "x");
        // Setting the immutable flag needs both the tool and the right to use it. Without them the
        // test ends early and passes, leaving only a note in the output.
        if (!Chattr("+i", locked))
        {
            output.WriteLine("chattr is not available here: the undeletable-folder case is not exercised.");
            return;
        }
        try
        {
            SceneManager.LoadNow(GameScenes.Reset);
            Assert.True(Engine.RunUntil(() => SceneManager.ActiveScene.BuildIndex == GameScenes.Game, 1f, GameTestWorld.Frame));
            Assert.Contains(world.LogLines.Warnings, w => w.Contains("could not be deleted"));
        }
        finally
        {
            // Runs before the world is disposed, even after a failed assertion; while the flag is
            // set the file cannot be deleted.
            Chattr("-i", locked);
        }
    }

    /// <summary>
    /// Gives true only for exit code 0. A missing program surfaces as a Win32Exception and counts
    /// as false.
    /// </summary>
    private static bool Chattr(string flag, string path)
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo("chattr", $"{flag} \"{path}\"") { RedirectStandardError = true, UseShellExecute = false });
            if (p == null) return false;
            p.WaitForExit(5000);
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }
}
