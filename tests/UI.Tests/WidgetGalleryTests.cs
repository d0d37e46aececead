using Strata.Engine;
using Strata.UI;

namespace UI.Tests;

public class WidgetGalleryTests : UiFixture
{
    [Fact]
    public void The_gallery_draws_every_kind_of_widget_and_its_controls_work()
    {
        var root = WidgetGallery.Build();
        Frame();
        var cmds = Paint();
        Assert.Contains(cmds, c => c.Kind == Draw2DKind.Rect);
        Assert.Contains(cmds, c => c.Kind == Draw2DKind.Image && c.Sprite != null && c.Fill == FillMethod.None);
        foreach (var fill in new[] { FillMethod.Horizontal, FillMethod.Vertical, FillMethod.Radial360 })
            Assert.Contains(cmds, c => c.Kind == Draw2DKind.Image && c.Fill == fill);
        Assert.Contains(cmds, c => c.Kind == Draw2DKind.Text && c.Text == "12" && c.Color.r > 0.7f && c.Color.g < 0.3f);
        Assert.Contains(cmds, c => c.Kind == Draw2DKind.Text && c.Text!.Contains("<color=#FF0000>"));
        Assert.All(cmds, c => Assert.True(c.Rect.x >= -1 && c.Rect.xMax <= 1921 && c.Rect.y >= -1 && c.Rect.yMax <= 1081, $"{c.Kind} {c.Text} off screen at {c.Rect}"));

        // the button 'Click me' sits 120..200 px from the top, 800..1060 from the left
        TouchDown(0, 900, 1080 - 160);
        TouchUp(0, 900, 1080 - 160);
        Assert.Contains(Paint(), c => c.Kind == Draw2DKind.Text && c.Text == "1");

        Run(2.5f); // the panel goes and its background with it
        Assert.Empty(LogLines.Errors);
        Assert.Empty(LogLines.Warnings);
        Assert.True(root.ActiveInHierarchy);
    }
}
