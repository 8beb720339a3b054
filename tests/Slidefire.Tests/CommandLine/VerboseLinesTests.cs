/*
 * Checks that VerboseLines.Plain removes colour, bold and italic tags, nested ones too, but keeps
 * loose angle brackets, unknown tags and an unclosed tag, so that ordinary message text isn't
 * lost.
 */
using Slidefire.App;

namespace Slidefire.Tests.CommandLine;

public class VerboseLinesTests
{
    [Theory]
    [InlineData("<color=green>Home built</color>", "Home built")]
    [InlineData("<color=#ff0000><b>Pool Contains :Coin :-4</b></color>", "Pool Contains :Coin :-4")]
    [InlineData("<i>quiet</i> and <b>loud</b>", "quiet and loud")]
    [InlineData("a < b > c, <unknown> stays", "a < b > c, <unknown> stays")]
    [InlineData("unclosed <color=red", "unclosed <color=red")]
    [InlineData("plain", "plain")]
    public void Colour_markup_is_stripped_and_other_text_kept(string line, string expected) =>
        Assert.Equal(expected, VerboseLines.Plain(line));
}
