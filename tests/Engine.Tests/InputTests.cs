/*
 * Tests input in the order the engine needs it: PressKey and ReleaseKey queue events, BeginFrame
 * turns them into this frame's key state, and InputStack.Process then asks the registered
 * consumers by priority. Small fake consumers log or pass on what they read, so the tests can
 * compare who was asked and what each saw. Key state and the stack are static, so registrations
 * are disposed at the end of a test.
 */
using Strata.Engine;

namespace EngineLayerTests;

/// <summary>Key edges, the action table and the consumer stack.</summary>
public sealed class InputTests : EngineTestBase
{
    private static readonly InputAction Fire = InputAction.Button("Fire", "fire", KeyCode.F, KeyCode.Return);
    private static readonly InputAction Walk = InputAction.Direction("Walk", "walk",
        new[] { KeyCode.W, KeyCode.UpArrow }, new[] { KeyCode.S, KeyCode.DownArrow }, new[] { KeyCode.A, KeyCode.LeftArrow }, new[] { KeyCode.D, KeyCode.RightArrow });

    /// <summary>Records what it read each frame; answers "handled" while <see cref="Modal"/> is set.</summary>
    private sealed class Reader(string name, List<string> log, bool take = false) : IInputConsumer
    {
        public bool Modal;

        public bool HandleInput(InputContext input)
        {
            // Take uses the press up for the consumers below, while Pressed only looks at it.
            bool pressed = take ? input.Take(Fire) : input.Pressed(Fire);
            // Blocked is tested first, so a blocked reader logs that and not a missing press.
            log.Add($"{name}:{(input.Blocked ? "blocked" : pressed ? "fire" : "-")}");
            return Modal;
        }
    }

    private static void Frame()
    {
        // Has to run before Process, or the consumers would read the previous frame's keys.
        Input.BeginFrame();
        InputStack.Process();
    }

    [Fact]
    public void A_tap_inside_one_frame_is_down_and_held_for_that_frame_and_up_in_the_next()
    {
        Input.PressKey(KeyCode.F);
        Input.ReleaseKey(KeyCode.F);
        // Both events are waiting here, yet the release is held back one frame. The three frames
        // read down and held, then up, then nothing, so a fast tap is not lost.
        Input.BeginFrame();
        Assert.True(Input.GetKeyDown(KeyCode.F) && Input.GetKey(KeyCode.F) && !Input.GetKeyUp(KeyCode.F));
        Input.BeginFrame();
        Assert.True(!Input.GetKeyDown(KeyCode.F) && !Input.GetKey(KeyCode.F) && Input.GetKeyUp(KeyCode.F));
        Input.BeginFrame();
        Assert.False(Input.GetKeyUp(KeyCode.F));
    }

    [Fact]
    public void Consumers_are_asked_topmost_first_a_taken_press_stops_there_and_handled_blocks_the_rest()
    {
        var log = new List<string>();
        var hud = new Reader("hud", log, take: true);
        var player = new Reader("player", log);
        var panel = new Reader("panel", log);
        // Added in a different order from the one they are asked in, so the result must come from
        // the priorities.
        using var a = InputStack.Add(player, InputPriority.Player);
        using var b = InputStack.Add(hud, InputPriority.Hud);
        using var c = InputStack.Add(panel, InputPriority.Panel);

        Input.PressKey(KeyCode.Return);
        Frame();
        // The panel only looks, so the press reaches the hud, which takes it; the player is still
        // asked but finds none.
        Assert.Equal(new[] { "panel:fire", "hud:fire", "player:-" }, log);

        log.Clear();
        panel.Modal = true;
        // Fire is bound to both keys, so a new press of F fires again in the frame that releases
        // Return.
        Input.ReleaseKey(KeyCode.Return);
        Input.PressKey(KeyCode.F);
        Frame();
        // The panel logs its own read before it answers "handled"; those below are still called,
        // but with blocked input.
        Assert.Equal(new[] { "panel:fire", "hud:blocked", "player:blocked" }, log);
        Assert.Same(panel, InputStack.HandledBy);

        log.Clear();
        // The using declaration disposes this registration again at the end, so a second Dispose
        // must do no harm.
        c.Dispose();
        Frame();
        // F is still held down but was pressed in an earlier frame, so there is no new press to
        // read.
        Assert.Equal(new[] { "hud:-", "player:-" }, log);
    }

