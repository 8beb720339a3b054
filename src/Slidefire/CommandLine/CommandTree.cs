using System.CommandLine;
using System.CommandLine.Help;

namespace Slidefire.App;

/// <summary>
/// The whole command line as one tree: the game's options at the root, the tools as subcommands.
/// Every help text and every problem line comes from here. A bad line prints "Slidefire: " and the
/// problem, then the help of the command it was for, and ends with exit code 2.
/// </summary>
public sealed class CommandTree
{
    // Named here, not after the process: under "dotnet run" or a test host the help would say so.
    public readonly Command Root = new("Slidefire", "slide over a road of cubes, fight by yourself, walk one continuous road of levels")
    {
        new HelpOption(),
    };
    public readonly GameOptions Game = new();
    private readonly TextWriter output;
    private readonly TextWriter errors;

    /// <summary>What a game run does with its options (the window or the headless run); the tools have their own actions.</summary>
    public Func<Options, int> Play { get; set; } = _ => 0;

    public CommandTree(TextWriter output, TextWriter errors)
    {
        this.output = output;
        this.errors = errors;
        foreach (var option in Game.All) Root.Add(option);
        Root.Validators.Add(result =>
        {
            if (result.GetResult(Game.Replay) is not null && result.GetResult(Game.Record) is not null)
                result.AddError("--replay plays a recording back: it cannot be used with --record");
        });
        Root.Validators.Add(result =>
        {
            if (result.GetResult(Game.Headless) is null) return;
            // The first option given that only a window run can honour.
            foreach (var child in result.Children)
            {
                if (child is not System.CommandLine.Parsing.OptionResult given) continue;
                foreach (var (option, name) in Game.WindowOnly)
                {
                    if (given.Option != option || name(given) is not { } said) continue;
                    result.AddError($"{said} needs the window: it cannot be used with --headless");
                    return;
                }
            }
        });
        Root.SetAction(r => Play(Options.From(r, Game)));
        Root.Add(LevelsCommand.Build(output));
        Root.Add(AnalyticsCommand.Build(output, errors));
        Root.Add(BackendCommand.Build());
        Root.Add(Balance.BalanceCommand.Build(output, errors));
    }

    /// <summary>Parses and runs a command line; the exit code of what ran.</summary>
    public int Run(IReadOnlyList<string> args)
    {
        var result = Root.Parse(args);
        if (OptionValues.FirstProblem(result) is { } problem && result.Action is not HelpAction)
        {
            errors.WriteLine($"Slidefire: {problem}");
            var help = Root.Parse(ForHelp(result));
            help.Invoke(new InvocationConfiguration { Output = errors, Error = errors });
            return ExitCodes.BadArguments;
        }
        return result.Invoke(new InvocationConfiguration { Output = output, Error = errors, EnableDefaultExceptionHandler = false });
    }

    /// <summary>The words of the command a line was for, followed by --help.</summary>
    private static string[] ForHelp(ParseResult result)
    {
        var words = new List<string>();
        for (var command = result.CommandResult; command is not null; command = command.Parent as System.CommandLine.Parsing.CommandResult)
            if (command.Parent is not null) words.Insert(0, command.Command.Name);
        words.Add("--help");
        return words.ToArray();
    }
}
