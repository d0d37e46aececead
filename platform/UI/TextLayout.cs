using System.Text;
using Strata.Engine;

namespace Strata.UI;

/// <summary>A run of one colour placed on a line, in pixels from the top left of the text box.</summary>
public readonly record struct TextSegment(string Text, Color Color, float X, float Width);

/// <summary>One laid-out line: its segments, its total width and its top in pixels from the box top.</summary>
public sealed record TextLine(IReadOnlyList<TextSegment> Segments, float Width, float Top);

/// <summary>
/// Breaks coloured runs into lines: at every line break, and, when wrapping, before a word that would
/// pass the box width (a single word wider than the box stays whole on its own line). Widths come from
/// <see cref="Overlay2D.MeasureText"/> at the given pixel size.
/// </summary>
public static class TextLayout
{
    private readonly record struct Piece(string Text, Color Color, bool IsSpace, bool IsBreak);

    public static List<TextLine> Layout(IReadOnlyList<TextRun> runs, float fontPixels, float maxWidth, bool wrap, float lineSpacing = 1f)
    {
        var lines = new List<TextLine>();
        float lineHeight = fontPixels * (lineSpacing > 0f ? lineSpacing : 1f);
        var current = new List<Piece>();
        float width = 0f;

        void EndLine()
        {
            while (current.Count > 0 && current[^1].IsSpace) { width -= Measure(current[^1].Text, fontPixels); current.RemoveAt(current.Count - 1); }
            lines.Add(Build(current, fontPixels, lines.Count * lineHeight));
            current.Clear();
            width = 0f;
        }

        foreach (var piece in Split(runs))
        {
            if (piece.IsBreak) { EndLine(); continue; }
            float w = Measure(piece.Text, fontPixels);
            if (wrap && maxWidth > 0f && !piece.IsSpace && current.Count > 0 && width + w > maxWidth + 0.01f)
                EndLine();
            if (piece.IsSpace && current.Count == 0 && lines.Count > 0 && wrap) continue; // no leading blank on a wrapped line
            current.Add(piece);
            width += w;
        }
        EndLine();
        return lines;
    }

    private static TextLine Build(List<Piece> pieces, float px, float top)
    {
        var segs = new List<TextSegment>();
        var sb = new StringBuilder();
        Color color = default;
        float x = 0f;
        bool open = false;
        foreach (var p in pieces)
        {
            if (open && p.Color != color)
            {
                string s = sb.ToString();
                float w = Measure(s, px);
                segs.Add(new TextSegment(s, color, x, w));
                x += w;
                sb.Clear();
            }
            color = p.Color;
            open = true;
            sb.Append(p.Text);
        }
        if (open && sb.Length > 0)
        {
            string s = sb.ToString();
            float w = Measure(s, px);
            segs.Add(new TextSegment(s, color, x, w));
            x += w;
        }
        return new TextLine(segs, x, top);
    }

    private static IEnumerable<Piece> Split(IReadOnlyList<TextRun> runs)
    {
        foreach (var run in runs)
        {
            var t = run.Text.Replace("\r\n", "\n");
            int i = 0;
            while (i < t.Length)
            {
                char ch = t[i];
                if (ch == '\n') { yield return new Piece("\n", run.Color, false, true); i++; continue; }
                bool space = ch == ' ' || ch == '\t';
                int j = i;
                while (j < t.Length && t[j] != '\n' && (t[j] == ' ' || t[j] == '\t') == space) j++;
                yield return new Piece(t[i..j].Replace('\t', ' '), run.Color, space, false);
                i = j;
            }
        }
    }

    /// <summary>
    /// How far the pen moves when <paramref name="text"/> is drawn at <paramref name="px"/> pixels: the
    /// measured width of the text followed by a probe character, less the probe's own width, so that
    /// spaces at either end and the spacing before the next glyph count, whatever the measurer trims.
    /// Text is measured in <see cref="SafePieces"/>, so a measurer that reads colour tags sees none.
    /// </summary>
    public static float Advance(string text, float px)
    {
        if (text.Length == 0) return 0f;
        float probe = Raw("x", px);
        float sum = 0f;
        foreach (var piece in SafePieces(text)) sum += MathF.Max(0f, Raw(piece + "x", px) - probe);
        return sum;
    }

    /// <summary>
    /// Splits text right after every '&lt;', so that no piece holds a '&lt;' with a '&gt;' after it:
    /// literal text that looks like a tag then reaches the screen as typed.
    /// </summary>
    public static IEnumerable<string> SafePieces(string text)
    {
        int start = 0;
        while (start < text.Length)
        {
            int lt = text.IndexOf('<', start);
            if (lt < 0 || lt == text.Length - 1) { yield return text[start..]; yield break; }
            yield return text[start..(lt + 1)];
            start = lt + 1;
        }
    }

    internal static float Measure(string text, float px) => Advance(text, px);

    private static float Raw(string text, float px)
    {
        try
        {
            float w = Overlay2D.MeasureText(text, px).x;
            return float.IsFinite(w) && w > 0f ? w : 0f;
        }
        catch (Exception)
        {
            return text.Length * px * 0.5f;
        }
    }
}
