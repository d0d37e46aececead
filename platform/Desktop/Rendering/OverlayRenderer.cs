using System.Text;
using Raylib_cs;
using Strata.Engine;
using EColor = Strata.Engine.Color;
using ERect = Strata.Engine.Rect;
using EVector2 = Strata.Engine.Vector2;
using RColor = Raylib_cs.Color;
using NVector2 = System.Numerics.Vector2;

using Color = Strata.Engine.Color;
namespace Strata.Desktop.Rendering;

/// <summary>
/// Draws a frame's <see cref="Draw2DList"/> over the 3D view, in order: rects, outlines, images (with fills,
/// rotation and nine-slice borders), text (alignment, wrapping, colour tags) and nested clips.
/// </summary>
internal sealed class OverlayRenderer
{
    private readonly Font _font;
    private readonly TextureCache _textures;
    private readonly Stack<ERect> _clips = new();
    private readonly Dictionary<TextKey, LaidText> _laid = new();
    private int _frame;

    /// <summary>Text as laid out for one size, width and colour; kept while it is drawn or measured.</summary>
    private readonly record struct TextKey(string Text, float Size, float Width, bool Wrap);

    // Text is laid out in a stand-in colour, so a fading text keeps its layout: runs in the command's own colour
    // are marked by a negative red and take that colour when drawn.
    private static readonly EColor OwnColour = new(-1f, -1f, -1f, 1f);

    private static EColor Resolve(EColor run, EColor own) => run.r < 0f ? own : new EColor(run.r, run.g, run.b, run.a * own.a);

    private sealed class LaidText(List<TextLayout.Line> lines, float width)
    {
        public readonly List<TextLayout.Line> Lines = lines;
        public readonly float Width = width;
        public int LastUsed;
    }

    public OverlayRenderer(Font font, TextureCache textures)
    {
        _font = font;
        _textures = textures;
    }

    public static float Spacing(float size) => MathF.Max(1f, size / 10f);

    /// <summary>Width and height of text drawn at <paramref name="size"/> pixels, colour tags ignored.</summary>
    public EVector2 Measure(string text, float size)
    {
        if (string.IsNullOrEmpty(text) || size <= 0) return new EVector2(0, size > 0 ? size : 0);
        var laid = Lay(text, size, float.PositiveInfinity, false);
        return new EVector2(laid.Width, TextLayout.Height(laid.Lines.Count, size));
    }

    // Most text on screen is the same from one frame to the next: it is laid out once and reused.
    private LaidText Lay(string text, float size, float width, bool wrap)
    {
        var key = new TextKey(text, size, wrap ? width : float.PositiveInfinity, wrap);
        if (!_laid.TryGetValue(key, out var laid))
        {
            var lines = TextLayout.Lay(TextLayout.Parse(text, OwnColour), size, key.Width, wrap, MeasureRun);
            float w = 0;
            foreach (var l in lines) w = MathF.Max(w, l.Width);
            _laid[key] = laid = new LaidText(lines, w);
        }
        laid.LastUsed = _frame;
        return laid;
    }

    private void ForgetUnusedText()
    {
        // removing while walking a dictionary is allowed, and needs no list of the keys to drop
        foreach (var (key, laid) in _laid) if (_frame - laid.LastUsed > 120) _laid.Remove(key);
    }

    private float MeasureRun(string run, float size) => run.Length == 0 ? 0 : Raylib.MeasureTextEx(_font, run, size, Spacing(size)).X;

    public void Draw(Draw2DList list)
    {
        if (++_frame % 60 == 0) ForgetUnusedText();
        _clips.Clear();
        var commands = list.Commands;
        for (int i = 0; i < commands.Count; i++)
        {
            var c = commands[i];
            switch (c.Kind)
            {
                case Draw2DKind.Rect:
                    if (c.Color.a > 0) Raylib.DrawRectangleRec(R(c.Rect), Col(c.Color));
                    break;
                case Draw2DKind.RectOutline:
                    if (c.Color.a > 0) Raylib.DrawRectangleLinesEx(R(c.Rect), MathF.Max(1f, c.LineWidth), Col(c.Color));
                    break;
                case Draw2DKind.Image:
                    DrawImage(c);
                    break;
                case Draw2DKind.Text:
                    DrawText(c);
                    break;
                case Draw2DKind.PushClip:
                    PushClip(c.Rect);
                    break;
                case Draw2DKind.PopClip:
                    PopClip();
                    break;
            }
        }
        if (_clips.Count > 0) { _clips.Clear(); Raylib.EndScissorMode(); }
    }

    private static Rectangle R(ERect r) => new(r.x, r.y, r.width, r.height);
    private static RColor Col(EColor c) => SceneRenderer.ToRaylib(c, opaque: false);

