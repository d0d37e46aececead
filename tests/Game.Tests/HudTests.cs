/*
 * Checks the HUD panel and its screen layout by driving a whole game scene through simulated
 * frames and reading back stats, object states and label texts. Each test case gets a HudTestWorld
 * of its own, which is disposed afterwards. The panel ignores presses until isUpdate is set, so
 * tests call StartHud before they rely on it. They then change a stat, the aim or the player, call
 * a panel method or press a key, and run frames before reading what is refreshed per frame.
 */
using Strata.Engine;
using Strata.Physics;
using Strata.Tweening;
using Strata.UI;

namespace Game.Tests;

/// <summary>The HUD panel: start-up, dig button, jetpack drain, dynamite, depth, station zones, dialog and keys.</summary>
public sealed class HudTests : IDisposable
{
    private readonly HudTestWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Start-up outlasts the 52 frames run before StartHud: 2 at first, 2 inside Press and 48 for
    /// 0.8 s, about 0.87 s in all. Presses in that time must neither cost battery nor cause an
    /// exception.
    /// </summary>
    [Fact]
    public void Comes_up_after_its_start_up_and_ignores_presses_that_arrive_before()
    {
        HudTestWorld.Frames(2);
        Assert.False(_w.Panel.isUpdate);
        Assert.False(_w.Panel.IsVisible());
        int battery = _w.Stat(IndexType.Battery).Amount;
        _w.Panel.OnDigger();
        _w.Panel.Boom();
        HudTestWorld.Press(HudBuilder.DigKey);
        Assert.Equal(battery, _w.Stat(IndexType.Battery).Amount);
        // Exceptions the engine catches while stepping do not reach the test, so the list is
        // checked and printed on failure.
        Assert.True(Engine.CaughtExceptions.Count == 0, string.Join("\n", Engine.CaughtExceptions));

        _w.Seconds(0.8f);
        Assert.False(_w.Panel.isUpdate);
        _w.StartHud();
        Assert.True(_w.Panel.IsVisible());
        Assert.Same(_w.Bridge, _w.Panel._diggerRuntime);
        Assert.Equal(_w.Manager.GameConfig.time_jetpack, _w.Panel.timeJectPack);
        Assert.Same(_w.Stat(IndexType.Battery), _w.Panel.batteryIndexUnit);
        Assert.Equal(battery.ToString(), _w.Hud.BatteryBar.indexText!.text);
        Assert.Equal(1f, _w.Hud.BatteryBar.fill!.fillAmount, 3);
        Assert.Equal("0m", _w.Panel.txDistance!.text);
    }

    /// <summary>
    /// OnDigger takes effect within the call, so no frame runs before the checks. With battery B
    /// and cost c, the direct call leaves B - c and the key press B - 2c.
    /// </summary>
    [Fact]
    public void A_dig_strokes_the_shovel_plays_its_sound_and_costs_battery()
    {
        _w.StartHud();
        Assert.Equal(1f, _w.Panel.btDigger!.alpha);
        int before = _w.Stat(IndexType.Battery).Amount;
        _w.Panel.OnDigger();
        Assert.Equal(before - _w.Manager.GameConfig.reduce_battery, _w.Stat(IndexType.Battery).Amount);
        Assert.Equal(1, _w.Played(SoundType.Digger));

        // the dig key does the same while the button is shown
        HudTestWorld.Press(HudBuilder.DigKey);
        Assert.Equal(before - 2 * _w.Manager.GameConfig.reduce_battery, _w.Stat(IndexType.Battery).Amount);
    }

    /// <summary>
    /// Two reasons for refusal are tried in turn: no terrain under the aim, then an empty battery.
    /// The second must leave health alone, unlike the dig that empties the battery.
    /// </summary>
    [Fact]
    public void Refused_digs_change_nothing_and_the_button_dims_while_digging_is_impossible()
    {
        _w.StartHud();
        _w.LookUp();
        HudTestWorld.Frames(2);
        Assert.Equal(0.2f, _w.Panel.btDigger!.alpha);
        int before = _w.Stat(IndexType.Battery).Amount;
        _w.Panel.OnDigger();
        Assert.Equal(before, _w.Stat(IndexType.Battery).Amount);

        _w.LookDown();
        HudTestWorld.Frames(2);
        Assert.Equal(1f, _w.Panel.btDigger.alpha);
        _w.Stat(IndexType.Battery).Amount = 0;
        _w.Panel.OnDigger();
        Assert.Equal(0, _w.Stat(IndexType.Battery).Amount);
        Assert.Equal(_w.Stat(IndexType.Health).AmoutMax, _w.Stat(IndexType.Health).Amount);
        Assert.Equal(0, _w.Played(SoundType.Digger));
    }

