/*
 * Checks how command lines are read, at three depths. Options.Parse is called directly for single
 * options and their combinations: it returns null with a message when a line is refused, and the
 * parsed options otherwise. CommandTree.Run is called for whole lines, with its Play delegate
 * replaced so that no game starts, and is judged by exit code and captured text. The display check
 * is given a made-up environment, so its result does not depend on the machine.
 */
using Slidefire.App;
using Slidefire.Desktop;

namespace Slidefire.Tests.CommandLine;

public class OptionsTests
{
    /// <summary>
    /// Each row leaves out a value and puts another option in its place. The message must name the
    /// option that lacks its value, not the one that follows.
    /// </summary>
    [Theory]
    [InlineData("--report --verbose", "--report needs a file name")]
    [InlineData("--data-dir --headless", "--data-dir needs a folder")]
    [InlineData("--screenshot --frames 3", "--screenshot needs a file name")]
    [InlineData("--frames --seed 2", "--frames needs a positive whole number")]
    [InlineData("--seed --autoplay", "--seed needs a whole number")]
    public void An_option_is_never_taken_as_a_value(string line, string expected)
    {
        Assert.Null(Options.Parse(line.Split(' '), out string? error));
        Assert.Equal(expected, error);
    }

    /// <summary>
    /// --headless stands first in some rows and last in others, so the refusal cannot depend on the
    /// order of the words. The scene row names its value too, because only that scene is refused:
    /// "--headless --scene game" is accepted below.
    /// </summary>
    [Theory]
    [InlineData("--headless --screenshot shot.png", "--screenshot")]
    [InlineData("--scene gallery --headless", "--scene gallery")]
    [InlineData("--headless --fps-report", "--fps-report")]
    [InlineData("--bench cubes --headless", "--bench")]
    [InlineData("--headless --window 800x600", "--window")]
    [InlineData("--uncapped --headless", "--uncapped")]
    public void Window_only_options_are_refused_without_a_window(string line, string option)
    {
        Assert.Null(Options.Parse(line.Split(' '), out string? error));
        Assert.Equal(option + " needs the window: it cannot be used with --headless", error);
    }

    /// <summary>
    /// The last row holds the edges: -3 begins with a dash yet is a value for --seed, and
    /// 2147483647 is the largest int.
    /// </summary>
    [Theory]
    [InlineData("--headless --scene game --report out.json --verbose")]
    [InlineData("--scene gallery --screenshot shot.png --window 800x600 --fps-report")]
    [InlineData("--headless --seed -3 --frames 2147483647")]
    public void Lines_that_make_sense_are_taken(string line)
    {
        Assert.NotNull(Options.Parse(line.Split(' '), out string? error));
        Assert.Null(error);
    }

    // One tree gives every help and every problem line: the game's, and each tool's.
    [Theory]
    [InlineData("--help", "Slidefire [command] [options]")]
    [InlineData("levels check --help", "Slidefire levels check [<DIR>]")]
    [InlineData("analytics summary -h", "Slidefire analytics summary [<DIR>]")]
    [InlineData("backend --help", "--remote-values")]
    public void Every_command_has_its_help_from_the_tree(string line, string expected)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        // Play throws because a help line must be answered before any game is started.
        int code = new CommandTree(output, errors) { Play = _ => throw new InvalidOperationException("no game for a help") }.Run(line.Split(' '));
        Assert.Equal(0, code);
        Assert.Contains(expected, output.ToString());
        Assert.Empty(errors.ToString());
    }

    [Theory]
    [InlineData("backend --port seventy", "Slidefire: --port needs a port number from 0 to 65535", "Slidefire backend [options]")]
    [InlineData("analytics", "Slidefire: analytics needs one of its commands: summary, export", "Slidefire analytics [command]")]
    [InlineData("--headless --frames 0", "Slidefire: --frames needs a positive whole number", "Slidefire [command] [options]")]
    public void A_bad_line_says_why_shows_the_help_of_its_command_and_plays_nothing(string line, string problem, string usage)
    {
        // The problem and the usage text both go to the error writer; a help that was asked for
        // goes to the output writer instead.
        var output = new StringWriter();
        var errors = new StringWriter();
        bool played = false;
        // Play would return 0, so the expected 2 can only come from the refusal, and the flag
        // shows whether Play was reached.
        int code = new CommandTree(output, errors) { Play = _ => { played = true; return 0; } }.Run(line.Split(' '));
        Assert.Equal(2, code);
        Assert.False(played);
        // Carriage returns are removed so the comparison also holds where a new line is written as
        // \r\n. StartsWith demands that the reason comes before the help.
        Assert.StartsWith(problem + "\n", errors.ToString().Replace("\r", ""));
        Assert.Contains(usage, errors.ToString());
    }

    [Fact]
    public void The_report_keeps_its_file_and_verbose_still_counts()
    {
        // --report must take exactly one word: taking none loses the file name, and taking more
        // would swallow --verbose.
        var o = Options.Parse(["--headless", "--report", "out.json", "--verbose"], out _)!;
        Assert.Equal("out.json", o.ReportFile);
        Assert.True(o.Verbose);
    }

    /// <summary>
    /// An empty variable counts as unset, and either variable alone is enough.
    /// </summary>
    [Theory]
    [InlineData(true, null, null, false)]
    [InlineData(true, "", "", false)]
    [InlineData(true, ":99", null, true)]
    [InlineData(true, null, "wayland-0", true)]
    [InlineData(false, null, null, true)]  // other systems have no display variable to ask
    public void A_window_needs_a_named_display_on_linux(bool linux, string? x, string? wayland, bool expected)
    {
        // Any other name gives null, so a check that relied on a further variable would find
        // nothing.
        string? Env(string name) => name == "DISPLAY" ? x : name == "WAYLAND_DISPLAY" ? wayland : null;
        Assert.Equal(expected, DesktopHost.HasDisplay(Env, linux));
    }
}
