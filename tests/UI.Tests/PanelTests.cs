/*
 * Tests showing and hiding UI panels, and the shared dimming backgrounds that a UI manager lends
 * them. A panel is judged three ways: by isVisible, by what Paint draws and by what a raycast
 * hits, since these change at different moments during an animation. On Show, a panel with
 * useBackground takes the first background from the manager's queue, or a new copy if the queue is
 * empty, and Hide puts it back at the end. The manager fills its queue when it wakes, so its
 * settings must be in place before its object is activated.
 */
using Strata.Engine;
using Strata.UI;
using Tervalo.UI;

namespace UI.Tests;

public class PanelTests : UiFixture
{
    private sealed class TestUiManager : UIManagerSingleton<TestUiManager> { }

    private static UIPanel MakePanel(Transform parent, string name, out Image image)
    {
        image = ImageAt(parent, name, 0, 0, 800, 600);
        return image.GameObject.AddComponent<UIPanel>();
    }

    [Fact]
    public void Instant_show_and_hide_switch_drawing_and_hits_at_once()
    {
        var canvas = MakeCanvas();
        var panel = MakePanel(canvas.Transform, "sell", out _);
        panel.Hide(true, false);
        Assert.False(panel.isVisible);
        Assert.Empty(Paint());
        Assert.Null(UIInput.Raycast(new Vector2(100, 100)));
        // Without disableWhenHidden a hidden panel stays active, so drawing and hits have to be
        // stopped by the panel itself.
        Assert.True(panel.GameObject.ActiveSelf);

        panel.Show(true);
        Assert.True(panel.isVisible);
        Assert.Single(Paint());
        Assert.NotNull(UIInput.Raycast(new Vector2(100, 100)));
    }

