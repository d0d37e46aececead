using System.Text;
using Strata.Engine;

namespace Strata.UI;

/// <summary>A piece of text in one colour.</summary>
public readonly record struct TextRun(string Text, Color Color);

/// <summary>
/// Colour tags in label text: <c>&lt;color=#RRGGBB&gt;…&lt;/color&gt;</c> (or #RRGGBBAA, optionally quoted),
/// nested as deep as needed. A tag that is not closed, a closing tag without its opening, and a
/// tag that cannot be read are kept as plain text, as typed.
/// </summary>
public static class RichText
{
    private readonly record struct Token(int Start, int Length, bool IsOpen, bool IsClose, Color Color);

    /// <summary>Splits <paramref name="text"/> into coloured runs; text outside tags has <paramref name="baseColor"/>.</summary>
    public static List<TextRun> Parse(string? text, Color baseColor)
    {
        var runs = new List<TextRun>();
        if (string.IsNullOrEmpty(text)) return runs;

        // 1. find the well-formed tags
        var tags = new List<Token>();
        for (int i = 0; i < text.Length; i++)
        {
            if (text[i] != '<') continue;
            int end = text.IndexOf('>', i + 1);
            if (end < 0) break;
            var inner = text.AsSpan(i + 1, end - i - 1);
            if (inner.Equals("/color", StringComparison.OrdinalIgnoreCase))
                tags.Add(new Token(i, end - i + 1, false, true, default));
            else if (inner.StartsWith("color=", StringComparison.OrdinalIgnoreCase) && TryColor(inner[6..], out var c))
                tags.Add(new Token(i, end - i + 1, true, false, c));
        }

        // 2. pair them; unpaired ones stay text
        var paired = new bool[tags.Count];
        var stack = new Stack<int>();
        for (int k = 0; k < tags.Count; k++)
        {
            if (tags[k].IsOpen) stack.Push(k);
            else if (stack.Count > 0) { int o = stack.Pop(); paired[o] = true; paired[k] = true; }
        }

        // 3. walk the text with a colour stack
        var colors = new Stack<Color>();
        colors.Push(baseColor);
        var sb = new StringBuilder();
        int pos = 0;
        for (int k = 0; k < tags.Count; k++)
        {
            if (!paired[k]) continue;
            var t = tags[k];
            sb.Append(text, pos, t.Start - pos);
            Flush(runs, sb, colors.Peek());
            if (t.IsOpen) colors.Push(new Color(t.Color.r, t.Color.g, t.Color.b, t.Color.a * baseColor.a));
            else if (colors.Count > 1) colors.Pop();
            pos = t.Start + t.Length;
        }
        sb.Append(text, pos, text.Length - pos);
        Flush(runs, sb, colors.Peek());
        return runs;
    }

    /// <summary>The text without its well-formed colour tags.</summary>
    public static string Strip(string? text) => string.Concat(Parse(text, Color.white).Select(r => r.Text));

    private static void Flush(List<TextRun> runs, StringBuilder sb, Color color)
    {
        if (sb.Length == 0) return;
        if (runs.Count > 0 && runs[^1].Color == color) runs[^1] = runs[^1] with { Text = runs[^1].Text + sb };
        else runs.Add(new TextRun(sb.ToString(), color));
        sb.Clear();
    }

    private static bool TryColor(ReadOnlySpan<char> value, out Color color)
    {
        if (value.Length >= 2 && (value[0] == '"' || value[0] == '\'') && value[^1] == value[0]) value = value[1..^1];
        color = default;
        if (value.Length != 7 && value.Length != 9) return false;
        return Color.TryParseHtml(value.ToString(), out color);
    }
}
