/*
 * Drives InputFeeder from a fake window and reads the outcome from the static Input class. A test
 * fills FakeWindow with what one poll should find (queued keys, held state, button events), calls
 * Feed once per frame and checks down, held and up. Engine state is static, so it is reset before
 * and after each test.
 */
using Raylib_cs;
using Strata.Desktop.Platform;
using Strata.Engine;
using EVector2 = Strata.Engine.Vector2;

namespace Desktop.Smoke;

/// <summary>The feeder's reading of the window, with a stand-in for the window library.</summary>
public sealed class InputFeederTests : IDisposable
{
    /// <summary>One poll of the window: what its queue, state and button events hold.</summary>
    private sealed class FakeWindow : IWindowInput
    {
        /// <summary>
        /// Holds the window library's key numbers, not KeyCode values; the tests convert with Rl.
        /// </summary>
        public readonly Queue<int> Keys = new();
        public readonly HashSet<int> KeysDown = new();
        public readonly bool[] Buttons = new bool[3];
        /// <summary>
        /// Number of events for each button since the last poll.
        /// </summary>
        public readonly int[] Presses = new int[3], Releases = new int[3];
        /// <summary>
        /// False plays a window that cannot report button events, which leaves the feeder with
        /// IsMouseButtonDown alone.
        /// </summary>
        public bool HasEvents = true;

        /// <summary>
        /// 0 means the queue is empty, so the feeder can read until it gets 0.
        /// </summary>
        public int NextKeyPressed() => Keys.Count > 0 ? Keys.Dequeue() : 0;
        public int NextCharPressed() => 0;
        public bool IsKeyDown(int key) => KeysDown.Contains(key);
        public bool IsMouseButtonDown(int button) => Buttons[button];
        public EVector2 MousePosition => new(10f, 20f);
        public EVector2 Wheel => EVector2.zero;
        public int ScreenHeight => 100;

        /// <summary>
        /// Reading uses the counts up, so an event set by a test reaches just one Feed.
        /// </summary>
        public bool ReadButtonEvents(Span<int> presses, Span<int> releases)
        {
            Presses.CopyTo(presses);
            Releases.CopyTo(releases);
            Array.Clear(Presses);
            Array.Clear(Releases);
            return HasEvents;
        }
    }

    private readonly FakeWindow _window = new();
    private readonly InputFeeder _feeder;

    public InputFeederTests()
    {
        Engine.Reset();
        _feeder = new InputFeeder(_window);
    }

    public void Dispose() => Engine.Reset();

    private static int Rl(KeyCode key) => (int)InputFeeder.ToRaylib(key);

    /// <summary>(down this frame, held, up this frame) of a key.</summary>
    private static (bool, bool, bool) State(KeyCode key) => (Input.GetKeyDown(key), Input.GetKey(key), Input.GetKeyUp(key));

    [Fact]
    public void A_key_pressed_and_released_between_two_polls_is_down_for_one_frame()
    {
        // KeysDown stays empty, so only the queue knows of the press. The feeder has to hold the
        // key for one full frame and report the release in the next.
        _window.Keys.Enqueue(Rl(KeyCode.F)); // in the queue, but up again in the state
        _feeder.Feed();
        Assert.Equal((true, true, false), State(KeyCode.F));
        _feeder.Feed();
        Assert.Equal((false, false, true), State(KeyCode.F));
        _feeder.Feed();
        Assert.Equal((false, false, false), State(KeyCode.F));
    }

    [Fact]
    public void A_held_key_goes_down_once_stays_held_and_goes_up_when_the_window_lets_go()
    {
        _window.Keys.Enqueue(Rl(KeyCode.LeftShift));
        _window.KeysDown.Add(Rl(KeyCode.LeftShift));
        _feeder.Feed();
        Assert.Equal((true, true, false), State(KeyCode.LeftShift));
        // With nothing new in the queue, the held state must keep the key down without a second
        // down event.
        for (int i = 0; i < 3; i++)
        {
            _feeder.Feed();
            Assert.Equal((false, true, false), State(KeyCode.LeftShift));
        }
        _window.KeysDown.Clear();
        _feeder.Feed();
        Assert.Equal((false, false, true), State(KeyCode.LeftShift));
    }

