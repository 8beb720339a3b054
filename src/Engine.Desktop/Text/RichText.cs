/*
 * Turns marked-up text into an ordered list of styled runs in one left-to-right scan, and reads
 * the colour and size values its tags carry. Runs hold positions in the source string and not
 * copies, so a reader needs the same string beside them; recognised tags fall in the gaps between
 * runs. The scan keeps a current style and the start of the pending run, and emits that run
 * whenever a newline or a recognised tag ends it. The colour and size stacks belong to the
 * instance and are reused, so one instance must not parse two texts at once.
 */
using System.Globalization;
using Slidefire.Engine;

namespace Slidefire.Desktop;

/// <summary>A stretch of text with one style: [Start, Start + Length) of the source string.</summary>
public readonly record struct TextRun(int Start, int Length, Color Color, bool Bold, bool Italic, float SizeScale);

/// <summary>
/// Splits interface text into styled runs. Understands &lt;b&gt;, &lt;i&gt;, &lt;color=#RRGGBB[AA]&gt; or a
/// colour name, &lt;size=N&gt; or &lt;size=N%&gt; and their closing tags; anything else that looks
/// like a tag is shown as typed, so a stray '&lt;' in a message never swallows text. Newlines
/// become runs of their own (Length 1, the '\n'). Fills a caller-owned list: no allocation per call
/// once the list and the style stack have grown.
/// </summary>
public sealed class RichText
{
    /// <summary>
    /// Outer colours and sizes to return to when a tag closes. Bold and italic have one value each
    /// to restore, so plain depth counters in Parse serve for them.
    /// </summary>
    private readonly List<Color> colorStack = new();
    private readonly List<float> sizeStack = new();

    /// <summary>
    /// Sizes come out as multiples of baseSize, starting at 1. Tags need not be closed or properly
    /// nested: each kind keeps its own depth, and a style left open lasts to the end of the text.
    /// </summary>
    public void Parse(string text, Color baseColor, float baseSize, List<TextRun> runs)
    {
        runs.Clear();
        colorStack.Clear();
        sizeStack.Clear();
        int bold = 0, italic = 0;
        Color color = baseColor;
        float size = 1f;
        int runStart = 0;
        int i = 0;
        while (i < text.Length)
        {
            char ch = text[i];
            if (ch == '\n')
            {
                // The text before the newline goes out first, which keeps the runs in source
                // order: "a\nb" gives (0,1), (1,1) and (2,1).
                Flush(runs, runStart, i, color, bold, italic, size);
                runs.Add(new TextRun(i, 1, color, bold > 0, italic > 0, size));
                runStart = ++i;
                continue;
            }
            if (ch != '<')
            {
                i++;
                continue;
            }
            // Takes the nearest '>' even if another '<' comes before it. In "a < b <b>c" the first
            // try reads " b <b", which is no tag; the scan then moves on one character and finds
            // the real one.
            int close = text.IndexOf('>', i + 1);
            if (close < 0)
            {
                i++;
                continue;
            }
            var tag = text.AsSpan(i + 1, close - i - 1);
            // The new style is gathered in separate variables because the pending run must still
            // be flushed with the old one.
            bool known = true;
            Color nextColor = color;
            float nextSize = size;
            int nextBold = bold, nextItalic = italic;
            if (tag.Equals("b", StringComparison.OrdinalIgnoreCase)) nextBold++;
            else if (tag.Equals("/b", StringComparison.OrdinalIgnoreCase)) nextBold = Math.Max(0, bold - 1);
            else if (tag.Equals("i", StringComparison.OrdinalIgnoreCase)) nextItalic++;
            else if (tag.Equals("/i", StringComparison.OrdinalIgnoreCase)) nextItalic = Math.Max(0, italic - 1);
            else if (tag.StartsWith("color=", StringComparison.OrdinalIgnoreCase) && TryColor(tag[6..], out var c))
            {
                colorStack.Add(color);
                nextColor = c;
            }
            else if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase))
            {
                // A closing tag with nothing open returns to the base colour and is still hidden
                // from the text.
                if (colorStack.Count > 0)
                {
                    nextColor = colorStack[^1];
                    colorStack.RemoveAt(colorStack.Count - 1);
                }
                else nextColor = baseColor;
            }
            else if (tag.StartsWith("size=", StringComparison.OrdinalIgnoreCase) && TrySize(tag[5..], baseSize, out float s))
            {
                sizeStack.Add(size);
                nextSize = s;
            }
            else if (tag.Equals("/size", StringComparison.OrdinalIgnoreCase))
            {
                if (sizeStack.Count > 0)
                {
                    nextSize = sizeStack[^1];
                    sizeStack.RemoveAt(sizeStack.Count - 1);
                }
                else nextSize = 1f;
            }
            else known = false;

