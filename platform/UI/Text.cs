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
        var runs = richText ? RichText.Parse(_text, c) : new List<TextRun> { new(_text, c) };
        var lines = TextLayout.Layout(runs, px, r.width, wrap, lineSpacing);
        float lineHeight = px * (lineSpacing > 0f ? lineSpacing : 1f);
        float blockHeight = lines.Count * lineHeight;
        int row = (int)alignment / 3, column = (int)alignment % 3; // row 0 top, 2 bottom; column 0 left, 2 right
        float top = row switch { 1 => r.y + (r.height - blockHeight) / 2f, 2 => r.y + r.height - blockHeight, _ => r.y };
        foreach (var line in lines)
        {
            float left = column switch { 1 => r.x + (r.width - line.Width) / 2f, 2 => r.x + r.width - line.Width, _ => r.x };
            foreach (var seg in line.Segments)
            {
                if (seg.Color.a <= 0f) continue;
                float x = left + seg.X;
                foreach (var piece in TextLayout.SafePieces(seg.Text))
                {
                    float w = TextLayout.Advance(piece, px);
                    if (piece.Trim().Length > 0)
                        list.Text(new Rect(x, top + line.Top, w, lineHeight), piece, px, seg.Color, TextAnchor.UpperLeft, false);
                    x += w;
                }
            }
        }
    }
}
