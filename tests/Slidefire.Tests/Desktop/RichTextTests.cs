/*
 * Checks how marked-up text is split into styled runs and how colour values are read. The tests go
 * through Parse, which starts from white text at a given base size, and most then use Slice to
 * turn each run back into the characters it shows. Comparing slices with the expected text proves
 * both that tags are cut out and that the run positions are right.
 */
using Slidefire.Desktop;
using Slidefire.Engine;

namespace Slidefire.Tests.Desktop;

public class RichTextTests
{
    private static List<TextRun> Parse(string text, float baseSize = 40f)
    {
        var runs = new List<TextRun>();
        new RichText().Parse(text, Color.White, baseSize, runs);
        return runs;
    }

    /// <summary>
    /// A run's start and length count into the source with its tags, so pass the very string that
    /// was parsed.
    /// </summary>
    private static string Slice(string text, TextRun r) => text.Substring(r.Start, r.Length);

    [Fact]
    public void Nested_styles_open_and_close_in_order()
    {
        const string text = "Hit <color=#FF0000>for <b>25</b></color> <i>now</i>";
        var runs = Parse(text);

        // The space between the closing colour tag and the opening italic tag is a run of its own,
        // which lets runs[3] prove that bold and colour have both ended.
        Assert.Equal(new[] { "Hit ", "for ", "25", " ", "now" }, runs.ConvertAll(r => Slice(text, r)));
        Assert.Equal(Color.White, runs[0].Color);
        Assert.Equal(Color.FromBytes(255, 0, 0), runs[1].Color);
        Assert.True(runs[2].Bold);
        Assert.Equal(Color.FromBytes(255, 0, 0), runs[2].Color);
        Assert.False(runs[3].Bold);
        Assert.Equal(Color.White, runs[3].Color);
        Assert.True(runs[4].Italic);
    }

    [Theory]
    [InlineData("a < b", "a < b")]
    [InlineData("<unknown>x", "<unknown>x")]
    [InlineData("<color=nonsense>x", "<color=nonsense>x")]
    [InlineData("x</b></color>y", "xy")]
    [InlineData("tail <", "tail <")]
    public void Stray_or_unknown_tags_are_shown_and_unbalanced_closings_are_harmless(string text, string shown)
    {
        var runs = Parse(text);
        Assert.Equal(shown, string.Concat(runs.ConvertAll(r => Slice(text, r))));
        Assert.All(runs, r => Assert.False(r.Bold));
    }

    [Theory]
    [InlineData("#0F0", 0f, 1f, 0f, 1f)]
    [InlineData("#00FFFF", 0f, 1f, 1f, 1f)]
    [InlineData("#FFFFFF80", 1f, 1f, 1f, 0.502f)]
    [InlineData("aqua", 0f, 1f, 1f, 1f)]
    [InlineData("RED", 1f, 0f, 0f, 1f)]
    public void Colours_by_hex_or_name(string value, float r, float g, float b, float a)
    {
        Assert.True(RichText.TryColor(value, out var c));
        Assert.Equal(r, c.R, 2);
        Assert.Equal(g, c.G, 2);
        Assert.Equal(b, c.B, 2);
        // Two decimals are compared because hex 80 is 128, and 128 / 255 is 0.50196, not exactly
        // 0.502.
        Assert.Equal(a, c.A, 2);
    }

    [Fact]
    public void Sizes_scale_against_the_text_size_and_newlines_stand_alone()
    {
        const string text = "<size=80>BIG</size>\n<size=50%>small</size>";
        var runs = Parse(text, baseSize: 40f);

        // A plain number is divided by the base size, 80 / 40 = 2, while a percentage is the scale
        // itself.
        Assert.Equal(2f, runs[0].SizeScale);
        Assert.Equal("\n", Slice(text, runs[1]));
        Assert.Equal(0.5f, runs[2].SizeScale);
        Assert.Equal("small", Slice(text, runs[2]));
    }
}