    // ---- clips ----

    private void PushClip(ERect r)
    {
        if (_clips.Count > 0)
        {
            var top = _clips.Peek();
            float x0 = MathF.Max(r.x, top.x), y0 = MathF.Max(r.y, top.y);
            float x1 = MathF.Min(r.xMax, top.xMax), y1 = MathF.Min(r.yMax, top.yMax);
            r = new ERect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
        }
        _clips.Push(r);
        Scissor(r);
    }

    private void PopClip()
    {
        if (_clips.Count == 0) return;
        _clips.Pop();
        if (_clips.Count > 0) Scissor(_clips.Peek());
        else Raylib.EndScissorMode();
    }

    private static void Scissor(ERect r)
    {
        int x = (int)MathF.Floor(r.x), y = (int)MathF.Floor(r.y);
        int w = Math.Max(0, (int)MathF.Ceiling(r.xMax) - x), h = Math.Max(0, (int)MathF.Ceiling(r.yMax) - y);
        Raylib.BeginScissorMode(x, y, w, h);
    }

    // ---- images ----

    private void DrawImage(in Draw2DCommand c)
    {
        if (c.Color.a <= 0 || c.Rect.width <= 0 || c.Rect.height <= 0) return;
        float amount = Math.Clamp(c.FillAmount, 0f, 1f);
        bool filled = c.Fill != FillMethod.None;
        if (filled && amount <= 0f) return;
        var color = Col(c.Color);

        // source in texture pixels, y counted from the bottom row as the engine stores it
        Raylib_cs.Texture2D tex = default;
        float sx = 0, sy = 0, sw = 1, sh = 1;
        bool textured = c.Sprite != null;
        if (textured)
        {
            tex = _textures.Get(c.Sprite!.Texture);
            var sr = c.Sprite.Rect;
            sx = sr.x; sy = sr.y; sw = sr.width; sh = sr.height;
        }

        if (c.Fill == FillMethod.Radial360 && amount < 1f)
        {
            DrawRadial(c, tex, textured, sx, sy, sw, sh, amount, color);
            return;
        }

        var dest = c.Rect;
        if (filled && amount < 1f)
        {
            if (c.Fill == FillMethod.Horizontal)
            {
                float w = dest.width * amount, cut = sw * amount;
                if (c.FillOrigin == 1) { dest = new ERect(dest.xMax - w, dest.y, w, dest.height); sx += sw - cut; }
                else dest = new ERect(dest.x, dest.y, w, dest.height);
                sw = cut;
            }
            else if (c.Fill == FillMethod.Vertical)
            {
                float h = dest.height * amount, cut = sh * amount;
                if (c.FillOrigin == 1) { dest = new ERect(dest.x, dest.y, dest.width, h); sy += sh - cut; }
                else dest = new ERect(dest.x, dest.yMax - h, dest.width, h);
                sh = cut;
            }
        }

        if (!textured)
        {
            if (c.Rotation != 0)
                Raylib.DrawRectanglePro(new Rectangle(dest.center.x, dest.center.y, dest.width, dest.height), new NVector2(dest.width / 2, dest.height / 2), -c.Rotation, color);
            else Raylib.DrawRectangleRec(R(dest), color);
            return;
        }

        var border = c.Sprite!.Border;
        if (!filled && c.Rotation == 0 && (border.x > 0 || border.y > 0 || border.z > 0 || border.w > 0))
        {
            DrawSliced(tex, dest, sx, sy, sw, sh, border, color);
            return;
        }
        // negative source height: the texture's top row (the engine's last) goes at the top
        var source = new Rectangle(sx, sy, sw, -sh);
        var d = new Rectangle(dest.center.x, dest.center.y, dest.width, dest.height);
        Raylib.DrawTexturePro(tex, source, d, new NVector2(dest.width / 2, dest.height / 2), -c.Rotation, color);
    }