    /// <summary>
    /// The dig empties the battery and takes 75 health, stopping at 0. 200 leaves 125 and 76 leaves
    /// 1, so the player lives; 75 leaves exactly 0, which counts as dead, and 30 ends at 0 instead
    /// of -45.
    /// </summary>
    [Theory]
    [InlineData(200, 125, true)]
    [InlineData(76, 1, true)]
    [InlineData(75, 0, false)]
    [InlineData(30, 0, false)]
    public void An_emptied_battery_costs_75_health_and_refills_and_returns_the_player_while_alive(int health, int healthAfter, bool survives)
    {
        _w.StartHud();
        _w.Player.Transform.Position = new Vector3(90f, -5f, -90f);
        _w.Stat(IndexType.Health).Amount = health;
        _w.Stat(IndexType.Battery).Amount = 1;
        // The cost is set above the single unit left, so the test does not depend on the asset's
        // value and the battery must stop at 0, not at -4.
        _w.Manager.GameConfig.reduce_battery = 5;

        _w.Panel.OnDigger();

        Assert.Equal(healthAfter, _w.Stat(IndexType.Health).Amount);
        var battery = _w.Stat(IndexType.Battery);
        if (survives)
        {
            Assert.Equal(battery.AmoutMax, battery.Amount);
            Assert.Equal(GameController.StartPoint, _w.Player.Transform.Position);
        }
        else
        {
            Assert.Equal(0, battery.Amount);
            Assert.Equal(new Vector3(90f, -5f, -90f), _w.Player.Transform.Position);
            // dead: later presses do nothing
            _w.Panel.OnDigger();
            Assert.Equal(0, _w.Stat(IndexType.Health).Amount);
            Assert.Equal(1, _w.Played(SoundType.Digger));
        }
    }

    /// <summary>
    /// The checks fall between drain ticks: nothing is taken after 0.5 periods, one unit after 1.1
    /// and the second after 2.2. Reaching 0 switches the jetpack off, without the health cost of an
    /// emptying dig.
    /// </summary>
    [Fact]
    public void The_jetpack_drains_one_battery_unit_per_period_and_stops_at_an_empty_battery_without_costing_health()
    {
        _w.StartHud();
        float period = _w.Panel.timeJectPack;
        Assert.True(period > 0f);
        _w.Stat(IndexType.Battery).Amount = 2;
        _w.Panel.JetPack(true);
        Assert.True(_w.Player.isFlying);

        _w.Seconds(period * 0.5f);
        Assert.Equal(2, _w.Stat(IndexType.Battery).Amount);
        _w.Seconds(period * 0.6f);
        Assert.Equal(1, _w.Stat(IndexType.Battery).Amount);
        _w.Seconds(period * 1.1f);
        Assert.Equal(0, _w.Stat(IndexType.Battery).Amount);
        Assert.False(_w.Panel.isJetPack);
        Assert.False(_w.Player.isFlying);
        Assert.Equal(_w.Stat(IndexType.Health).AmoutMax, _w.Stat(IndexType.Health).Amount);

        // at an empty battery the jetpack still lifts until the first drain tick
        _w.Panel.JetPack(true);
        // The battery is still 0. Flight lasts through 0.5 periods and has ended by 1.1, so the
        // empty battery counts at the tick, not at the press.
        _w.Seconds(period * 0.5f);
        Assert.True(_w.Player.isFlying);
        _w.Seconds(period * 0.6f);
        Assert.False(_w.Player.isFlying);
    }

