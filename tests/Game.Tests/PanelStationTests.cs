/*
 * Checks the station panels and the revive offer through their buttons and the keyboard. Each test
 * builds its own PanelWorld, opens a panel by SetInfo, Setinfor or the player's death, and then
 * looks at what changed in the profile, the saved preferences, the files on disk or the icons. The
 * data path and the console switch are static, so the tests that change them set them again in a
 * finally.
 */
using DeepMine.Content;
using Strata.Engine;
using Strata.UI.DebugConsole;

namespace Game.Tests;

public sealed class PanelStationTests
{
    /// <summary>
    /// Leaves the player dead, away from the start point and with an empty battery, so that a
    /// refill and a return can be told from no change. Health goes last because losing it opens the
    /// revive offer. Each loss exceeds what is there and stops at 0. Events are cleared so that
    /// tests see only what follows the death.
    /// </summary>
    private static void Die(PanelWorld w)
    {
        w.W.Player.Transform.Position = new Vector3(90f, -20f, -70f);
        w.Stats.ChangeIndex(IndexType.Battery, -1000, false);
        w.Stats.ChangeIndex(IndexType.Health, -1000, false);
        w.Events.Clear();
    }

    [Fact]
    public void Death_opens_the_revive_offer_and_a_reward_refills_health_then_battery_and_brings_the_player_back_once()
    {
        // With "fake" the reward comes inside the click, so no frames are run before the checks.
        using var w = new PanelWorld("fake");
        Die(w);
        Assert.True(w.Panels.Revive.IsVisible());

        w.Panels.ReviveButton.Click();
        var changed = w.Events.OfType<IndexChangeEvent>().Select(e => e.IndexUnit.IndexType).ToList();
        // The exact list also proves that each stat is changed once, health before battery.
        Assert.Equal(new[] { IndexType.Health, IndexType.Battery }, changed);
        Assert.Equal(w.Stat(IndexType.Health).AmoutMax, w.Stat(IndexType.Health).Amount);
        Assert.Equal(w.Stat(IndexType.Battery).AmoutMax, w.Stat(IndexType.Battery).Amount);
        Assert.Equal(GameController.StartPoint, w.W.Player.Transform.Position);
        Assert.False(w.Panels.Revive.IsVisible());

        // a reward that comes once the offer is gone revives nothing
        w.Events.Clear();
        // Called directly because the button is hidden with its panel; the method itself must
        // ignore a reward once the offer has closed.
        w.Panels.Revive.btRevive();
        Assert.Empty(w.Events);
    }

    [Fact]
    public void Without_an_ad_the_revive_offer_stays_and_giving_up_resets_onto_the_next_terrain()
    {
        using var w = new PanelWorld("none");
        Die(w);
        w.Panels.ReviveButton.Click();
        // A few frames pass so that a revive arriving late would be noticed.
        PanelWorld.Frames(5);
        Assert.True(w.Panels.Revive.IsVisible());
        Assert.Equal(0, w.Stat(IndexType.Health).Amount);

        // Read before the click because giving up moves the index on by one from wherever it
        // stands.
        int terrain = w.W.Manager.PlayerProfiler.index_terrain;
        w.Panels.GiveUpButton.Click();
        Assert.Equal(terrain + 1, w.W.Manager.PlayerProfiler.index_terrain);
        Assert.False(w.Panels.Revive.IsVisible());
        Assert.False(w.W.Panel.IsVisible());
        // the profile is wiped at once; the reset scene follows a second later
        Assert.Equal(w.Stat(IndexType.Health).AmoutMax, w.Stat(IndexType.Health).Amount);
    }