            if (!known)
            {
                // Only the scan position moves; runStart stays, so the '<' remains part of the
                // pending run and is shown.
                i++;
                continue;
            }
            // For "a<b>b</b>" this emits (0,1) plain at the first tag and (4,1) bold at the
            // second; runStart then equals the length, and the last flush adds nothing.
            Flush(runs, runStart, i, color, bold, italic, size);
            color = nextColor;
            size = nextSize;
            bold = nextBold;
            italic = nextItalic;
            i = close + 1;
            runStart = i;
        }
        Flush(runs, runStart, text.Length, color, bold, italic, size);
    }

    /// <summary>
    /// Empty stretches are dropped, so neighbouring tags or a tag at either end yield no
    /// zero-length run.
    /// </summary>
    private static void Flush(List<TextRun> runs, int start, int end, Color color, int bold, int italic, float size)
    {
        if (end > start) runs.Add(new TextRun(start, end - start, color, bold > 0, italic > 0, size));
    }

    /// <summary>"#RGB", "#RRGGBB", "#RRGGBBAA" or one of the common colour names.</summary>
    public static bool TryColor(ReadOnlySpan<char> value, out Color color)
    {
        // Spaces go first, then quotes, so color="red" works like color=red. A false result makes
        // Parse show the whole tag as typed.
        value = value.Trim().Trim('"');
        color = default;
        if (value.Length > 0 && value[0] == '#')
        {
            var hex = value[1..];
            if (!uint.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint v)) return false;
            switch (hex.Length)
            {
                case 3:
                    // Each digit is doubled by multiplying by 17: #F80 gives 15 x 17 = 255, 8 x 17
                    // = 136 and 0.
                    color = Color.FromBytes((byte)(((v >> 8) & 0xF) * 17), (byte)(((v >> 4) & 0xF) * 17), (byte)((v & 0xF) * 17));
                    return true;
                case 6:
                    color = Color.FromBytes((byte)(v >> 16), (byte)(v >> 8), (byte)v);
                    return true;
                case 8:
                    // Alpha is the last pair, so red sits in the top byte here, not in the third
                    // as with six digits.
                    color = Color.FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
                    return true;
                default:
                    return false;
            }
        }
        return TryNamed(value, out color);
    }

    /// <summary>
    /// Matched without regard to case. As in CSS, green is the half-bright one and lime the full
    /// one.
    /// </summary>
    private static readonly (string Name, Color Color)[] named =
    {
        ("red", Color.FromBytes(255, 0, 0)),
        ("green", Color.FromBytes(0, 128, 0)),
        ("lime", Color.FromBytes(0, 255, 0)),
        ("blue", Color.FromBytes(0, 0, 255)),
        ("yellow", Color.FromBytes(255, 255, 0)),
        ("orange", Color.FromBytes(255, 165, 0)),
        ("aqua", Color.FromBytes(0, 255, 255)),
        ("cyan", Color.FromBytes(0, 255, 255)),
        ("white", Color.White),
        ("black", Color.Black),
        ("grey", Color.FromBytes(128, 128, 128)),
        ("gray", Color.FromBytes(128, 128, 128)),
        ("purple", Color.FromBytes(160, 32, 240)),
        ("magenta", Color.FromBytes(255, 0, 255)),
        ("brown", Color.FromBytes(165, 42, 42)),
    };

    private static bool TryNamed(ReadOnlySpan<char> name, out Color color)
    {
        foreach (var (n, c) in named)
        {
            if (name.Equals(n, StringComparison.OrdinalIgnoreCase))
            {
                color = c;
                return true;
            }
        }
        color = default;
        return false;
    }

    /// <summary>
    /// Gives a factor of the base size, not of the enclosing size tag: with a base of 20, both "30"
    /// and "150%" give 1.5, at any nesting depth. Zero, negative or unreadable values are refused,
    /// and an absolute size over a base of zero or less counts as 1.
    /// </summary>
    private static bool TrySize(ReadOnlySpan<char> value, float baseSize, out float scale)
    {
        value = value.Trim().Trim('"');
        scale = 1f;
        bool percent = value.EndsWith("%");
        if (percent) value = value[..^1];
        if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) || v <= 0f) return false;
        scale = percent ? v / 100f : (baseSize > 0f ? v / baseSize : 1f);
        return true;
    }
}