    /// <summary>
    /// The call with false comes first to show that only entering a pause ends the flight. No frame
    /// runs afterwards, so the jetpack must stop within SetPause itself.
    /// </summary>
    [Fact]
    public void A_pause_ends_the_jetpack()
    {
        _w.StartHud();
        _w.Panel.JetPack(true);
        Engine.SetPause(false);
        Assert.True(_w.Player.isFlying);
        Engine.SetPause(true);
        Assert.False(_w.Panel.isJetPack);
        Assert.False(_w.Player.isFlying);
    }

    /// <summary>
    /// The height is divided by ten and cut toward zero, so -9.99 prints 0m without a minus sign
    /// and -57.9 gives -5. Rounding down would give -1 and -6.
    /// </summary>
    [Theory]
    [InlineData(1.5f, "0m")]
    [InlineData(-9.99f, "0m")]
    [InlineData(-10f, "-1m")]
    [InlineData(-57.9f, "-5m")]
    [InlineData(23f, "2m")]
    public void Depth_is_whole_tens_truncated_toward_zero(float y, string expected)
    {
        Assert.Equal(expected, InGamePanel.DepthText(y));
        _w.StartHud();
        _w.Player.Transform.Position = new Vector3(82f, y, -82f);
        HudTestWorld.Frames(1);
        Assert.Equal(expected, _w.Panel.txDistance!.text);
    }

    /// <summary>
    /// The refusals are tried one at a time: no sticks with terrain aimed at, seen by the absence
    /// of a Boom object, then two sticks with nothing aimed at, seen by the unchanged count.
    /// </summary>
    [Fact]
    public void Dynamite_throws_a_stick_only_with_one_left_and_a_terrain_point_aimed()
    {
        _w.StartHud();
        var dynamite = _w.Stat(IndexType.Dynamite);
        dynamite.Amount = 0;
        _w.Panel.Boom();
        Assert.Empty(EngineObject.FindObjectsOfType<Boom>());

        dynamite.Amount = 2;
        _w.LookUp();
        HudTestWorld.Frames(2);
        _w.Panel.Boom();
        Assert.Equal(2, dynamite.Amount);
    }

    /// <summary>
    /// The sell and upgrade zones are 2 wide with centres 1.5 apart, so they share x from 0.5 to 1.
    /// The player's capsule has radius 0.4: at x 0 it touches the first alone, at 0.75 both, and at
    /// 1.5, spanning 1.1 to 1.9, the second alone.
    /// </summary>
    [Fact]
    public void Station_zones_set_the_open_button_and_leaving_any_zone_clears_it()
    {
        _w.StartHud();
        var root = new GameObject("Pad");
        var sell = Zone(root, "Computure", new Vector3(0f, 50f, 0f));
        var upgrade = Zone(root, "Tool", new Vector3(1.5f, 50f, 0f));
        var plain = Zone(root, "Untagged", new Vector3(40f, 50f, 0f));
        HudBuilder.MarkStations(root.Transform);
        Assert.Equal(btMapType.Sell, sell.GetComponent<btMap>()!.btMapType);
        Assert.Equal(btMapType.Upgrade, upgrade.GetComponent<btMap>()!.btMapType);
        Assert.Null(plain.GetComponent<btMap>());
        HudTestWorld.Frames(2);
        Assert.False(_w.Panel.btOpen!.ActiveSelf);

        MovePlayer(new Vector3(0f, 49.5f, 0f));
        Assert.Equal(btMapType.Sell, _w.Panel.btMapType);
        Assert.True(_w.Panel.btOpen.ActiveSelf);
        MovePlayer(new Vector3(0.75f, 49.5f, 0f)); // inside both
        MovePlayer(new Vector3(1.5f, 49.5f, 0f)); // left the first, still in the second
        // Leaving the first zone clears the type although the player still stands in the second;
        // no new entry into that one follows to set it again.
        Assert.Equal(btMapType.None, _w.Panel.btMapType);
        Assert.False(_w.Panel.btOpen.ActiveSelf);

        _w.Panel.btMap(); // nothing to open
        Assert.True(Engine.CaughtExceptions.Count == 0, string.Join("\n", Engine.CaughtExceptions));
    }

