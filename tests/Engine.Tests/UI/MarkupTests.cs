/*
 * Checks rich-text markup at two levels. The theory calls TextMarkup.Parse directly and flattens
 * the runs it fills into one string through Describe and Hex, so each case compares text, colour
 * and style together. The fact goes through a UiText component and watches when its styled runs
 * are replaced.
 */
using Slidefire.Engine;

namespace Engine.Tests.UI;

public class MarkupTests
{
    // Runs written as text|colour-or-dash|style letters (b, i), separated by spaces in the expectation.
    [Theory]
    [InlineData("plain", "plain", "plain|-|")]
    [InlineData("<color=red>Hit</color> me", "Hit me", "Hit|FF0000|; me|-|")]
    [InlineData("<b>Lv.</b> 7", "Lv. 7", "Lv.|-|b; 7|-|")]
    [InlineData("<color=#00FF0080><i>ok</i></color>", "ok", "ok|00FF0080|i")]
    [InlineData("<b><color=yellow>A<i>B</i></color></b>", "AB", "A|FFFF00|b;B|FFFF00|bi")]
    [InlineData("<color=\"blue\">q</color>", "q", "q|0000FF|")]
    [InlineData("<color=LightGreen>g</color>", "g", "g|90EE90|")]
    [InlineData("a < b > c", "a < b > c", "a < b > c|-|")]
    [InlineData("</b>x<size=3>y", "</b>x<size=3>y", "</b>x<size=3>y|-|")]
    [InlineData("<color=nope>z</color>", "<color=nope>z</color>", "<color=nope>z</color>|-|")]
    [InlineData("<b>open", "open", "open|-|b")]
    [InlineData("", "", "")]
    public void Markup_becomes_styled_runs_and_unknown_tags_stay_as_text(string text, string plain, string expected)
    {
        var runs = new List<MarkupRun>();

        string shown = TextMarkup.Parse(text, runs);

        Assert.Equal(plain, shown);
        // No runs join to "", while a single empty run would read "|-|", so the empty case also
        // proves that no run is added.
        Assert.Equal(expected, string.Join(";", runs.Select(Describe)));
    }

    private static string Describe(MarkupRun r)
    {
        string colour = r.Color is { } c ? Hex(c) : "-";
        string style = (r.Style.HasFlag(FontStyle.Bold) ? "b" : "") + (r.Style.HasFlag(FontStyle.Italic) ? "i" : "");
        return $"{r.Text}|{colour}|{style}";
    }

    private static string Hex(Color c)
    {
        // Rounds before the cast, which would otherwise truncate: alpha 80 is 128/255 as a float
        // and must come back as 128.
        static string B(float v) => ((int)MathF.Round(v * 255f)).ToString("X2");
        return B(c.R) + B(c.G) + B(c.B) + (c.A < 1f ? B(c.A) : "");
    }

    [Fact]
    public void A_text_is_parsed_again_only_when_it_changes()
    {
        EngineRuntime.Reset();
        var text = new SceneObject("T").Add<UiText>();
        text.Text = "<b>5</b>";
        var first = text.Styled.Runs[0].Text;

        text.Text = "<b>5</b>";
        // Compares references, since a second parse could give an equal string and still pass
        // Assert.Equal.
        Assert.Same(first, text.Styled.Runs[0].Text);

        text.Text = "<b>6</b>";
        Assert.Equal("6", text.Styled.Runs[0].Text);
        // Switching Rich off brings the tags back as text without Text being set again.
        text.Styled.Rich = false;
        Assert.Equal("<b>6</b>", text.Styled.Plain);
    }
}