    private static void DrawSliced(Raylib_cs.Texture2D tex, ERect dest, float sx, float sy, float sw, float sh, Engine.Vector4 border, RColor color)
    {
        // border: left, bottom, right, top in sprite pixels; drawn at the same size on screen, shrunk to fit
        float l = border.x, b = border.y, r = border.z, t = border.w;
        float kx = l + r > dest.width ? dest.width / (l + r) : 1f, ky = b + t > dest.height ? dest.height / (b + t) : 1f;
        float dl = l * kx, dr = r * kx, db = b * ky, dt = t * ky;
        Span<float> dxs = stackalloc float[] { dest.x, dest.x + dl, dest.xMax - dr, dest.xMax };
        Span<float> dys = stackalloc float[] { dest.y, dest.y + dt, dest.yMax - db, dest.yMax }; // screen, top down
        Span<float> sxs = stackalloc float[] { sx, sx + l, sx + sw - r, sx + sw };
        Span<float> sys = stackalloc float[] { sy + sh, sy + sh - t, sy + b, sy }; // texture rows, top down
        for (int row = 0; row < 3; row++)
            for (int col = 0; col < 3; col++)
            {
                float w = dxs[col + 1] - dxs[col], h = dys[row + 1] - dys[row];
                float tw = sxs[col + 1] - sxs[col], th = sys[row] - sys[row + 1];
                if (w <= 0 || h <= 0 || tw <= 0 || th <= 0) continue;
                var source = new Rectangle(sxs[col], sys[row + 1], tw, -th);
                Raylib.DrawTexturePro(tex, source, new Rectangle(dxs[col], dys[row], w, h), NVector2.Zero, 0, color);
            }
    }

    /// <summary>
    /// A pie of the image: <paramref name="amount"/> of a full turn from the origin side (0 bottom, 1 right,
    /// 2 top, 3 left), clockwise or not, drawn as a triangle fan about the centre.
    /// </summary>
    private static void DrawRadial(in Draw2DCommand c, Raylib_cs.Texture2D tex, bool textured, float sx, float sy, float sw, float sh, float amount, RColor color)
    {
        var r = c.Rect;
        float cx = r.center.x, cy = r.center.y;
        // start direction in screen space (y down)
        float start = (c.FillOrigin & 3) switch { 0 => MathF.PI / 2, 1 => 0f, 2 => -MathF.PI / 2, _ => MathF.PI };
        // with y down, a growing angle turns clockwise on screen
        float sweep = amount * MathF.PI * 2 * (c.FillClockwise ? 1f : -1f);
        int steps = Math.Max(3, (int)MathF.Ceiling(amount * 64));
        float half = MathF.Max(r.width, r.height); // long enough to reach the corners, then clipped to the rect

        // the batch resets the texture when the drawing mode changes: set it after Begin
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture(textured ? tex.Id : Rlgl.GetTextureIdDefault());
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        NVector2 prev = Edge(start);
        for (int i = 1; i <= steps; i++)
        {
            NVector2 next = Edge(start + sweep * i / steps);
            // counter-clockwise on screen for the window library's culling
            Emit(cx, cy);
            if (sweep > 0) { Emit(next.X, next.Y); Emit(prev.X, prev.Y); }
            else { Emit(prev.X, prev.Y); Emit(next.X, next.Y); }
            prev = next;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);

        NVector2 Edge(float angle)
        {
            float dx = MathF.Cos(angle), dy = MathF.Sin(angle);
            // walk from the centre to the rect's border along the direction
            float tx = MathF.Abs(dx) > 1e-6f ? r.width / 2 / MathF.Abs(dx) : float.MaxValue;
            float ty = MathF.Abs(dy) > 1e-6f ? r.height / 2 / MathF.Abs(dy) : float.MaxValue;
            float t = MathF.Min(MathF.Min(tx, ty), half);
            return new NVector2(cx + dx * t, cy + dy * t);
        }

        void Emit(float x, float y)
        {
            if (textured)
            {
                float fx = (x - r.x) / r.width, fyUp = 1f - (y - r.y) / r.height;
                Rlgl.TexCoord2f((sx + fx * sw) / tex.Width, (sy + fyUp * sh) / tex.Height);
            }
            Rlgl.Vertex2f(x, y);
        }
    }

    // ---- text ----

    private void DrawText(in Draw2DCommand c)
    {
        if (string.IsNullOrEmpty(c.Text) || c.FontSize <= 0 || c.Color.a <= 0) return;
        float size = c.FontSize;
        var lines = Lay(c.Text, size, c.Rect.width, c.Wrap).Lines;
        float total = TextLayout.Height(lines.Count, size);
        var rect = c.Rect;
        int row = (int)c.Alignment / 3, col = (int)c.Alignment % 3;
        float y = row switch { 0 => rect.y, 1 => rect.y + (rect.height - total) / 2, _ => rect.yMax - total };
        float spacing = Spacing(size);
        for (int l = 0; l < lines.Count; l++)
        {
            var line = lines[l];
            float x = col switch { 0 => rect.x, 1 => rect.x + (rect.width - line.Width) / 2, _ => rect.xMax - line.Width };
            for (int r = 0; r < line.Runs.Count; r++)
            {
                var (text, color) = line.Runs[r];
                if (text.Length == 0) continue;
                var rc = Col(Resolve(color, c.Color));
                if (rc.A > 0) Raylib.DrawTextEx(_font, text, new NVector2(MathF.Round(x), MathF.Round(y)), size, spacing, rc);
                x += MeasureRun(text, size) + spacing;
            }
            y += size * TextLayout.LineSpacing;
        }
    }
}

