using System.Numerics;
using Raylib_cs;
using Slidefire.Engine;

namespace Slidefire.Desktop;

public enum TextAlignX { Left = 0, Center = 1, Right = 2 }
public enum TextAlignY { Top = 0, Middle = 1, Bottom = 2 }

/// <summary>
/// Lays out and draws styled text inside a box (raylib pixels, y down): word wrap, alignment,
/// bold and italic faces and colours per run, and shrinking for texts that must fit.
/// All working lists are reused; drawing a text allocates nothing.
/// </summary>
internal sealed class TextPainter
{
    private struct Glyph
    {
        public char Char;
        public float Advance;
        public Raylib_cs.Color Color;
        public bool Bold, Italic;
    }

    private struct Line
    {
        public int Start, End; // glyph range [Start, End)
        public float Width;
    }

    private const float LineSpacing = 1.18f;

    private readonly FontSet fonts;
    private readonly List<Glyph> glyphs = new();
    private readonly List<Line> lines = new();

    public TextPainter(FontSet fonts) => this.fonts = fonts;

    /// <summary>
    /// Draws styled runs in <paramref name="box"/> at <paramref name="size"/> pixels per line;
    /// a run without a colour takes <paramref name="color"/>, and <paramref name="style"/> adds to
    /// each run's own. With <paramref name="minSize"/> below <paramref name="size"/> the size drops
    /// until the text fits (never below minSize). Returns the size drawn at.
    /// </summary>
    public float Draw(IReadOnlyList<MarkupRun> runs, Rectangle box, float size, Slidefire.Engine.Color color, FontStyle style,
        TextAlignX alignX, TextAlignY alignY, bool wrap = true, float minSize = float.MaxValue, float lineSpacing = 0f)
    {
        if (runs.Count == 0 || size <= 0.5f || color.A <= 0.004f) return size;
        float maxWidth = wrap ? box.Width : float.MaxValue;
        float height = Layout(runs, size, color, style, maxWidth, lineSpacing);
        for (int pass = 0; pass < 8 && size > minSize && (height > box.Height + 0.5f || Widest() > box.Width + 0.5f); pass++)
        {
            float k = MathF.Min(box.Height / MathF.Max(height, 1f), box.Width / MathF.Max(Widest(), 1f));
            size = MathF.Max(minSize, size * Math.Clamp(k, 0.5f, 0.95f));
            height = Layout(runs, size, color, style, maxWidth, lineSpacing);
        }

        float y = alignY switch
        {
            TextAlignY.Middle => box.Y + (box.Height - height) * 0.5f,
            TextAlignY.Bottom => box.Y + box.Height - height,
            _ => box.Y,
        };
        foreach (var line in lines)
        {
            float x = alignX switch
            {
                TextAlignX.Center => box.X + (box.Width - line.Width) * 0.5f,
                TextAlignX.Right => box.X + box.Width - line.Width,
                _ => box.X,
            };
            for (int g = line.Start; g < line.End; g++)
            {
                var gl = glyphs[g];
                if (gl.Char != ' ' && gl.Color.A > 0)
                {
                    Raylib.DrawTextCodepoint(fonts.Face(gl.Bold, gl.Italic), gl.Char, new Vector2(x, y), size, gl.Color);
                }
                x += gl.Advance;
            }
            y += size * (LineSpacing + lineSpacing);
        }
        return size;
    }

    /// <summary>Breaks the runs into lines no wider than <paramref name="maxWidth"/>; returns the total height.</summary>
    private float Layout(IReadOnlyList<MarkupRun> runs, float size, Slidefire.Engine.Color color, FontStyle style, float maxWidth, float lineSpacing)
    {
        glyphs.Clear();
        lines.Clear();
        for (int r = 0; r < runs.Count; r++)
        {
            var run = runs[r];
            var st = run.Style | style;
            bool bold = (st & FontStyle.Bold) != 0, italic = (st & FontStyle.Italic) != 0;
            var c = run.Color is { } rc ? rc.WithAlpha(rc.A * color.A) : color;
            var rl = RaylibColors.ToRaylib(c);
            foreach (char ch in run.Text)
            {
                if (ch == '\r') continue;
                float adv = ch == '\n' ? 0f : fonts.Advance(bold, italic, ch, size);
                glyphs.Add(new Glyph { Char = ch, Advance = adv, Color = rl, Bold = bold, Italic = italic });
            }
        }

        int start = 0, lastSpace = -1;
        float width = 0f;
        for (int g = 0; g < glyphs.Count; g++)
        {
            var gl = glyphs[g];
            if (gl.Char == '\n')
            {
                AddLine(start, g, width);
                start = g + 1;
                width = 0f;
                lastSpace = -1;
                continue;
            }
            if (gl.Char == ' ') lastSpace = g;
            if (width + gl.Advance > maxWidth && g > start && gl.Char != ' ')
            {
                // Break at the last space of the line, or mid-word when a word alone is too wide.
                int breakAt = lastSpace > start ? lastSpace : g;
                AddLine(start, breakAt, Measure(start, breakAt));
                start = breakAt == lastSpace ? breakAt + 1 : breakAt;
                width = Measure(start, g);
                lastSpace = -1;
            }
            width += gl.Advance;
        }
        if (start < glyphs.Count || lines.Count == 0) AddLine(start, glyphs.Count, width);
        return size * (1f + (lines.Count - 1) * (LineSpacing + lineSpacing));
    }

    private void AddLine(int start, int end, float width)
    {
        // Trailing spaces do not count towards alignment.
        while (end > start && glyphs[end - 1].Char == ' ')
        {
            width -= glyphs[end - 1].Advance;
            end--;
        }
        lines.Add(new Line { Start = start, End = end, Width = width });
    }

    private float Measure(int start, int end)
    {
        float w = 0f;
        for (int g = start; g < end; g++) w += glyphs[g].Advance;
        return w;
    }

    private float Widest()
    {
        float w = 0f;
        foreach (var l in lines) w = MathF.Max(w, l.Width);
        return w;
    }
}
