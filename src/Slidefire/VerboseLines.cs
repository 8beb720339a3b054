using System.Text;
using Slidefire.Engine;

namespace Slidefire.App;

/// <summary>
/// The --verbose sink: the game's lines on standard error without the colour, bold and italic
/// markup meant for the in-game console, which a terminal would print as raw tags.
/// </summary>
public static class VerboseLines
{
    public static void Write(LogSeverity severity, string message) => EngineLog.WriteToStandardError(severity, Plain(message));

    /// <summary>The text without its &lt;color=…&gt;, &lt;b&gt;, &lt;i&gt; tags and their closings; other angle brackets stay.</summary>
    public static string Plain(string text)
    {
        if (text.IndexOf('<') < 0) return text;
        var sb = new StringBuilder(text.Length);
        int i = 0;
        while (i < text.Length)
        {
            if (text[i] == '<' && TagLength(text, i) is int n and > 0)
            {
                i += n;
                continue;
            }
            sb.Append(text[i++]);
        }
        return sb.ToString();
    }

    private static int TagLength(string text, int at)
    {
        int end = text.IndexOf('>', at);
        if (end < 0) return 0;
        var tag = text.AsSpan(at + 1, end - at - 1);
        if (tag.StartsWith("/")) tag = tag[1..];
        bool known = tag is "b" or "i" or "color" || tag.StartsWith("color=");
        return known ? end - at + 1 : 0;
    }
}
