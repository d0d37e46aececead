/*
 * Tests what Text, Image and CanvasGroup hand to the 2D draw list. Most tests build a canvas,
 * change a component, call Paint and compare the resulting commands, whose rectangles are in
 * pixels with y counted from the top. Text widths come from Overlay2D.MeasureText, a static hook
 * that the layout tests replace with simple arithmetic so that positions can be worked out by
 * hand. The rich text test calls the parser directly and needs no canvas.
 */
using Strata.Engine;
using Strata.UI;

namespace UI.Tests;

public class GraphicTests : UiFixture
{
    private static readonly Color White = Color.white;

    /// <summary>
    /// A closing tag pairs with the nearest open one. In
    /// "&lt;color=#FF0000&gt;a&lt;color=#00FF00&gt;b&lt;/color&gt;" the single close therefore
    /// belongs to the green tag; the red one stays unclosed and is kept as literal text in the base
    /// colour, while "b" still turns green. Closing an inner tag returns to the outer colour, as
    /// "d" in the third row shows.
    /// </summary>
    [Theory]
    [InlineData("plain text", new[] { "plain text|FFFFFFFF" })]
    [InlineData("<color=#BB3E3E>5</color> -> <color=#42B612>8</color>", new[] { "5|BB3E3EFF", " -> |FFFFFFFF", "8|42B612FF" })]
    [InlineData("a<color=#FF0000>b<color=#00FF00>c</color>d</color>e", new[] { "a|FFFFFFFF", "b|FF0000FF", "c|00FF00FF", "d|FF0000FF", "e|FFFFFFFF" })]
    [InlineData("<color=#FF0000>never closed", new[] { "<color=#FF0000>never closed|FFFFFFFF" })]
    [InlineData("x</color>y", new[] { "x</color>y|FFFFFFFF" })]
    [InlineData("<color=#FF0000>a<color=#00FF00>b</color>", new[] { "<color=#FF0000>a|FFFFFFFF", "b|00FF00FF" })]
    [InlineData("<color=red>named</color>", new[] { "<color=red>named</color>|FFFFFFFF" })]
    [InlineData("<color=\"#0000FF80\">half</color>", new[] { "half|0000FF80" })]
    [InlineData("<b>bold</b> 1 < 2", new[] { "<b>bold</b> 1 < 2|FFFFFFFF" })]
    [InlineData("SELL ALL \n FOR 67$", new[] { "SELL ALL \n FOR 67$|FFFFFFFF" })]
    public void Rich_text_colour_tags_become_runs_and_broken_tags_stay_text(string text, string[] expected)
    {
        var runs = RichText.Parse(text, White).Select(r => r.Text + "|" + Hex(r.Color)).ToArray();
        Assert.Equal(expected, runs);
    }

    [Fact]
    public void Text_is_drawn_per_coloured_segment_on_lines_split_at_breaks_and_by_wrapping()
    {
        Overlay2D.MeasureText = (s, size) => new Vector2(s.Length * 10f, size); // 10 px per character at any size
        var canvas = MakeCanvas();
        var label = Element(canvas.Transform, "label", 0, 0, 100, 200).AddComponent<Text>();
        label.fontSize = 20;
        label.lineSpacing = 1f;
        label.text = "<color=#FF0000>12</color>34\nabcdef ghij klm";
        var cmds = Paint().Where(c => c.Kind == Draw2DKind.Text).ToList();
        // The box holds ten characters of 10 px. "abcdef ghij" would need 110 px, so the line
        // breaks before "ghij", while "ghij klm" fits in 80. The blank at the break is not drawn.
        Assert.Equal(new[] { "12", "34", "abcdef", "ghij klm" }, cmds.Select(c => c.Text));
        Assert.Equal(new Color(1, 0, 0, 1), cmds[0].Color);
        Assert.Equal(20f, cmds[1].Rect.x); // after "12"
        Assert.Equal(new[] { 880f, 880f, 900f, 920f }, cmds.Select(c => c.Rect.y)); // top of the box is y 880 from the top

        label.alignment = TextAnchor.MiddleRight;
        label.wrap = false;
        label.text = "7m";
        var one = Paint().Single(c => c.Kind == Draw2DKind.Text);
        // "7m" is 20 px wide, so right alignment puts it at 100 - 20 = 80; the middle of the 200
        // px box gives (200 - 20) / 2 = 90 below its top.
        Assert.Equal(new Rect(80, 880 + 90, 20, 20), one.Rect);
        Assert.Equal(20f, one.FontSize);
    }

    [Fact]
    public void A_label_kept_from_frame_to_frame_follows_its_colour_text_box_and_measure()
    {
        int measured = 0;
        Overlay2D.MeasureText = (s, size) => { measured++; return new Vector2(s.Length * 10f, size); };
        var canvas = MakeCanvas();
        var go = Element(canvas.Transform, "label", 0, 0, 100, 200);
        var label = go.AddComponent<Text>();
        label.fontSize = 20;
        label.text = "<color=#FF000080>ab</color> cd";
        Paint();

        // a fade changes only the colours: the tagged run keeps its own colour, its alpha scaled by the label's
        measured = 0;
        label.color = new Color(0f, 1f, 0f, 0.5f);
        var faded = Paint().Where(c => c.Kind == Draw2DKind.Text).ToList();
        Assert.Equal(0, measured);
        Assert.Equal(new[] { "ab", " cd" }, faded.Select(c => c.Text));
        // The tag's alpha 0x80 is 128 of 255, and the label's 0.5 halves it to about 0.25. The
        // label's green does not tint the tagged run.
        Assert.Equal(new Color(1f, 0f, 0f, 128f / 255f * 0.5f), faded[0].Color);
        Assert.Equal(new Color(0f, 1f, 0f, 0.5f), faded[1].Color);

        string Texts() => string.Join("|", Paint().Where(c => c.Kind == Draw2DKind.Text).Select(c => $"{c.Text}@{c.Rect.x},{c.Rect.y}"));
        label.text = "xy zw";
        Assert.Equal("xy zw@0,880", Texts());
        go.GetComponent<RectTransform>()!.sizeDelta = new Vector2(30, 200); // narrower: the second word wraps
        // "xy zw" needs 50 px and only 30 are left. The second line starts 23 px lower, not 20,
        // because this label keeps the default line spacing.
        Assert.Equal("xy@0,880|zw@0,903", Texts());
        Overlay2D.MeasureText = (s, size) => new Vector2(s.Length * 5f, size);
        // Replacing the measurer must drop the kept layout too: at 5 px per character the text
        // takes 25 px and fits on one line again.
        Assert.Equal("xy zw@0,880", Texts());
    }