    [Fact]
    public void Animated_show_and_hide_take_a_fifth_of_a_second_of_real_time_even_when_paused()
    {
        var canvas = MakeCanvas();
        var panel = MakePanel(canvas.Transform, "upgrade", out _);
        panel.disableWhenHidden = true;
        panel.Hide(true, false);
        // Game time stands still from here on, so the animation can finish only if it runs on real
        // time.
        Time.TimeScale = 0f;

        panel.Show(false);
        Assert.True(panel.isVisible);
        Frame();
        float midAlpha = Paint().Single().Color.a;
        // One frame in, the fade must be under way but not done; three frames later it must be
        // exactly at its end values.
        Assert.InRange(midAlpha, 0.01f, 0.99f);
        Assert.True(Paint().Single().Rect.width < 800); // scaled in
        Frames(3);
        Assert.Equal(1f, Paint().Single().Color.a);
        Assert.Equal(800f, Paint().Single().Rect.width);

        panel.Hide(false);
        // The flag flips as soon as Hide is called, well before the fade ends.
        Assert.False(panel.isVisible);
        Frame();
        Assert.Single(Paint()); // still drawn on its way out...
        Assert.Null(UIInput.Raycast(new Vector2(100, 100))); // ...but no longer hit
        Assert.True(panel.GameObject.ActiveSelf);
        Frames(3);
        Assert.False(panel.GameObject.ActiveSelf); // disabled when done
        Assert.Empty(Paint());

        panel.Show(true); // showing activates it again
        Assert.True(panel.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_panel_that_starts_hidden_is_active_and_runs_its_start_but_is_not_drawn()
    {
        var canvas = MakeCanvas();
        var go = Element(canvas.Transform, "shop", 0, 0, 100, 100);
        // Switched off while it is put together, so that visibleAtStart is already false when the
        // panel wakes.
        go.SetActive(false);
        go.AddComponent<Image>();
        go.AddComponent<UIPanel>().visibleAtStart = false;
        go.SetActive(true);
        Frame();
        Assert.Empty(Paint());
        Assert.False(go.GetComponent<UIPanel>()!.isVisible);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void BaseUI_hide_animates_and_then_disables_only_when_the_panel_says_so(bool disableWhenHidden)
    {
        var canvas = MakeCanvas();
        var go = Element(canvas.Transform, "save", 0, 0, 100, 100);
        var ui = go.AddComponent<BaseUI>();
        // The test adds no UIPanel itself, so BaseUI must have provided one and stored it in
        // uiPanel by the time this returns; the later lines depend on it.
        ui.OnValidate();
        Assert.Same(go.GetComponent<UIPanel>(), ui.UiElement);
        ui.uiPanel.disableWhenHidden = disableWhenHidden;

        ui.Hide();
        Assert.False(ui.IsVisible());
        Assert.True(go.ActiveSelf); // the animation runs first
        Run(0.3f);
        Assert.Equal(!disableWhenHidden, go.ActiveSelf);

        ui.Show();
        Assert.True(ui.IsVisible());
        Assert.True(go.ActiveSelf);
        ui.CloseUIElement();
        Assert.False(ui.IsVisible());
    }

    /// <summary>
    /// Builds a manager that covers the screen. With withBackground false the returned Background
    /// is null despite its type, so such callers must ignore it.
    /// </summary>
    private (TestUiManager Manager, UIBackground Background) MakeManager(bool useBackground = true, bool withBackground = true)
    {
        var canvas = MakeCanvas();
        var root = Element(canvas.Transform, "UIManager", 0, 0, 1920, 1080);
        root.GetComponent<RectTransform>()!.Stretch();
        // Inactive until background and isUseBackground are set, because waking reads both.
        root.SetActive(false);
        var manager = root.AddComponent<TestUiManager>();
        manager.isUseBackground = useBackground;
        UIBackground? bg = withBackground ? UIBackground.Create(root.Transform) : null;
        manager.background = bg;
        root.SetActive(true); // wakes: Init makes the queue
        return (manager, bg!);
    }

    [Fact]
    public void Init_queues_two_hidden_backgrounds_the_copy_first()
    {
        var (manager, bg) = MakeManager();
        var queue = manager.backgroundQueue!.ToArray();
        Assert.Equal(2, queue.Length);
        Assert.NotSame(bg, queue[0]);
        Assert.Same(bg, queue[1]);
        // The copy must hang under the manager, or it could not be ordered among the panels there.
        Assert.Same(manager.Transform, queue[0].Transform.Parent);
        Assert.All(queue, b => Assert.False(b.uiElement!.isVisible));
        // A copy whose element still pointed at the original's panel would show and hide the wrong
        // background.
        Assert.Same(queue[0].GetComponent<UIPanel>(), queue[0].uiElement); // the copy's element is its own
        Assert.Empty(Paint());
    }

    [Fact]
    public void Three_open_panels_get_the_two_queued_backgrounds_and_a_new_copy_and_return_them_in_closing_order()
    {
        var (manager, bg) = MakeManager();
        var queued = manager.backgroundQueue!.ToArray();
        var panels = Enumerable.Range(0, 3).Select(i =>
        {
            var p = MakePanel(manager.Transform, "panel" + i, out _);
            p.useBackground = true;
            p.Hide(true, false);
            return p;
        }).ToArray();

        // The queue holds two, so the third panel finds it empty and gets a fresh copy rather than
        // none.
        foreach (var p in panels) p.Show(true);
        Assert.Same(queued[0], panels[0].Background);
        Assert.Same(queued[1], panels[1].Background);
        var third = panels[2].Background!;
        Assert.DoesNotContain(third, queued);
        Assert.Empty(manager.backgroundQueue!);
        Assert.True(third.uiElement!.isVisible);

        // each background sits right under its panel
        var siblings = manager.Transform.Children.Select(c => c.GameObject).ToList();
        // Later siblings are drawn on top, so a background one place before its panel dims
        // everything below and leaves the panel itself bright.
        Assert.Equal(siblings.IndexOf(panels[2].GameObject) - 1, siblings.IndexOf(third.GameObject));

        panels[1].Hide(true);
        panels[2].Hide(true);
        panels[0].Hide(true);
        // The panels close in the order 1, 2, 0, and their backgrounds queue up in the same order.
        // The extra copy is kept for reuse, so the queue now holds three.
        Assert.Equal(new[] { queued[1], third, queued[0] }, manager.backgroundQueue!.ToArray());
        Assert.All(manager.backgroundQueue!, b => Assert.False(b.uiElement!.isVisible));
        Assert.Same(bg, queued[1]);
    }

    [Fact]
    public void An_open_background_dims_the_whole_screen_and_blocks_pointers()
    {
        var (manager, _) = MakeManager();
        // Placed outside the panel's 800 x 600 area, so only the background can be what stops the
        // tap at (1550, 100).
        var hud = ButtonAt(manager.Transform, "hud button", 1500, 50, 100, 100);
        int clicks = 0;
        hud.onClick.AddListener(() => clicks++);
        var panel = MakePanel(manager.Transform, "settings", out _);
        panel.useBackground = true;
        panel.Hide(true, false);

        panel.Show(true);
        var dim = Paint().First(c => c.Kind == Draw2DKind.Rect && c.Rect.width == 1920);
        Assert.Equal(0.6f, dim.Color.a, 3);
        TouchDown(0, 1550, 100); TouchUp(0, 1550, 100); Idle();
        Assert.Equal(0, clicks);

        panel.Hide(true);
        TouchDown(0, 1550, 100); TouchUp(0, 1550, 100);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Backgrounds_switched_off_make_no_queue_and_no_log_line_while_a_missing_one_is_reported()
    {
        var (off, _) = MakeManager(useBackground: false);
        Assert.Null(off.backgroundQueue);
        Assert.Empty(LogLines.Entries);
        // Clears the first manager, so that the second one wakes as the only instance of the
        // singleton.
        Engine.Reset();

        var (missing, _) = MakeManager(withBackground: false);
        Assert.Null(missing.backgroundQueue);
        Assert.Contains("No background attached", LogLines.Errors);

        // a panel asking afterwards is still shown, with the fault logged
        var panel = MakePanel(missing.Transform, "revive", out _);
        panel.useBackground = true;
        panel.Hide(true, false);
        panel.Show(true);
        Assert.True(panel.isVisible);
        Assert.Contains(LogLines.Errors, e => e.Contains("could not get a background"));
    }
}
