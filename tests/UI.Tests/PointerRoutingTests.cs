/*
 * Tests which UI element a pointer or key reaches, and where canvas scaling and layout place
 * elements for hits and drawing. Tests build elements with the fixture's helpers, send touches or
 * mouse moves, then check click counts, recorded events or rectangles. Pointer positions and
 * GetScreenRect count y from the bottom, while paint commands count it from the top. Later
 * siblings and higher canvases are hit first, and a press stays with its element until it is
 * released.
 */
using Strata.Engine;
using Strata.UI;

namespace UI.Tests;

public class PointerRoutingTests : UiFixture
{
    [Fact]
    public void The_topmost_element_gets_the_pointer_and_the_rest_reaches_the_view()
    {
        var canvas = MakeCanvas();
        var below = ButtonAt(canvas.Transform, "below", 100, 100, 400, 400);
        var above = ButtonAt(canvas.Transform, "above", 300, 300, 400, 400);
        int belowClicks = 0, aboveClicks = 0;
        below.onClick.AddListener(() => belowClicks++);
        above.onClick.AddListener(() => aboveClicks++);

        TouchDown(0, 350, 350); // both overlap here
        Assert.True(UIInput.IsPointerOverUI(0));
        TouchUp(0, 350, 350);
        TouchDown(1, 150, 150); // only the lower one
        TouchUp(1, 150, 150);
        // The overlap tap must count for the upper button alone; the lower one gets only its own
        // tap at (150, 150).
        Assert.Equal(1, aboveClicks);
        Assert.Equal(1, belowClicks);

        Idle();
        TouchDown(2, 1500, 900); // nothing there: the 3D view's
        Assert.False(UIInput.IsPointerOverUI(2));
        TouchUp(2, 1500, 900);
        // Still two clicks in total, so the touch on empty space went to neither button.
        Assert.Equal(2, aboveClicks + belowClicks);
    }

    [Fact]
    public void Pointers_pass_through_non_targets_groups_that_do_not_block_and_hidden_panels()
    {
        var canvas = MakeCanvas();
        var button = ButtonAt(canvas.Transform, "button", 0, 0, 200, 200);
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);

        var label = ImageAt(canvas.Transform, "decor", 0, 0, 200, 200);
        // The image lies exactly over the button, so a click below proves that the pointer passed
        // through it. The later steps cover the button the same way and change one condition at a
        // time.
        label.raycastTarget = false;
        TouchDown(0, 50, 50); TouchUp(0, 50, 50); Idle();
        Assert.Equal(1, clicks);

        var cover = ImageAt(canvas.Transform, "cover", 0, 0, 200, 200);
        var group = cover.GameObject.AddComponent<CanvasGroup>();
        group.blocksRaycasts = false;
        TouchDown(0, 50, 50); TouchUp(0, 50, 50); Idle();
        Assert.Equal(2, clicks);

        group.blocksRaycasts = true;
        TouchDown(0, 50, 50); TouchUp(0, 50, 50); Idle();
        Assert.Equal(2, clicks); // the cover takes it