    /// <summary>
    /// Each call starts the three seconds afresh: called again at 2 s, the dialog is still open at
    /// 4.9 s and closed at 5.1 s. Scaled time stands still here, so the countdown must use unscaled
    /// time.
    /// </summary>
    [Fact]
    public void The_full_inventory_dialog_stays_three_seconds_after_the_last_call_even_at_time_scale_0()
    {
        _w.StartHud();
        var dialog = _w.Panel.dialogFullInventory!;
        Assert.False(dialog.ActiveSelf);
        Time.TimeScale = 0f;
        _w.Panel.DialogFullInventory();
        Assert.True(dialog.ActiveSelf);
        _w.Seconds(2f);
        _w.Panel.DialogFullInventory();
        _w.Seconds(2.9f);
        Assert.True(dialog.ActiveSelf);
        _w.Seconds(0.2f);
        Assert.False(dialog.ActiveSelf);
        Time.TimeScale = 1f;
    }

    [Fact]
    public void Keys_click_their_buttons_only_while_a_pointer_could_reach_them()
    {
        _w.StartHud();
        Assert.True(_w.Hud.Dig.IsReachable());
        Assert.False(_w.Hud.Open.IsReachable()); // hidden outside a station zone

        // a panel with its dimming background covers the HUD
        var cover = new GameObject("Cover");
        // The cover is configured while inactive, so its start settings are in place before it
        // comes alive. Without an animation, one frame after Show or Hide is enough.
        cover.SetActive(false);
        cover.Transform.SetParent(_w.Registry.Transform, false);
        cover.AddComponent<RectTransform>().Stretch();
        var panel = cover.AddComponent<UIPanel>();
        panel.useBackground = true;
        panel.visibleAtStart = false;
        panel.animation = PanelAnimation.None;
        cover.SetActive(true);
        panel.Show(true);
        HudTestWorld.Frames(1);
        Assert.False(_w.Hud.Dig.IsReachable());
        int before = _w.Stat(IndexType.Battery).Amount;
        HudTestWorld.Press(HudBuilder.DigKey);
        Assert.Equal(before, _w.Stat(IndexType.Battery).Amount);

        panel.Hide(true);
        HudTestWorld.Frames(1);
        HudTestWorld.Press(HudBuilder.DigKey);
        Assert.Equal(before - _w.Manager.GameConfig.reduce_battery, _w.Stat(IndexType.Battery).Amount);
    }

    [Fact]
    public void The_jetpack_key_holds_the_huds_jetpack_control()
    {
        _w.StartHud();
        var key = _w.Player.GameObject.AddComponent<PlayerKeys>();
        HudBuilder.Connect(_w.Hud, _w.Camera.Transform, key);
        // The key stays down until ReleaseKey, as a held control needs; Press would let go after
        // one frame. Key changes apply at the start of the next frame, hence a frame before each
        // check.
        Input.PressKey(GameActions.Jetpack.Keys[0]);
        HudTestWorld.Frames(1);
        Assert.True(_w.Panel.isJetPack);
        Assert.True(_w.Player.isFlying);
        Input.ReleaseKey(GameActions.Jetpack.Keys[0]);
        HudTestWorld.Frames(1);
        Assert.False(_w.Panel.isJetPack);
        Assert.False(_w.Player.isFlying);
    }

    private static GameObject Zone(GameObject root, string tag, Vector3 position)
    {
        var zone = new GameObject(tag + " zone") { Tag = tag, Layer = Layers.Ignore_Raycast };
        zone.Transform.SetParent(root.Transform, false);
        zone.Transform.Position = position;
        var box = zone.AddComponent<BoxCollider>();
        box.Size = new Vector3(2f, 2f, 2f);
        box.IsTrigger = true;
        return zone;
    }

    /// <summary>
    /// Moves body and transform together so that they agree on the position, then runs three frames
    /// so the trigger events have arrived when the caller checks.
    /// </summary>
    private void MovePlayer(Vector3 feet)
    {
        _w.Player.rb!.Position = feet;
        _w.Player.Transform.Position = feet;
        HudTestWorld.Frames(3);
    }
}

/// <summary>The HUD's layout in 16:9 windows.</summary>
public sealed class HudLayoutTests : IDisposable
{
    private readonly HudTestWorld _w = new();

