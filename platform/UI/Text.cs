using Strata.Engine;

namespace Strata.UI;

/// <summary>
/// A text label: size in canvas units, alignment in its rect, line breaks, word wrap and (when
/// <see cref="richText"/> is on) colour tags <c>&lt;color=#RRGGBB&gt;…&lt;/color&gt;</c>.
/// Drawn as one text command per coloured segment of each line.
/// </summary>
public sealed class Text : Graphic
{
    [SerializeField] private string _text = string.Empty;

    public Text() { raycastTarget = false; }

    public string text
    {
        get => _text;
        set => _text = value ?? string.Empty;
    }

    public float fontSize = 36f;
    public TextAnchor alignment = TextAnchor.UpperLeft;
    public bool richText = true;
    public bool wrap = true;
    public float lineSpacing = 1.15f;

    /// <summary>The coloured runs of the current text (before line breaking).</summary>
    public List<TextRun> GetRuns() => richText ? RichText.Parse(_text, color) : new List<TextRun> { new(_text, color) };

    internal override void Paint(Draw2DList list, in UINode node, Color c)
    {
        if (c.a <= 0f || _text.Length == 0) return;
        var r = node.DrawRect;
        float px = fontSize * node.Scale.y;
        if (!(px >= 1f)) return; // scaled away (a pop-up at zero scale) or no size
        var laid = Laid(px, r.width);
        float lineHeight = px * (lineSpacing > 0f ? lineSpacing : 1f);
        float blockHeight = laid.Lines.Length * lineHeight;
        int row = (int)alignment / 3, column = (int)alignment % 3; // row 0 top, 2 bottom; column 0 left, 2 right
        float top = row switch { 1 => r.y + (r.height - blockHeight) / 2f, 2 => r.y + r.height - blockHeight, _ => r.y };
        var pieces = laid.Pieces;
        foreach (var line in laid.Lines)
        {
            float left = column switch { 1 => r.x + (r.width - line.Width) / 2f, 2 => r.x + r.width - line.Width, _ => r.x };
            for (int i = line.First; i < line.First + line.Count; i++)
            {
                ref readonly var piece = ref pieces[i];
                var color = piece.Color.r < 0f ? c : new Color(piece.Color.r, piece.Color.g, piece.Color.b, piece.Color.a * c.a);
                if (color.a <= 0f) continue;
                list.Text(new Rect(left + piece.X, top + line.Top, piece.Width, lineHeight), piece.Text, px, color, TextAnchor.UpperLeft, false);
            }
        }
    }

    // Text mostly stays the same from frame to frame: it is laid out again only when it, its size, its box
    // width (when wrapping) or the text measure change. The layout is made in a stand-in colour, so a
    // fading label keeps it: runs in the label's own colour are marked by a negative red.
    private static readonly Color OwnColour = new(-1f, -1f, -1f, 1f);

    private readonly record struct LaidPiece(string Text, Color Color, float X, float Width);
    private readonly record struct LaidLine(int First, int Count, float Width, float Top);
    private sealed record LaidText(string Source, bool Rich, float Px, float Width, bool Wrap, float LineSpacing,
        Func<string, float, Vector2> Measure, LaidLine[] Lines, LaidPiece[] Pieces);

    private LaidText? _laid;

    private LaidText Laid(float px, float boxWidth)
    {
        float width = wrap ? boxWidth : 0f;
        var measure = Overlay2D.MeasureText;
        var l = _laid;
        if (l != null && ReferenceEquals(l.Source, _text) && l.Rich == richText && l.Px == px && l.Width == width
            && l.Wrap == wrap && l.LineSpacing == lineSpacing && ReferenceEquals(l.Measure, measure)) return l;

        var runs = richText ? RichText.Parse(_text, OwnColour) : new List<TextRun> { new(_text, OwnColour) };
        var lines = TextLayout.Layout(runs, px, boxWidth, wrap, lineSpacing);
        var laidLines = new LaidLine[lines.Count];
        var pieces = new List<LaidPiece>();
        for (int n = 0; n < lines.Count; n++)
        {
            var line = lines[n];
            int first = pieces.Count;
            foreach (var seg in line.Segments)
            {
                if (seg.Color.a <= 0f) continue;
                float x = seg.X;
                foreach (var piece in TextLayout.SafePieces(seg.Text))
                {
                    float w = TextLayout.Advance(piece, px);
                    if (piece.Trim().Length > 0) pieces.Add(new LaidPiece(piece, seg.Color, x, w));
                    x += w;
                }
            }
            laidLines[n] = new LaidLine(first, pieces.Count - first, line.Width, line.Top);
        }
        return _laid = new LaidText(_text, richText, px, width, wrap, lineSpacing, measure, laidLines, pieces.ToArray());
    }
}
