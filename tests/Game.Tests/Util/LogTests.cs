/*
 * Checks how log text is decorated and where it goes. Decorate wraps the message in tags, and the
 * three logging calls pass the decorated line with its severity to DevelopmentSink when one is
 * set.
 */
using Kestrova;
using Slidefire.Engine;

namespace Game.Tests.Util;

public sealed class LogTests
{
    /// <summary>
    /// The value original adds no colour tag. The style values 3 and -1 replace the whole message
    /// with "Style Error".
    /// </summary>
    [Theory]
    [InlineData("Home Null", Colors.original, Style.Normal, "Home Null")]
    [InlineData("Home Null", Colors.aqua, Style.Normal, "<color=aqua>Home Null</color>")]
    [InlineData("x", Colors.LightGreen, Style.Normal, "<color=LightGreen>x</color>")]
    [InlineData("text", Colors.red, Style.Bold, "<b><color=red>text</color></b>")]
    [InlineData("text", Colors.original, Style.Italics, "<i>text</i>")]
    [InlineData("text", Colors.blue, (Style)3, "Style Error")]
    [InlineData("text", Colors.blue, (Style)(-1), "Style Error")]
    public void ColourInsideStyleOutside(string message, Colors color, Style style, string expected) =>
        Assert.Equal(expected, Log.Decorate(message, color, style));

    [Fact]
    public void EachOperationHasItsDefaultColourAndSeverityAndTheShippedBuildWritesNothing()
    {
        EngineRuntime.Reset();
        var seen = new List<(LogSeverity, string)>();
        var console = new StringWriter();
        // Console output is process-wide, so both writers are kept and put back in the finally
        // block even if a check fails.
        var (stdout, stderr) = (Console.Out, Console.Error);
        Console.SetOut(console);
        Console.SetError(console);
        try
        {
            // No sink is set yet, so these lines are lost: the list below holds three entries, not
            // six.
            Log.Message(12);
            Log.WarningMessage("w");
            Log.ErrorMessage("e", style: Style.Bold);
            Assert.Equal("", console.ToString());

            Log.DevelopmentSink = (s, l) => seen.Add((s, l));
            Log.Message(12);
            Log.WarningMessage("w");
            Log.ErrorMessage("e", style: Style.Bold);
        }
        finally
        {
            Log.DevelopmentSink = null;
            Console.SetOut(stdout);
            Console.SetError(stderr);
        }
        Assert.Equal(new[]
        {
            (LogSeverity.Info, "12"),
            (LogSeverity.Warning, "<color=yellow>w</color>"),
            (LogSeverity.Error, "<b><color=red>e</color></b>"),
        }, seen);
    }
}