    /// <summary>
    /// Screen is static, so its size is put back after each case, even a failed one.
    /// </summary>
    public void Dispose()
    {
        Screen.Width = 1280;
        Screen.Height = 720;
        _w.Dispose();
    }

    [Theory]
    [InlineData(480, 320)]
    [InlineData(960, 540)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void The_help_hint_stays_clear_of_the_inventory_counter(int width, int height)
    {
        // The field initialiser has already built the world at the earlier size; the new one takes
        // hold in the frames run before the rectangles are read.
        Screen.Width = width;
        Screen.Height = height;
        _w.StartHud();
        HudTestWorld.Frames(1);
        var counter = _w.Hud.InventoryBar.GetComponent<RectTransform>()!.GetScreenRect()!.Value;
        var hint = ControlsHelp.HintRect();
        // Screen rectangles measure y upward from the bottom, the hint downward from the top, so
        // the edge is flipped: in a 720-pixel window an edge at 100 becomes 620.
        float counterTop = height - counter.yMax; // in the drawing frame, y down
        Assert.True(hint.yMax <= counterTop, $"the hint ({hint}) reaches down to {hint.yMax}, over the counter starting at {counterTop}");
    }

    [Theory]
    [InlineData(960, 540)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1440)]
    public void Every_button_lies_on_screen_apart_from_the_others_and_a_click_at_its_centre_reaches_it(int width, int height)
    {
        Screen.Width = width;
        Screen.Height = height;
        _w.StartHud();
        _w.Panel.btMapType = btMapType.Sell; // shows the open button
        HudTestWorld.Frames(1);
        var hud = _w.Hud;
        var buttons = new[] { hud.Dig, hud.Jump, hud.Jetpack, hud.Dynamite, hud.Open, hud.Settings };
        var rects = buttons.Select(b => b.GetComponent<RectTransform>()!.GetScreenRect()!.Value).ToArray();
        var screen = new Rect(0f, 0f, width, height);
        for (int i = 0; i < buttons.Length; i++)
        {
            var r = rects[i];
            Assert.True(r.xMin >= 0f && r.yMin >= 0f && r.xMax <= screen.xMax && r.yMax <= screen.yMax, $"{buttons[i].Name} at {r} leaves the {width}x{height} screen");
            Assert.True(buttons[i].IsReachable(), $"{buttons[i].Name} is covered");
            for (int j = i + 1; j < buttons.Length; j++)
            {
                var o = rects[j];
                // Rectangles overlap only if they do so on both axes; the strict comparisons let
                // neighbours share an edge.
                bool overlap = r.xMin < o.xMax && o.xMin < r.xMax && r.yMin < o.yMax && o.yMin < r.yMax;
                Assert.False(overlap, $"{buttons[i].Name} overlaps {buttons[j].Name}");
            }
        }
        // the joystick and the stat panel are on screen too
        var stick = hud.Joystick.GetComponent<RectTransform>()!.GetScreenRect()!.Value;
        Assert.True(stick.xMin >= 0f && stick.yMin >= 0f);
        // nothing is hidden under the bottom banner's strip: a 90-pixel banner at 96 dpi
        float strip = Strata.Services.Ads.AdViewLayout.LeaderboardHeight * Screen.Dpi / 96f;
        // The lower edge is yMin, as y grows upward. The strip scales with the display: 90 pixels
        // at 96 dpi become 135 at 144 dpi.
        Assert.True(stick.yMin >= strip, $"the joystick at {stick} dips under the {strip}-pixel banner strip");
        foreach (var b in buttons)
        {
            var tag = b.Transform.Find("Key")!.GetComponent<RectTransform>()!.GetScreenRect()!.Value;
            // The key label can reach below its button, so the lower of the two edges decides.
            float bottom = MathF.Min(tag.yMin, b.GetComponent<RectTransform>()!.GetScreenRect()!.Value.yMin);
            Assert.True(bottom >= strip, $"{b.Name} or its key dips under the {strip}-pixel banner strip");
        }
        var bar = hud.HealthBar.GetComponent<RectTransform>()!.GetScreenRect()!.Value;
        Assert.True(bar.yMax <= height && bar.xMin >= 0f);
    }
}