    [Fact]
    public void Direction_actions_read_as_a_vector_of_at_most_unit_length_and_nothing_when_blocked()
    {
        // A value no direction can have, so a reader that was not called cannot pass the checks.
        Vector2 seen = Vector2.one * 9f;
        var reader = new VectorReader(v => seen = v);
        using var _ = InputStack.Add(reader, InputPriority.Player);
        Input.PressKey(KeyCode.W);
        // Up and right from two different key sets add to (1, 1), of length 1.414, which is scaled
        // to about 0.707 on each axis.
        Input.PressKey(KeyCode.RightArrow);
        Frame();
        Assert.Equal(1f, seen.magnitude, 4);
        Assert.True(seen.x > 0.7f && seen.y > 0.7f);
        // Both keys are still held. The reader is called below the modal consumer and must be
        // given zero, not the last direction.
        using (InputStack.Add(new Modal(), InputPriority.Panel))
        {
            Frame();
            Assert.Equal(Vector2.zero, seen);
        }
    }

    private sealed class VectorReader(Action<Vector2> seen) : IInputConsumer
    {
        public bool HandleInput(InputContext input)
        {
            seen(input.Vector(Walk));
            return false;
        }
    }

    private sealed class Modal : IInputConsumer
    {
        public bool HandleInput(InputContext input) => true;
    }

    [Fact]
    public void Help_texts_are_made_from_the_bindings_and_a_key_may_do_only_one_thing()
    {
        Assert.Equal("W A S D / arrows", Walk.KeyText);
        Assert.Equal("F / Enter", Fire.KeyText);
        // The hint names just the first binding, where KeyText lists them all.
        Assert.Equal("F", Fire.Hint);
        var hold = InputAction.HoldButton("Fly", "fly", KeyCode.LeftShift);
        Assert.Equal(("Left Shift (hold)", "Shift"), (hold.KeyText, hold.Hint));
        Assert.Equal("left click", InputAction.Button("Pick", "pick", KeyCode.Mouse0).KeyText);
        Assert.Equal("mouse drag", InputAction.PointerAction("Look", "look", "mouse drag").KeyText);

        var table = new ActionTable();
        table.Add(Fire);
        table.Add(Walk);
        Assert.Equal(new[] { ("F / Enter", "fire"), ("W A S D / arrows", "walk") }, table.HelpLines());
        // Return already belongs to Fire, so the new name does not help.
        Assert.Throws<ArgumentException>(() => table.Add(InputAction.Button("Jump", "jump", KeyCode.Return)));
        // This one has no keys at all, so the repeated name alone must be refused.
        Assert.Throws<ArgumentException>(() => table.Add(InputAction.Button("Fire", "again")));
    }

    [Fact]
    public void A_consumer_that_throws_is_logged_and_the_others_still_run()
    {
        using var capture = Log.Capture();
        var log = new List<string>();
        // Placed above the player, so it throws first; the player's entry shows that the loop went
        // on and that a throw does not count as handled.
        using var a = InputStack.Add(new Thrower(), InputPriority.Panel);
        using var b = InputStack.Add(new Reader("player", log), InputPriority.Player);
        Frame();
        Assert.Equal(new[] { "player:-" }, log);
        Assert.Contains(capture.Errors, l => l.Contains("Thrower"));
    }

    private sealed class Thrower : IInputConsumer
    {
        public bool HandleInput(InputContext input) => throw new InvalidOperationException("broken");
    }
}
