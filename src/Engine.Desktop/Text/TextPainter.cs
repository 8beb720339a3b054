using System.Numerics;
using Raylib_cs;
using Slidefire.Engine;

namespace Slidefire.Desktop;

public enum TextAlignX { Left = 0, Center = 1, Right = 2 }
public enum TextAlignY { Top = 0, Middle = 1, Bottom = 2 }

/// <summary>
/// Lays out and draws marked-up text inside a box (raylib pixels, y down): word wrap, alignment,
/// mixed faces, colours and sizes per run, and one shrink-to-fit pass for texts that must fit.
/// All working lists are reused; drawing a text allocates nothing.
/// </summary>
internal sealed class TextPainter
{
    private struct Glyph
    {
        public char Char;
        public int Run;
        public float Advance;
    }

    private struct Line
    {
        public int Start, End; // glyph range [Start, End)
        public float Width, Size;
    }

    private const float LineSpacing = 1.18f;
    private const float Ascent = 0.93f; // DejaVu's ascent as a share of the em; keeps mixed sizes on one baseline

    private readonly FontSet fonts;
    private readonly RichText parser = new();
    private readonly List<TextRun> runs = new();
    private readonly List<Glyph> glyphs = new();
    private readonly List<Line> lines = new();

    public TextPainter(FontSet fonts) => this.fonts = fonts;

    /// <summary>Draws <paramref name="text"/> in <paramref name="box"/>; with <paramref name="shrinkToFit"/> the size drops until it fits.</summary>
    public void Draw(string text, Rectangle box, float size, Slidefire.Engine.Color color, TextAlignX alignX, TextAlignY alignY,
        bool wrap = true, bool shrinkToFit = false, bool markup = true, float minSize = 6f)
    {
        if (string.IsNullOrEmpty(text) || size <= 0.5f || color.A <= 0.004f) return;
        if (markup) parser.Parse(text, color, size, runs);
        else
        {
            runs.Clear();
            runs.Add(new TextRun(0, text.Length, color, false, false, 1f));
        }
        float height = Layout(text, size, wrap ? box.Width : float.MaxValue);
        if (shrinkToFit)
        {
            for (int pass = 0; pass < 6 && size > minSize && (height > box.Height + 0.5f || Widest() > box.Width + 0.5f); pass++)
            {
                float k = MathF.Min(box.Height / MathF.Max(height, 1f), box.Width / MathF.Max(Widest(), 1f));
                size = MathF.Max(minSize, size * Math.Clamp(k, 0.5f, 0.97f));
                height = Layout(text, size, wrap ? box.Width : float.MaxValue);
            }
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
            float baseline = y + line.Size * Ascent;
            for (int g = line.Start; g < line.End; g++)
            {
                var gl = glyphs[g];
                var run = runs[gl.Run];
                float s = size * run.SizeScale;
                if (gl.Char != ' ' && run.Color.A > 0.004f)
                {
                    var font = fonts.Face(run.Bold, run.Italic);
                    Raylib.DrawTextCodepoint(font, gl.Char, new Vector2(x, baseline - s * Ascent), s, RaylibColors.ToRaylib(run.Color));
                }
                x += gl.Advance;
            }
            y += line.Size * LineSpacing;
        }
    }

    /// <summary>Breaks the runs into lines no wider than <paramref name="maxWidth"/>; returns the total height.</summary>
    private float Layout(string text, float size, float maxWidth)
    {
        glyphs.Clear();
        lines.Clear();
        for (int r = 0; r < runs.Count; r++)
        {
            var run = runs[r];
            float s = size * run.SizeScale;
            for (int i = run.Start; i < run.Start + run.Length; i++)
            {
                char c = text[i];
                if (c == '\r') continue;
                float adv = c == '\n' ? 0f : fonts.Advance(run.Bold, run.Italic, c, s);
                glyphs.Add(new Glyph { Char = c, Run = r, Advance = adv });
            }
        }

        int start = 0, lastSpace = -1;
        float width = 0f, lineSize = 0f;
        for (int g = 0; g < glyphs.Count; g++)
        {
            var gl = glyphs[g];
            float s = size * runs[gl.Run].SizeScale;
            if (gl.Char == '\n')
            {
                AddLine(start, g, width, lineSize > 0 ? lineSize : s);
                start = g + 1;
                width = 0f;
                lineSize = 0f;
                lastSpace = -1;
                continue;
            }
            if (gl.Char == ' ') lastSpace = g;
            if (width + gl.Advance > maxWidth && g > start && gl.Char != ' ')
            {
                // Break at the last space of the line, or mid-word when a word alone is too wide.
                int breakAt = lastSpace > start ? lastSpace : g;
                AddLine(start, breakAt, Measure(start, breakAt), LineSize(start, breakAt, size));
                start = breakAt == lastSpace ? breakAt + 1 : breakAt;
                width = Measure(start, g);
                lineSize = LineSize(start, g, size);
                lastSpace = -1;
            }
            width += gl.Advance;
            lineSize = MathF.Max(lineSize, s);
        }
        if (start < glyphs.Count || lines.Count == 0) AddLine(start, glyphs.Count, width, lineSize > 0 ? lineSize : size);

        float height = 0f;
        for (int i = 0; i < lines.Count; i++) height += lines[i].Size * (i == lines.Count - 1 ? 1f : LineSpacing);
        return height;
    }

    private void AddLine(int start, int end, float width, float lineSize)
    {
        // Trailing spaces do not count towards alignment.
        while (end > start && glyphs[end - 1].Char == ' ')
        {
            width -= glyphs[end - 1].Advance;
            end--;
        }
        lines.Add(new Line { Start = start, End = end, Width = width, Size = lineSize });
    }

    private float Measure(int start, int end)
    {
        float w = 0f;
        for (int g = start; g < end; g++) w += glyphs[g].Advance;
        return w;
    }

    private float LineSize(int start, int end, float size)
    {
        float s = 0f;
        for (int g = start; g < end; g++) s = MathF.Max(s, size * runs[glyphs[g].Run].SizeScale);
        return s > 0f ? s : size;
    }

    private float Widest()
    {
        float w = 0f;
        foreach (var l in lines) w = MathF.Max(w, l.Width);
        return w;
    }
}
