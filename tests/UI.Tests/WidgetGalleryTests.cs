/*
 * Builds the whole widget gallery and checks it as a user would meet it, through the painted draw
 * commands and simulated taps. The order matters: while the opening panel is up its background
 * must swallow a tap, and after the panel has gone the same tap must reach the button.
 */
using Strata.Engine;
using Strata.UI;

namespace UI.Tests;

public class WidgetGalleryTests : UiFixture
{
    [Fact]
    public void The_gallery_draws_every_kind_of_widget_and_its_controls_work()
    {
        var root = WidgetGallery.Build();
        Frames(5); // the panel comes in
        var cmds = Paint();
        Assert.Contains(cmds, c => c.Kind == Draw2DKind.Rect);
        Assert.Contains(cmds, c => c.Kind == Draw2DKind.Image && c.Sprite != null && c.Fill == FillMethod.None);
        foreach (var fill in new[] { FillMethod.Horizontal, FillMethod.Vertical, FillMethod.Radial360 })
            Assert.Contains(cmds, c => c.Kind == Draw2DKind.Image && c.Fill == fill);
        Assert.Contains(cmds, c => c.Kind == Draw2DKind.Text && c.Text == "12" && c.Color.r > 0.7f && c.Color.g < 0.3f);
        Assert.Contains(cmds, c => c.Kind == Draw2DKind.Text && c.Text!.StartsWith("color=#FF0000>"));
        // Allows one pixel of overhang on each side of the 1920×1080 window.
        Assert.All(cmds, c => Assert.True(c.Rect.x >= -1 && c.Rect.xMax <= 1921 && c.Rect.y >= -1 && c.Rect.yMax <= 1081, $"{c.Kind} {c.Text} off screen at {c.Rect}"));

        // the panel opened at once with its background, which covers the screen and takes the pointers
        Assert.Contains(cmds, c => c.Kind == Draw2DKind.Rect && c.Rect.width >= 1920 && c.Color.a < 0.5f);
        // Press and release at one point, then an idle frame that clears the ended touch before
        // the next tap.
        void TapClickMe() { TouchDown(0, 900, 1080 - 160); TouchUp(0, 900, 1080 - 160); Idle(); }
        TapClickMe();
        Assert.DoesNotContain(Paint(), c => c.Kind == Draw2DKind.Text && c.Text == "1");

        Run(2.8f); // the panel goes and its background with it
        Assert.DoesNotContain(Paint(), c => c.Kind == Draw2DKind.Rect && c.Rect.width >= 1920 && c.Color.a < 0.5f);
        TapClickMe();
        // Exactly "1" after two taps also confirms that the first one was not counted.
        Assert.Contains(Paint(), c => c.Kind == Draw2DKind.Text && c.Text == "1");
        Assert.Empty(LogLines.Errors);
        Assert.Empty(LogLines.Warnings);
        Assert.True(root.ActiveInHierarchy);
    }
}
