/*
 * Turns text with inline tags into a list of styled runs plus the same text without its tags.
 * Parse walks the string once from left to right, keeping the open styles in two counters and a
 * colour stack, and cuts a run whenever a recognised tag changes them. Colour tags go through
 * TryParseColor, which reads hex digits or looks the name up in a fixed table. Malformed markup
 * never raises an error here: it stays in the output as ordinary characters.
 */
namespace Slidefire.Engine;

/// <summary>
/// Bold and italic are separate bits, so text inside both tags has the value 3.
/// </summary>
[Flags]
public enum FontStyle
{
    Normal = 0,
    Bold = 1,
    Italic = 2,
}

/// <summary>A stretch of text in one style. A null colour means the text's own colour.</summary>
public readonly record struct MarkupRun(string Text, Color? Color, FontStyle Style);

/// <summary>
/// The small markup that texts understand: &lt;color=name&gt; or &lt;color=#rrggbb[aa]&gt; ... &lt;/color&gt;,
/// &lt;b&gt;...&lt;/b&gt; and &lt;i&gt;...&lt;/i&gt;, nested freely. Anything else in angle brackets,
/// and a closing tag without its opening one, is shown as written.
/// </summary>
public static class TextMarkup
{
    /// <summary>
    /// The comparer makes names case-insensitive and also supports the span lookup in
    /// TryParseColor; a comparer without span support would make that lookup throw.
    /// </summary>
    private static readonly Dictionary<string, Color> named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["aqua"] = Color.FromBytes(0, 255, 255),
        ["black"] = Color.FromBytes(0, 0, 0),
        ["blue"] = Color.FromBytes(0, 0, 255),
        ["brown"] = Color.FromBytes(165, 42, 42),
        ["cyan"] = Color.FromBytes(0, 255, 255),
        ["darkblue"] = Color.FromBytes(0, 0, 160),
        ["fuchsia"] = Color.FromBytes(255, 0, 255),
        ["green"] = Color.FromBytes(0, 128, 0),
        ["grey"] = Color.FromBytes(128, 128, 128),
        ["gray"] = Color.FromBytes(128, 128, 128),
        ["lightblue"] = Color.FromBytes(173, 216, 230),
        ["lightgreen"] = Color.FromBytes(144, 238, 144),
        ["lime"] = Color.FromBytes(0, 255, 0),
        ["magenta"] = Color.FromBytes(255, 0, 255),
        ["maroon"] = Color.FromBytes(128, 0, 0),
        ["navy"] = Color.FromBytes(0, 0, 128),
        ["olive"] = Color.FromBytes(128, 128, 0),
        ["orange"] = Color.FromBytes(255, 165, 0),
        ["purple"] = Color.FromBytes(128, 0, 128),
        ["red"] = Color.FromBytes(255, 0, 0),
        ["silver"] = Color.FromBytes(192, 192, 192),
        ["teal"] = Color.FromBytes(0, 128, 128),
        ["white"] = Color.FromBytes(255, 255, 255),
        ["yellow"] = Color.FromBytes(255, 255, 0),
    };

    /// <summary>Reads a colour name or #rgb / #rrggbb / #rrggbbaa; false for anything else.</summary>
    public static bool TryParseColor(ReadOnlySpan<char> text, out Color color)
    {
        color = default;
        // Outer spaces go first, then quotes, so "red" in quotes works, but spaces inside the
        // quotes remain and the name is not found.
        text = text.Trim().Trim('"');
        if (text.Length > 1 && text[0] == '#')
        {
            var hex = text[1..];
            if (hex.Length == 3)
            {
                if (!Hex(hex[0], out int r) || !Hex(hex[1], out int g) || !Hex(hex[2], out int b)) return false;
                // Multiplying by 17 doubles the digit: f is 15 * 17 = 255, the same as ff, and 8
                // gives 136, the same as 88.
                color = Color.FromBytes((byte)(r * 17), (byte)(g * 17), (byte)(b * 17));
                return true;
            }
            if (hex.Length is not (6 or 8)) return false;
            Span<byte> bytes = stackalloc byte[4];
            // Opaque unless an eighth digit pair overwrites it, since six digits fill only the
            // first three bytes.
            bytes[3] = 255;
            for (int i = 0; i < hex.Length / 2; i++)
            {
                if (!Hex(hex[2 * i], out int hi) || !Hex(hex[2 * i + 1], out int lo)) return false;
                // Two digits make one byte: a5 is 10 * 16 + 5 = 165.
                bytes[i] = (byte)(hi * 16 + lo);
            }
            color = Color.FromBytes(bytes[0], bytes[1], bytes[2], bytes[3]);
            return true;
        }
        var lookup = named.GetAlternateLookup<ReadOnlySpan<char>>();
        return lookup.TryGetValue(text, out color);
    }

    private static bool Hex(char c, out int value)
    {
        value = c switch
        {
            >= '0' and <= '9' => c - '0',
            >= 'a' and <= 'f' => c - 'a' + 10,
            >= 'A' and <= 'F' => c - 'A' + 10,
            _ => -1,
        };
        return value >= 0;
    }

    /// <summary>Splits marked-up text into styled runs (appended to <paramref name="runs"/>) and returns the text without markup.</summary>
    public static string Parse(string text, List<MarkupRun> runs)
    {
        // The caller's list is emptied first, so runs from an earlier parse do not survive.
        runs.Clear();
        if (string.IsNullOrEmpty(text)) return string.Empty;
        // Without an opening bracket there can be no tag, so the same string is returned and no
        // builders are allocated.
        if (text.IndexOf('<') < 0)
        {
            runs.Add(new MarkupRun(text, null, FontStyle.Normal));
            return text;
        }

        var plain = new System.Text.StringBuilder(text.Length);
        var current = new System.Text.StringBuilder();
        var colors = new List<Color>();
        // Counters rather than flags let a style nest in itself: after an inner closing b tag, the
        // text stays bold until the outer one closes.
        int bold = 0, italic = 0;

        // Ends the pending run in the style in force now, so each tag must call it before changing
        // a counter or the colour stack.
        void Flush()
        {
            if (current.Length == 0) return;
            var style = (bold > 0 ? FontStyle.Bold : 0) | (italic > 0 ? FontStyle.Italic : 0);
            Color? color = colors.Count > 0 ? colors[^1] : null;
            string s = current.ToString();
            // Joins neighbours of equal style, so a<b></b>b yields the single run ab rather than
            // two.
            if (runs.Count > 0 && runs[^1].Color == color && runs[^1].Style == style)
                runs[^1] = runs[^1] with { Text = runs[^1].Text + s };
            else runs.Add(new MarkupRun(s, color, style));
            plain.Append(s);
            current.Clear();
        }

        int i = 0;
        while (i < text.Length)
        {
            char c = text[i];
            // A bracket that is never closed gives -1 and is copied like any other character.
            int close = c == '<' ? text.IndexOf('>', i + 1) : -1;
            if (close < 0)
            {
                current.Append(c);
                i++;
                continue;
            }
            var tag = text.AsSpan(i + 1, close - i - 1);
            bool handled = true;
            if (tag.Equals("b", StringComparison.OrdinalIgnoreCase)) { Flush(); bold++; }
            else if (tag.Equals("/b", StringComparison.OrdinalIgnoreCase) && bold > 0) { Flush(); bold--; }
            else if (tag.Equals("i", StringComparison.OrdinalIgnoreCase)) { Flush(); italic++; }
            else if (tag.Equals("/i", StringComparison.OrdinalIgnoreCase) && italic > 0) { Flush(); italic--; }
            else if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase) && colors.Count > 0) { Flush(); colors.RemoveAt(colors.Count - 1); }
            else if (tag.StartsWith("color=", StringComparison.OrdinalIgnoreCase) && TryParseColor(tag[6..], out var col)) { Flush(); colors.Add(col); }
            else handled = false;

            if (handled) i = close + 1;
            else
            {
                // Only the bracket is consumed, so a real tag further on is still found: in
                // <x<b>y, the part <x is shown and y is bold.
                current.Append(c);
                i++;
            }
        }
        // Emits the text after the last tag; tags still open simply end with the text.
        Flush();
        return plain.ToString();
    }
}