    [Fact]
    public void The_save_station_writes_the_profile_and_the_dug_terrain_then_hides()
    {
        using var w = new PanelWorld("none");
        w.Stats.ChangeIndex(IndexType.Dolar, 42);
        w.Inventory.Add(OresType.Iron, 2);
        // Changing stats and ores writes nothing by itself, so the keys found after the click come
        // from the save.
        Assert.False(Prefs.HasKey("index"));

        w.Panels.Save.Setinfor();
        Assert.True(w.Panels.Save.IsVisible());
        w.Panels.SaveButton.Click();
        Assert.False(w.Panels.Save.IsVisible());
        Assert.True(Prefs.HasKey("index") && Prefs.HasKey("inventory") && Prefs.HasKey("i_tr"));
        // Without a terrain slot the profile is still saved and the panel still closes; only the
        // terrain copy is left out, with a warning.
        Assert.Contains(w.W.LogLines.Warnings, l => l.Contains("no terrain save slot"));

        // with a slot the dug terrain is copied into it
        var slot = new GameObject("SaveLoadDiggingMaster").AddComponent<SaveLoadDiggingMaster>();
        // Lets the new component start before the panel uses it.
        PanelWorld.Frames(1);
        Directory.CreateDirectory(ConstantData.diggerDataPath);
        // A marker file: finding it under savePath afterwards shows that the folder's content was
        // copied.
        File.WriteAllText(Path.Combine(ConstantData.diggerDataPath, "chunk.bin"), "x");
        w.Panels.Save.saveLoadDiggingMaster = slot;
        // The first save hid the panel, so it has to be opened again before its button is clicked.
        w.Panels.Save.Setinfor();
        w.Panels.SaveButton.Click();
        Assert.True(File.Exists(Path.Combine(ConstantData.savePath, "chunk.bin")));
    }

    [Fact]
    public void A_save_that_did_not_happen_keeps_the_station_open_and_says_so()
    {
        using var w = new PanelWorld("none");
        w.Stats.ChangeIndex(IndexType.Dolar, 42);
        // a file where the data folder belongs: nothing can be written
        string blocked = w.W.DataDir + "-blocked";
        File.WriteAllText(blocked, "x");
        try
        {
            // The new data path runs through a plain file, so creating the folder fails and the
            // save with it.
            Application.SetPersistentDataPath(Path.Combine(blocked, "data"));
            // The failure is still recorded while the log is off: the "Not saved" warning is found
            // in LogLines below.
            Log.Enabled = false;
            w.Panels.Save.Setinfor();
            w.Panels.SaveButton.Click();
            Log.Enabled = true;
            Assert.True(w.Panels.Save.IsVisible());
            Assert.Equal(SavePanel.FailedText, w.Panels.Save.txStatus!.text);
            Assert.Contains(w.W.LogLines.Warnings, l => l.StartsWith("Not saved", StringComparison.Ordinal) && l.Contains("prefs.json"));

            // the station opened again asks as before; a save that works closes it
            Application.SetPersistentDataPath(w.W.DataDir);
            // Opening resets the status text, so the failure message does not linger into the next
            // attempt.
            w.Panels.Save.Setinfor();
            Assert.Equal(SavePanel.Prompt, w.Panels.Save.txStatus!.text);
            w.Panels.SaveButton.Click();
            Assert.False(w.Panels.Save.IsVisible());
        }
        finally
        {
            // The world is disposed only after this block, so the path points back to its own
            // folder by then.
            Application.SetPersistentDataPath(w.W.DataDir);
            File.Delete(blocked);
        }
    }