/// <summary>Splits text with colour tags into coloured runs and lays them out in lines.</summary>
public static class TextLayout
{
    public const float LineSpacing = 1.15f;

    public readonly record struct Line(List<(string Text, Color Color)> Runs, float Width);

    public static float Height(int lines, float size) => lines <= 0 ? 0 : size + (lines - 1) * size * LineSpacing;

    /// <summary>
    /// Reads <c>&lt;color=#RRGGBB&gt;</c>, <c>&lt;color=#RRGGBBAA&gt;</c> and <c>&lt;/color&gt;</c> (nesting allowed); bold, italic and
    /// size tags are dropped. Anything else that looks like a tag stays as text. Newlines become line breaks (run "\n").
    /// </summary>
    public static List<(string Text, Color Color)> Parse(string text, Color baseColor)
    {
        var runs = new List<(string, Color)>();
        var colors = new Stack<Color>();
        var current = baseColor;
        var sb = new StringBuilder();
        void Flush() { if (sb.Length > 0) { runs.Add((sb.ToString(), current)); sb.Clear(); } }
        for (int i = 0; i < text.Length; i++)
        {
            char ch = text[i];
            if (ch == '\r') continue;
            if (ch == '\n') { Flush(); runs.Add(("\n", current)); continue; }
            if (ch == '<')
            {
                int end = text.IndexOf('>', i + 1);
                if (end > i)
                {
                    string tag = text.Substring(i + 1, end - i - 1).Trim();
                    string lower = tag.ToLowerInvariant();
                    if (lower.StartsWith("color=", StringComparison.Ordinal))
                    {
                        string value = tag[6..].Trim().Trim('"', '\'');
                        if (Color.TryParseHtml(value, out var col))
                        {
                            Flush();
                            colors.Push(current);
                            current = new Color(col.r, col.g, col.b, col.a * baseColor.a);
                            i = end;
                            continue;
                        }
                    }
                    else if (lower == "/color")
                    {
                        Flush();
                        if (colors.Count > 0) current = colors.Pop();
                        i = end;
                        continue;
                    }
                    else if (lower is "b" or "/b" or "i" or "/i" or "/size" || lower.StartsWith("size=", StringComparison.Ordinal))
                    {
                        i = end;
                        continue;
                    }
                }
            }
            sb.Append(ch);
        }
        Flush();
        return runs;
    }

    /// <summary>Lays runs out in lines no wider than <paramref name="maxWidth"/> when wrapping (a word longer than a line stays whole).</summary>
    public static List<Line> Lay(List<(string Text, Color Color)> runs, float size, float maxWidth, bool wrap, Func<string, float, float> measure)
    {
        var lines = new List<Line>();
        var current = new List<(string, Color)>();
        float spacing = MathF.Max(1f, size / 10f);
        float width = 0;

        float LineWidth(List<(string Text, Color)> line)
        {
            float w = 0;
            for (int i = 0; i < line.Count; i++) w += (i > 0 ? spacing : 0) + measure(line[i].Text, size);
            return w;
        }

        void Break()
        {
            if (current.Count > 0)
            {
                var (text, color) = current[^1];
                current[^1] = (text.TrimEnd(' '), color);
            }
            lines.Add(new Line(current, LineWidth(current)));
            current = new List<(string, Color)>();
            width = 0;
        }

        void Append(string piece, Color color)
        {
            if (piece.Length == 0) return;
            width += (current.Count > 0 ? spacing : 0) + measure(piece, size);
            if (current.Count > 0 && current[^1].Item2 == color) current[^1] = (current[^1].Item1 + piece, color);
            else current.Add((piece, color));
        }

        foreach (var (text, color) in runs)
        {
            if (text == "\n") { Break(); continue; }
            if (!wrap) { Append(text, color); continue; }
            int start = 0;
            while (start < text.Length)
            {
                // a word with the spaces after it
                int sp = text.IndexOf(' ', start);
                int stop = sp < 0 ? text.Length : sp;
                while (stop < text.Length && text[stop] == ' ') stop++;
                string word = text[start..stop];
                start = stop;
                string bare = word.TrimEnd(' ');
                if (current.Count > 0 && bare.Length > 0 && width + spacing + measure(bare, size) > maxWidth + 0.5f) Break();
                Append(word, color);
            }
        }
        if (current.Count > 0 || lines.Count == 0 || (runs.Count > 0 && runs[^1].Text == "\n")) Break();
        return lines;
    }
}
