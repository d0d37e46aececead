/*
 * Exercises the debug console from its entry list up to its window. An options object handed to
 * DebugConsole.Load becomes named entries, which the tests find through Entry and then edit by
 * text, step or run, checking the effect on the object or on the game world of a PanelWorld. The
 * console is static and keeps loaded objects between calls, so the tests that need their own
 * starting values call Reset before loading and again in a finally. The window test goes through
 * key presses, typed text and button clicks instead, and switches the console off at its end.
 */
using DeepMine.Content;
using Strata.Engine;
using Strata.UI;
using Strata.UI.DebugConsole;

namespace Game.Tests;

public sealed class PanelDebugConsoleTests
{
    /// <summary>
    /// Supplies a flag, a fraction, a text and a throwing action, kinds of entry that the
    /// DebugOptions list checked below does not have.
    /// </summary>
    private sealed class Faulty
    {
        public bool flag = false;
        public float speed = 1.5f;
        public string label = "a";
        public void Explode() => throw new InvalidOperationException("boom");
    }

    /// <summary>
    /// Reads the list afresh on each call. Single throws when no entry or more than one has the
    /// name, so objects loaded together must not share member names.
    /// </summary>
    private static DebugEntry Entry(string name) => DebugConsole.Entries().Single(e => e.Name == name);

    [Fact]
    public void The_game_options_are_made_once_and_add_to_a_stat_or_the_inventory_with_refusals_left_to_the_profile()
    {
        using var w = new PanelWorld("none");
        var options = DebugConsole.Load(() => new DebugOptions());
        // The second factory's object is not taken: Load hands back the one already held for the
        // type.
        Assert.Same(options, DebugConsole.Load(() => new DebugOptions()));
        // Compares order and count too, so an option added to DebugOptions, or moved, has to be
        // entered here.
        Assert.Equal(new[] { "indexType", "amount", "OresType", "OresAmount", "AddIndexType", "AddOres" }, DebugConsole.Entries().Select(e => e.Name));

        // Names are matched without regard to case, and spaces around a number are accepted.
        Assert.True(Entry("indexType").TrySetText("dolar", out _));
        Assert.True(Entry("amount").TrySetText(" 250 ", out _));
        Assert.True(Entry("AddIndexType").Invoke(out _));
        Assert.Equal(250, w.Money);

        // taking more than there is changes nothing and raises nothing
        Entry("amount").TrySetText("-1000", out _);
        // Emptied so that the check below sees only events of the refused call, which would have
        // left 250 - 1000 = -750.
        w.Events.Clear();
        Entry("AddIndexType").Invoke(out _);
        Assert.Equal(250, w.Money);
        Assert.Empty(w.Events);

        Assert.True(Entry("OresType").TrySetText("Coal", out _));
        Assert.True(Entry("OresAmount").Step(10, out _));
        Assert.True(Entry("AddOres").Invoke(out _));
        Assert.Equal(10, w.Inventory.countItemInventory);
        // The field itself accepts -2; the refusal comes only when the action runs, as a warning,
        // and the count stays at 10.
        Entry("OresAmount").TrySetText("-2", out _);
        Entry("AddOres").Invoke(out _);
        Assert.Equal(10, w.Inventory.countItemInventory);
        Assert.Contains(w.W.LogLines.Warnings, l => l.Contains("must not be negative"));

        // Set and called on the object directly, so the refusal cannot come from the console's
        // text parsing.
        options.indexType = IndexType.BatteryFull;
        options.AddIndexType();
        Assert.Contains(w.W.LogLines.Warnings, l => l.Contains("BatteryFull is not a stat"));
    }

    /// <summary>
    /// 99999999999 is beyond the int maximum of 2147483647 and gets the same message as letters.
    /// "42" is there because .NET's enum parsing takes any number, even one without a name.
    /// Messages are compared by their start, so a row may stop before the list of names does.
    /// </summary>
    [Theory]
    [InlineData("amount", "abc", "amount: \"abc\" is not a whole number")]
    [InlineData("amount", "99999999999", "amount: \"99999999999\" is not a whole number")]
    [InlineData("indexType", "Gold", "indexType: \"Gold\" is not one of Dolar, Battery")]
    [InlineData("indexType", "42", "indexType: \"42\" is not one of")]
    [InlineData("AddOres", "1", "AddOres is an action, not a value")]
    public void Bad_text_for_a_value_is_refused_with_a_message_and_the_value_stays(string name, string text, string message)
    {
        // Load keeps an object it already holds, so without this reset the factory with 7 and
        // Health might not run.
        DebugConsole.Reset();
        try
        {
            DebugConsole.Load(() => new DebugOptions { amount = 7, indexType = IndexType.Health });
            Assert.False(Entry(name).TrySetText(text, out var error));
            Assert.StartsWith(message, error);
            Assert.Equal(7, DebugConsole.Get<DebugOptions>()!.amount);
            Assert.Equal(IndexType.Health, DebugConsole.Get<DebugOptions>()!.indexType);
        }
        finally
        {
            DebugConsole.Reset();
        }
    }