    [Fact]
    public void Settings_icons_follow_their_settings_and_a_toggle_out_of_range_is_refused()
    {
        using var w = new PanelWorld("none");
        var units = w.W.Manager.SettingData.SettingUnits;
        var icons = w.Panels.Settings.btNoteSetting;
        // Icons and settings share one index, and icon[0] belongs to the stored value 0, icon[1]
        // to 1.
        for (int i = 0; i < units.Count; i++) Assert.Same(units[i].icon[0], icons[i]!.sprite);

        var sound = w.Panels.SettingButtons[(int)SettingType.Sound];
        sound.Click();
        Assert.Same(units[1].icon[1], icons[1]!.sprite);
        // The click stores the new value at once, without the save station.
        Assert.Equal(1, Prefs.GetInt("Sound"));
        sound.Click();
        Assert.Same(units[1].icon[0], icons[1]!.sprite);
        Assert.Equal(0, Prefs.GetInt("Sound"));
        // The neighbouring icon must not move, which would show a wrong index in the toggle.
        Assert.Same(units[0].icon[0], icons[0]!.sprite);

        // No button leads to index 7, so the method is called directly; it has to warn instead of
        // throwing.
        w.Panels.Settings.btSetting(7);
        Assert.Contains(w.W.LogLines.Warnings, l => l.Contains("no setting 7"));
    }

    [Fact]
    public void Every_close_button_and_Escape_close_the_panels_one_at_a_time_but_never_the_revive_offer()
    {
        using var w = new PanelWorld("none");
        var p = w.Panels;
        p.Sell.SetInfo();
        p.Upgrade.SetInfo();
        p.Save.Setinfor();
        p.Settings.SetInfo();
        // All four panels are open together here, so each needs its own working close button.
        foreach (var close in p.CloseButtons) close.Click();
        Assert.False(p.Sell.IsVisible() || p.Upgrade.IsVisible() || p.Save.IsVisible() || p.Settings.IsVisible());

        p.Sell.SetInfo();
        p.Settings.SetInfo();
        // One press closes one panel: Settings, opened after Sell, goes first and Sell waits for
        // the next press.
        HudTestWorld.Press(KeyCode.Escape);
        Assert.False(p.Settings.IsVisible());
        Assert.True(p.Sell.IsVisible());
        HudTestWorld.Press(KeyCode.Escape);
        Assert.False(p.Sell.IsVisible());

        p.Revive.SetInfo();
        HudTestWorld.Press(KeyCode.Escape);
        Assert.True(p.Revive.IsVisible());
        // Giving up would have moved the terrain index to 1, so 0 shows that Escape did not count
        // as giving up either.
        Assert.Equal(0, w.W.Manager.PlayerProfiler.index_terrain);
    }

    [Fact]
    public void Escape_taken_by_the_open_debug_console_leaves_the_panels_open()
    {
        using var w = new PanelWorld("none");
        // Has to come before Install, which returns null while the console is disabled.
        DebugConsole.IsEnabled = true;
        try
        {
            var view = DebugConsole.Install()!;
            w.Panels.Upgrade.SetInfo();
            view.Open();
            // The first press is used up by the console; only the second reaches the panel.
            HudTestWorld.Press(KeyCode.Escape);
            Assert.False(view.IsOpen);
            Assert.True(w.Panels.Upgrade.IsVisible());
            HudTestWorld.Press(KeyCode.Escape);
            Assert.False(w.Panels.Upgrade.IsVisible());
        }
        finally
        {
            DebugConsole.IsEnabled = false;
        }
    }

    [Fact]
    public void Each_machines_sign_shows_the_icon_of_the_panel_it_opens()
    {
        using var w = new PanelWorld();
        foreach (var (kind, panel) in new (StationKind, Strata.Engine.Component)[]
            { (StationKind.Sell, w.Panels.Sell), (StationKind.Upgrade, w.Panels.Upgrade), (StationKind.Save, w.Panels.Save) })
        {
            // The panels are still closed, so the search has to include inactive objects, which is
            // what true asks for.
            var title = panel.GetComponentsInChildren<Strata.UI.Image>(true).First(i => i.GameObject.Name == "TitleIcon");
            // Checked first so that a missing icon fails here, not as a null reference in the next
            // line.
            Assert.NotNull(title.sprite);
            // Compares the texture object itself: sign and panel must share one picture, not two
            // that look alike.
            Assert.Same(title.sprite!.Texture, StationModels.SignMaterial(kind).MainTexture);
        }
    }
}
