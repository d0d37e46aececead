/*
 * Plays digging, blasting, saving and resetting in the booted game scene, and measures the ground
 * by casting from a fixed eye point to a fixed target. A longer distance after an edit means that
 * ground was removed. Terrain edits finish asynchronously, so each one is settled before it is
 * measured. Booting the same GameRun again stands for a restart on the data already saved, while a
 * new GameRun belongs to each test.
 */
using Digger;
using Strata.Engine;
using Strata.Terrain;

namespace Game.Integration;

public class MainRoadTests
{
    // A spot off the start pad, looking down at the ground in front of it.
    private static readonly Vector3 Eye = new(82f, 4f, -97f);
    /// <summary>
    /// From 4 up to 0.5 over 4 units of ground, the line of sight slants down for about 5.3 units.
    /// </summary>
    private static readonly Vector3 Target = new(82f, 0.5f, -101f);

    [Fact]
    public void Thrown_dynamite_falls_onto_the_aimed_ground_and_blasts_a_crater()
    {
        using var run = new GameRun();
        run.Boot();
        run.Seconds(1.2f);
        run.Aim(Eye, Target);
        var aimed = GameController.Instance!.DiggerRuntime.hit.Point;
        // Taken before the throw, as the crater is judged by how much farther the same line of
        // sight reaches afterwards.
        float before = GameRun.TerrainDistance(Eye, Target);
        GameController.Instance.OnBoom();
        var stick = EngineObject.FindObjectsOfType<Boom>().Single();
        // The stick deactivates its object when it goes off, so inactivity is the sign of the
        // explosion.
        Assert.True(run.Until(() => !stick.GameObject.ActiveSelf, 6f), "the stick explodes on the ground");
        Assert.True(run.SettleEdits(EngineObject.FindObjectOfType<DiggerMasterRuntime>()!));
        var effect = EngineObject.FindObjectsOfType<Effect>().Single();
        Assert.True(Vector3.Distance(effect.Transform.Position, aimed) < 2f, "the effect shows where the stick touched");
        Assert.True(GameRun.TerrainDistance(Eye, Target) > before + 3f, "a crater where it fell");
    }

    [Fact]
    public void Dig_save_restart_and_reset_keep_what_was_saved_and_then_wipe_it()
    {
        using var run = new GameRun();
        run.Boot();
        Assert.True(run.Until(() => GameController.Instance != null && EngineObject.IsAlive(GameController.Instance), 2f));
        run.Seconds(1.2f); // terrain placed, dig size taken from the shovel stat

        var controller = GameController.Instance!;
        var bridge = controller.DiggerRuntime;
        int shovel = GameRun.Profile.IndexProfile.GetIndexUnit(IndexType.Shovel)!.Amount;
        // The bridge's size is cut to a whole number to compare with the stat. This also proves
        // the 1.2 s wait was long enough for the size to be applied.
        Assert.Equal(shovel, (int)bridge.size);
        Assert.Contains("Không có dữ liệu terrain đã lưu!", run.LogLines.Warnings);

        // Dig once where the camera aims.
        run.Aim(Eye, Target);
        float before = GameRun.TerrainDistance(Eye, Target);
        Assert.True(before > 0f, "the ground is in front of the camera");
        Assert.False(bridge.cannotDigging);
        Assert.True(bridge.Digger());
        var master = EngineObject.FindObjectOfType<DiggerMasterRuntime>()!;
        Assert.True(run.SettleEdits(master));
        // This depth is the reference for the restart: the saved terrain must give it back.
        float dug = GameRun.TerrainDistance(Eye, Target);
        Assert.True(dug > before + 0.5f, $"the dig opened a hole ({before} -> {dug})");

        // Progress, then the application regains focus: profile and terrain are saved.
        GameRun.Profile.IndexProfile.ChangeIndex(IndexType.Dolar, 123);
        GameRun.Profile.InventoryProfile.Add(OresType.Coal, 2);
        // Focus has to be lost first so that the second call is a real regain, which is what
        // triggers the save.
        Engine.SetFocus(false);
        Engine.SetFocus(true);
        run.Seconds(0.05f);
        Assert.Contains("✅ Đã lưu terrain!", run.LogLines.Infos);
        Assert.True(Directory.Exists(ConstantData.savePath));

        // Dig again without saving: the restart must not see this one.
        run.Aim(Eye, Target);
        Assert.True(bridge.Digger());
        Assert.True(run.SettleEdits(master));
        // The unsaved stroke must deepen the hole by over 0.3, well beyond the 0.05 tolerance used
        // after the restart, so the two states can't be confused.
        Assert.True(GameRun.TerrainDistance(Eye, Target) > dug + 0.3f);

        // Restart: the terrain and the profile come back as saved.
        run.Boot();
        run.Seconds(1.2f);
        Assert.Contains("✅ Đã load terrain!", run.LogLines.Infos);
        Assert.Equal(123, GameRun.Profile.IndexProfile.GetIndexUnit(IndexType.Dolar)!.Amount);
        var coal = Assert.Single(GameRun.Profile.InventoryProfile.InventoryInfos);
        Assert.Equal((OresType.Coal, 2), (coal.OresType, coal.Count));
        Assert.Equal(0, GameRun.Profile.index_terrain);
        // A match with the first dig shows both that the save was loaded and that the second
        // stroke was dropped.
        Assert.Equal(dug, GameRun.TerrainDistance(Eye, Target), 0.05f);

        // Reset: the next terrain, an empty store and no terrain folders.
        GameRun.Manager.ResetGame();
        // The reset passes through scene 2 before returning to scene 1. Waiting for each in turn
        // keeps the still active old game scene from passing as the reopened one.
        Assert.True(run.Until(() => SceneManager.ActiveScene.BuildIndex == 2, 3f), "the reset scene opens");
        Assert.True(run.Until(() => SceneManager.ActiveScene.BuildIndex == 1, 3f), "the game scene opens again");
        run.Seconds(1.2f);
        Assert.Equal(1, GameRun.Profile.index_terrain);
        Assert.Empty(Prefs.Keys);
        Assert.False(Directory.Exists(ConstantData.diggerDataPath));
        Assert.False(Directory.Exists(ConstantData.savePath));
        Assert.Equal(0, GameRun.Profile.IndexProfile.GetIndexUnit(IndexType.Dolar)!.Amount);
        Assert.Empty(GameRun.Profile.InventoryProfile.InventoryInfos);
        var manager = DiggerManager.Instance!;
        // The terrain index went from 0 to 1, so the terrain must now stand at the second entry of
        // the position list.
        Assert.Equal(manager.posterrain[1], manager.terrain.Position);
    }
}