    [Fact]
    public void A_click_between_two_polls_comes_from_the_button_events_as_one_frame_down_and_a_touch()
    {
        // Buttons[0] stays false, so the click exists only as counts. They are gone after the
        // first Feed, and the second one still has to deliver the release.
        _window.Presses[0] = 1;
        _window.Releases[0] = 1;
        _feeder.Feed();
        Assert.Equal((true, true, false), State(KeyCode.Mouse0));
        Assert.Equal(TouchPhase.Began, Input.GetTouch(0).phase);
        // The window measures y from the top: 20 in a window 100 high is 80 from the bottom.
        Assert.Equal(new EVector2(10f, 80f), Input.GetTouch(0).position); // y up
        _feeder.Feed();
        Assert.Equal((false, false, true), State(KeyCode.Mouse0));
        Assert.Equal(TouchPhase.Ended, Input.GetTouch(0).phase);
        _feeder.Feed();
        Assert.Equal(0, Input.TouchCount);
    }

    /// <summary>
    /// The three arrays of a row have one entry per frame and must be equally long. Two clicks
    /// within one poll merge into one press. A press event alone does not count: the held state or
    /// a release has to follow soon, and in the last row the release comes five frames later, so
    /// nothing reaches the game.
    /// </summary>
    public static TheoryData<string, bool[], int[], int[], int> Clicks => new()
    {
        // frames of (state down, press events, release events) → how many presses reach the game
        { "seen by the state alone", new[] { true, true, false }, new[] { 1, 0, 0 }, new[] { 0, 0, 1 }, 1 },
        { "press event before the state shows it", new[] { false, true, false }, new[] { 1, 0, 0 }, new[] { 0, 0, 1 }, 1 },
        { "press event in one frame, its release in the next", new[] { false, false, false }, new[] { 1, 0, 0 }, new[] { 0, 1, 0 }, 1 },
        { "two clicks between the same two polls", new[] { false, false, false }, new[] { 2, 0, 0 }, new[] { 2, 0, 0 }, 1 },
        { "a press outside whose release never comes", new[] { false, false, false, false, false, false }, new[] { 1, 0, 0, 0, 0, 0 }, new[] { 0, 0, 0, 0, 0, 1 }, 0 },
    };

    [Theory]
    [MemberData(nameof(Clicks))]
    public void Button_events_and_state_together_give_each_click_once(string what, bool[] down, int[] presses, int[] releases, int expected)
    {
        int got = 0;
        for (int f = 0; f < down.Length; f++)
        {
            _window.Buttons[0] = down[f];
            _window.Presses[0] = presses[f];
            _window.Releases[0] = releases[f];
            _feeder.Feed();
            if (Input.GetMouseButtonDown(0)) got++;
        }
        // Idle frames give a release that was put off time to come out before the button is
        // checked.
        for (int f = 0; f < 3; f++) _feeder.Feed();
        Assert.True(expected == got, $"{what}: {got} presses, expected {expected}");
        Assert.False(Input.GetMouseButton(0));
    }

    [Fact]
    public void Without_button_events_the_buttons_follow_the_window_state()
    {
        _window.HasEvents = false;
        _window.Buttons[1] = true;
        _feeder.Feed();
        Assert.Equal((true, true, false), State(KeyCode.Mouse1));
        _window.Buttons[1] = false;
        _feeder.Feed();
        Assert.Equal((false, false, true), State(KeyCode.Mouse1));
    }

    [Fact]
    public void Losing_focus_lets_go_of_held_keys_and_buttons()
    {
        _window.KeysDown.Add(Rl(KeyCode.W));
        _window.Buttons[0] = true;
        _feeder.Feed();
        // The window still reports W and the button as down here, so letting go has to come from
        // this call. The touch ends as Canceled, unlike the Ended of a normal release.
        _feeder.ReleaseAll();
        Assert.Equal(TouchPhase.Canceled, Input.GetTouch(0).phase);
        // Moves to the next frame without Feed, which would read the held state from the window
        // again.
        Input.BeginFrame();
        Assert.False(Input.GetKey(KeyCode.W));
        Assert.False(Input.GetMouseButton(0));
    }

    [Fact]
    public void Window_keys_translate_both_ways()
    {
        Assert.Equal(KeyCode.F1, InputFeeder.Translate(KeyboardKey.F1));
        Assert.Equal(KeyboardKey.Grave, InputFeeder.ToRaylib(KeyCode.BackQuote));
        // The keypad's Enter key has no KeyCode in the translation and gives None.
        Assert.Equal(KeyCode.None, InputFeeder.Translate(KeyboardKey.KpEnter));
    }
}