    [Fact]
    public void Literal_tags_and_spaces_survive_a_measurer_that_reads_tags_and_trims_spaces()
    {
        // like a renderer that parses colour tags itself and drops trailing blanks
        Overlay2D.MeasureText = (s, size) =>
            new Vector2(System.Text.RegularExpressions.Regex.Replace(s, "<[^>]*>", "").TrimEnd().Length * 10f, size);
        var canvas = MakeCanvas();
        var label = Element(canvas.Transform, "label", 0, 0, 1000, 40).AddComponent<Text>();
        label.fontSize = 20;
        label.text = "<color=#BB3E3E>5</color> -> <color=#42B612>8</color> <color=#FF0000>open";
        var cmds = Paint().Where(c => c.Kind == Draw2DKind.Text).ToList();
        // The last tag is never closed, so it is literal text. It is drawn in two pieces, split
        // after "<", so that a renderer which reads tags itself finds no whole tag to swallow.
        Assert.Equal(new[] { "5", " -> ", "8", " <", "color=#FF0000>open" }, cmds.Select(c => c.Text));
        // This measurer trims " -> " to 30 px, yet "8" must start at 10 + 40 = 50: the trailing
        // blank has to be counted all the same.
        Assert.Equal(new[] { 0f, 10f, 50f, 60f, 80f }, cmds.Select(c => c.Rect.x));
        Assert.DoesNotContain(cmds, c => c.Text!.Contains('<') && c.Text.IndexOf('>') > c.Text.IndexOf('<'));
    }

    [Fact]
    public void Text_size_follows_the_canvas_scale()
    {
        Screen.Width = 960; Screen.Height = 540;
        var canvas = MakeCanvas();
        var label = Element(canvas.Transform, "label", 0, 0, 400, 100).AddComponent<Text>();
        label.fontSize = 40;
        label.text = "0m";
        // The window is half the 1920 x 1080 reference each way, so size 40 is drawn at 20.
        Assert.Equal(20f, Paint().Single(c => c.Kind == Draw2DKind.Text).FontSize, 3);
    }

    [Fact]
    public void Fill_amount_is_clamped_and_drawn_with_its_method_and_origin()
    {
        var canvas = MakeCanvas();
        var bar = ImageAt(canvas.Transform, "bar", 0, 0, 300, 40);
        bar.fillMethod = FillMethod.Horizontal;
        bar.fillAmount = 0.25f;
        var cmd = Paint().Single();
        Assert.Equal((Draw2DKind.Image, FillMethod.Horizontal, 0.25f, 0), (cmd.Kind, cmd.Fill, cmd.FillAmount, cmd.FillOrigin));

        bar.fillAmount = 1.7f;
        Assert.Equal(1f, bar.fillAmount);
        bar.fillAmount = -2f;
        Assert.Equal(0f, bar.fillAmount);
        Assert.Empty(Paint()); // nothing of it is drawn
        // NaN would slip through a plain comparison-based clamp, so it is checked apart from the
        // out-of-range values; it must end as 0.
        bar.fillAmount = float.NaN;
        Assert.Equal(0f, bar.fillAmount);

        bar.fillMethod = FillMethod.Radial360;
        bar.fillOrigin = 2;
        bar.fillClockwise = false;
        bar.fillAmount = 3f / 7f;
        cmd = Paint().Single();
        Assert.Equal((FillMethod.Radial360, 3f / 7f, 2, false), (cmd.Fill, cmd.FillAmount, cmd.FillOrigin, cmd.FillClockwise));
    }

    [Fact]
    public void Group_alpha_multiplies_with_the_colour_alpha()
    {
        var canvas = MakeCanvas();
        var group = Element(canvas.Transform, "dig", 0, 0, 100, 100);
        var cg = group.AddComponent<CanvasGroup>();
        var img = group.AddComponent<Image>();
        img.color = new Color(1, 1, 1, 0.5f);
        cg.alpha = 0.2f;
        // 0.5 from the image times 0.2 from the group. A total of zero, as further down, gives no
        // draw command at all.
        Assert.Equal(0.1f, Paint().Single().Color.a, 4);
        cg.alpha = 5f;
        Assert.Equal(1f, cg.alpha);
        cg.alpha = 0f;
        Assert.Empty(Paint());
    }

    /// <summary>
    /// Formats as RRGGBBAA. The var pattern always matches and only names the converted colour, so
    /// the empty string is never returned.
    /// </summary>
    private static string Hex(Color c) => ((Color32)c) is var k ? $"{k.r:X2}{k.g:X2}{k.b:X2}{k.a:X2}" : "";
}