    [Fact]
    public void Steps_wrap_enumerations_flip_flags_and_a_failing_action_becomes_a_message()
    {
        DebugConsole.Reset();
        try
        {
            // Starts on Diamond so that one step forward has to wrap round to Stone, and one step
            // back has to wrap to Diamond again.
            var options = DebugConsole.Load(() => new DebugOptions { OresType = OresType.Diamond });
            var faulty = DebugConsole.Load(() => new Faulty());
            Assert.True(Entry("OresType").Step(1, out _));
            Assert.Equal(OresType.Stone, options.OresType);
            Assert.True(Entry("OresType").Step(-1, out _));
            Assert.Equal(OresType.Diamond, options.OresType);
            Assert.True(Entry("flag").Step(1, out _));
            Assert.True(faulty.flag);
            // The step is added as it is: 1.5 - 10 = -8.5, which a float holds exactly, so no
            // tolerance is needed.
            Assert.True(Entry("speed").Step(-10, out _));
            Assert.Equal(-8.5f, faulty.speed);
            Assert.False(Entry("label").Step(1, out var noSteps));
            Assert.Contains("type a value", noSteps);
            // float parsing accepts "NaN" as a number, so the entry has to refuse it separately.
            Assert.False(Entry("speed").TrySetText("NaN", out _));

            using var log = Log.Capture();
            // Invoke turns the exception into false and a text made of the entry's name, the
            // exception type and its message.
            Assert.False(Entry("Explode").Invoke(out var error));
            Assert.Equal("Explode failed: InvalidOperationException: boom", error);
        }
        finally
        {
            DebugConsole.Reset();
        }
    }

    [Fact]
    public void The_console_window_opens_on_its_key_lists_every_entry_and_applies_typed_values()
    {
        using var w = new PanelWorld("none");
        // Install gives null while the console is disabled, so the switch has to be on before
        // AddDevTools for View to exist.
        DebugConsole.IsEnabled = false;
        Assert.Null(DebugConsole.Install());
        DebugConsole.IsEnabled = true;
        try
        {
            PanelsBuilder.AddDevTools();
            var view = DebugConsole.View!;
            Assert.Same(view, DebugConsole.Install());
            Assert.False(view.IsOpen);
            HudTestWorld.Press(DebugConsole.ToggleKey);
            Assert.True(view.IsOpen);
            var buttons = view.GetComponentsInChildren<Button>();
            Assert.Contains(buttons, b => b.GetComponentInChildren<Text>()!.text == "Run");

            // type into amount: Return applies, bad text is refused with its reason shown
            view.BeginEdit(Entry("amount"));
            // The backspace removes the x, leaving "-12". The hook is disposed after one frame, so
            // the text is typed only once.
            using (Engine.AddHook(EngineStage.Input, () => Input.AddText("-1x\b2"), 0)) PanelWorld.Frames(1);
            Assert.Same(Entry("amount").Target, view.EditingEntry!.Target);
            // Return is held for one frame and released for another, so that the press ends before
            // the next edit begins.
            Input.PressKey(KeyCode.Return);
            PanelWorld.Frames(1);
            Input.ReleaseKey(KeyCode.Return);
            PanelWorld.Frames(1);
            Assert.Null(view.EditingEntry);
            Assert.Equal(-12, DebugConsole.Get<DebugOptions>()!.amount);
            view.BeginEdit(Entry("amount"));
            Assert.False(view.Apply("twelve"));
            Assert.Contains("is not a whole number", view.Status);
            Assert.Equal(-12, DebugConsole.Get<DebugOptions>()!.amount);

            // the step buttons change the value and its row shows the new one in the same frame
            Text Field(string entry) => view.Transform.Find("Window")!.Find("Rows")!.Find(entry)!.GetComponentsInChildren<Text>()[1];
            // Captions repeat from row to row, so the button is picked by its parent's name as
            // well; it must stay a direct child of the row.
            Button Step(string entry, string caption) =>
                view.GetComponentsInChildren<Button>().Single(b => b.Transform.Parent!.Name == entry && b.GetComponentInChildren<Text>()!.text == caption);
            for (int i = 0; i < 5; i++) Step("OresType", ">").Click();
            Step("OresAmount", "+10").Click();
            PanelWorld.Frames(1);
            Assert.Equal((OresType.Gold, 10), (DebugConsole.Get<DebugOptions>()!.OresType, DebugConsole.Get<DebugOptions>()!.OresAmount));
            Assert.Equal(("Gold", "10"), (Field("OresType").text, Field("OresAmount").text));

            // the run button of AddOres, clicked as a pointer would
            DebugConsole.Get<DebugOptions>()!.OresType = OresType.Stone;
            DebugConsole.Get<DebugOptions>()!.OresAmount = 2;
            // AddIndexType and AddOres each have a Run button, and AddOres is the last entry. An
            // action listed after it would make this pick the wrong button.
            var run = view.GetComponentsInChildren<Button>().Where(b => b.GetComponentInChildren<Text>()!.text == "Run").Last();
            run.Click();
            Assert.Equal(2, w.Inventory.countItemInventory);
            Assert.Equal("AddOres done.", view.Status);

            HudTestWorld.Press(DebugConsole.ToggleKey);
            Assert.False(view.IsOpen);

            // the texture probe's line names the ground the camera looks at
            PanelWorld.Frames(2);
            var overlay = EngineObject.FindObjectOfType<DevOverlay>()!;
            Assert.StartsWith("texture: name: Rock | index: 0", overlay.Line);
        }
        finally
        {
            // The switch is static and would otherwise stay on for later tests.
            DebugConsole.IsEnabled = false;
        }
    }
}