        var panel = cover.GameObject.AddComponent<UIPanel>();
        panel.Hide(true, false);
        // The cover is still active and its group still blocks, so only the hidden panel can let
        // the next tap through.
        Assert.True(cover.GameObject.ActiveSelf);
        TouchDown(0, 50, 50); TouchUp(0, 50, 50); Idle();
        Assert.Equal(3, clicks);
    }

    [Fact]
    public void A_click_needs_the_release_over_the_same_button_while_press_and_release_always_pair()
    {
        var canvas = MakeCanvas();
        var hold = ButtonAt(canvas.Transform, "jetpack", 0, 0, 200, 200);
        var log = new List<string>();
        hold.onPress.AddListener(() => log.Add("press"));
        hold.onRelease.AddListener(() => log.Add("release"));
        hold.onClick.AddListener(() => log.Add("click"));

        TouchDown(0, 100, 100);
        Assert.True(hold.IsPressed);
        TouchMove(0, 800, 800);
        TouchUp(0, 800, 800);
        // The release comes although the finger left the button, so a held action always ends; the
        // click is left out because the finger came up elsewhere.
        Assert.Equal(new[] { "press", "release" }, log);

        Idle();
        MouseDown(10, 10);
        MouseUp(20, 20);
        // The mouse moves from (10, 10) to (20, 20) but stays over the button, so it is a click,
        // reported after the release.
        Assert.Equal(new[] { "press", "release", "press", "release", "click" }, log);
    }

    [Fact]
    public void A_button_that_is_not_interactable_ignores_pointers_and_is_drawn_dimmed()
    {
        var canvas = MakeCanvas();
        var button = ButtonAt(canvas.Transform, "buy", 0, 0, 200, 100);
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        var normal = Paint().Single(c => c.Kind == Draw2DKind.Rect).Color;

        button.interactable = false;
        TouchDown(0, 50, 50); TouchUp(0, 50, 50); Idle();
        Assert.Equal(0, clicks);
        var dimmed = Paint().Single(c => c.Kind == Draw2DKind.Rect).Color;
        // Both alpha and red must drop, so the dimming darkens the button as well as making it
        // more see-through.
        Assert.True(dimmed.a < normal.a && dimmed.r < normal.r);

        button.interactable = true;
        // The button's own flag is on again; a group on its parent canvas must be enough to switch
        // it off.
        canvas.GameObject.AddComponent<CanvasGroup>().interactable = false;
        TouchDown(0, 50, 50); TouchUp(0, 50, 50); Idle();
        Assert.Equal(0, clicks);
        Assert.False(button.IsInteractable());
    }

    [Fact]
    public void Click_listeners_carry_bound_arguments_and_follow_a_cloned_row()
    {
        var canvas = MakeCanvas();
        var row = Element(canvas.Transform, "row", 0, 0, 400, 100);
        var target = row.AddComponent<ClickTarget>();
        var button = ButtonAt(row.Transform, "button", 0, 0, 100, 100);
        // The target is passed as an argument, not captured by the lambda. That lets cloning point
        // the listener at the copy's own ClickTarget; a captured variable would still lead to the
        // original row.
        button.onClick.AddListener<ClickTarget, int>(target, (t, n) => t.Got.Add(n), 2);

        var copy = EngineObject.Instantiate(row, canvas.Transform);
        // Moved up by 500, so the tap at y 550 can hit only the copy's button.
        copy.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(0, 500);
        TouchDown(0, 50, 550); TouchUp(0, 50, 550);
        Assert.Empty(target.Got);
        Assert.Equal(new[] { 2 }, copy.GetComponent<ClickTarget>()!.Got);
    }

    [Fact]
    public void Drags_reach_the_pressed_element_with_pointer_id_and_y_up_positions()
    {
        var canvas = MakeCanvas();
        var field = ImageAt(canvas.Transform, "touch field", 0, 0, 1920, 1080);
        field.color = Color.clear; // invisible, still a target
        var rec = field.GameObject.AddComponent<PointerRecorder>();
        var button = ButtonAt(canvas.Transform, "dig", 1700, 100, 150, 150);

        TouchDown(3, 500, 200);
        TouchMove(3, 510, 196);
        TouchUp(3, 510, 196);
        Assert.Equal(new[] { "down", "drag", "up" }, rec.Events);
        Assert.All(rec.Data, d => Assert.Equal(3, d.pointerId));
        // Delta is the move since the last event: 510 - 500 = 10 and 196 - 200 = -4, negative
        // because y grows upwards.
        Assert.Equal(new Vector2(10, -4), rec.Data[1].delta);
        Assert.Equal(new Vector2(500, 200), rec.Data[0].position);

        Idle();
        MouseDown(1750, 150); // on the button: the field hears nothing
        MouseUp(1750, 150);
        // Still the three touch events: the button lies above the field and keeps the mouse press
        // to itself.
        Assert.Equal(3, rec.Events.Count);
        MouseDown(100, 100);
        // The mouse reports itself as pointer -1, which keeps it apart from touch ids such as 3.
        Assert.Equal(-1, rec.Data[^1].pointerId);
        // A fully clear image takes pointers but must give no draw command.
        Assert.DoesNotContain(Paint(), c => c.Kind == Draw2DKind.Rect && c.Rect.width == 1920);
    }

    [Fact]
    public void A_higher_canvas_is_hit_first_and_an_overlay_taking_input_releases_held_pointers()
    {
        var low = MakeCanvas(0, "hud");
        var high = MakeCanvas(10, "dialogs");
        // Sits on the canvas, the parent of the image, and would record a press handed up from
        // there. It must stay empty, since the higher canvas covers the same spot.
        var under = low.GameObject.AddComponent<PointerRecorder>();
        ImageAt(low.Transform, "hud image", 0, 0, 500, 500);
        var top = ButtonAt(high.Transform, "dialog button", 0, 0, 500, 500);
        bool released = false;
        top.onRelease.AddListener(() => released = true);

        TouchDown(0, 100, 100);
        Assert.Empty(under.Events);
        Assert.True(top.IsPressed);

        Input.Enabled = false;
        Frame();
        // No touch-up was ever sent: a frame with input switched off must release the held button
        // itself, or it would stay pressed.
        Assert.True(released);
        Assert.False(top.IsPressed);
    }

    [Fact]
    public void Canvas_scales_the_reference_layout_to_the_window()
    {
        var canvas = MakeCanvas();
        Assert.Equal(1f, canvas.ScaleFactor, 4);
        Screen.Width = 1280; Screen.Height = 720;
        Assert.Equal(2f / 3f, canvas.ScaleFactor, 4);
        Screen.Width = 2560; Screen.Height = 1080; // wider: geometric mean of both ratios
        // The ratios are 2560 / 1920 = 1.333 and 1080 / 1080 = 1; the square root of their product
        // is about 1.155.
        Assert.Equal(MathF.Sqrt(2560f / 1920f), canvas.ScaleFactor, 4);

        Screen.Width = 960; Screen.Height = 540;
        var corner = ImageAt(canvas.Transform, "corner", 0, 0, 200, 100);
        corner.rectTransform.Place(new Vector2(1, 1), new Vector2(-20, -20), new Vector2(200, 100));
        // At half scale the 20 unit margin becomes 10 px and the size 100 x 50, so the left edge
        // is 960 - 10 - 100 = 850 and the bottom edge 540 - 10 - 50 = 480.
        Assert.Equal(new Rect(960 - 110, 540 - 60, 100, 50), corner.rectTransform.GetScreenRect());
        var cmd = Paint().Single(c => c.Kind == Draw2DKind.Rect);
        // The same rectangle seen from the top: 540 - 480 - 50 = 10.
        Assert.Equal(new Rect(850, 10, 100, 50), cmd.Rect); // drawn from the top left
    }

    [Fact]
    public void Scale_of_an_element_scales_its_children_about_its_pivot()
    {
        var canvas = MakeCanvas();
        var parent = Element(canvas.Transform, "popup", 100, 100, 200, 200);
        var child = ImageAt(parent.Transform, "name", 0, 0, 100, 100);
        var label = Element(parent.Transform, "label", 0, 0, 100, 40).AddComponent<Text>();
        label.text = "+Coal";
        parent.Transform.LocalScale = Vector3.zero;
        // At zero scale neither the image nor the label may leave a draw command behind.
        Assert.Empty(Paint());
        parent.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
        // pivot is the bottom-left corner of the popup here
        Assert.Equal(new Rect(100, 100, 50, 50), child.rectTransform.GetScreenRect());
    }

    [Fact]
    public void Vertical_list_stacks_active_children_from_the_top()
    {
        var canvas = MakeCanvas();
        var list = Element(canvas.Transform, "rows", 0, 0, 400, 1000);
        var layout = list.AddComponent<VerticalLayoutGroup>();
        layout.spacing = 10;
        layout.padding = new Padding(5, 5, 20, 0);
        var rows = Enumerable.Range(0, 3).Select(i =>
        {
            var r = ImageAt(list.Transform, "row" + i, 0, 0, 50, 100);
            return r;
        }).ToArray();
        rows[1].GameObject.SetActive(false);
        Assert.Equal(new Rect(5, 1000 - 20 - 100, 390, 100), rows[0].rectTransform.GetScreenRect());
        // The inactive middle row takes neither height nor spacing, so the third row sits 10 below
        // the first: 100 + 10 + 100 = 210 under the top padding of 20. Rows keep their height but
        // are stretched to 400 - 5 - 5 = 390 wide.
        Assert.Equal(new Rect(5, 1000 - 20 - 210, 390, 100), rows[2].rectTransform.GetScreenRect());
        Assert.Equal(20 + 100 + 10 + 100, layout.PreferredHeight);
    }

    [Fact]
    public void A_button_key_presses_it_only_while_a_pointer_could_reach_it()
    {
        var canvas = MakeCanvas();
        var button = ButtonAt(canvas.Transform, "jump", 0, 0, 100, 100);
        canvas.GameObject.AddComponent<ButtonKeys>().Bind(InputAction.Button("Jump", "jump", KeyCode.Space), button);
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        // Press and release each get their own BeginFrame and Frame, so the key is seen going down
        // in one frame and up in the next, which makes one full click.
        void Tap()
        {
            Input.PressKey(KeyCode.Space); Input.BeginFrame(); Frame();
            Input.ReleaseKey(KeyCode.Space); Input.BeginFrame(); Frame();
        }
        Tap();
        Assert.Equal(1, clicks);
        // The key binding sits on the canvas and stays active, so the hidden panel on the button
        // must be what stops the second tap.
        button.GameObject.AddComponent<UIPanel>().Hide(true, false);
        Tap();
        Assert.Equal(1, clicks);
    }

    private sealed class ClickTarget : Behaviour
    {
        /// <summary>
        /// Belongs to one component, so a click on the cloned row shows up in the copy's list and
        /// leaves the original's empty.
        /// </summary>
        public readonly List<int> Got = new();
    }
}
