using System.CommandLine;

namespace Slidefire.App;

/// <summary>
/// "levels check [DIR]": reads every level file of DIR (default: the shipped levels), prints one
/// line per file, "ok" or its broken rules, and a last line for the folder's own rules when they
/// fail. "levels check --generated A..B" checks instead the levels generated for the numbers A
/// to B, one line each. Exit code 1 when anything is broken, 0 otherwise, 2 for a bad command line.
/// </summary>
public static class LevelsCommand
{
    /// <summary>Runs "levels ARGS" through the command tree.</summary>
    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter errors) =>
        new CommandTree(output, errors).Run(["levels", .. args]);

    public static Command Build(TextWriter output)
    {
        var levels = new Command("levels", "tools for the level assets");
        var check = new Command("check", "check every level asset of DIR, one line per file: \"ok\" or its broken rules");
        var dir = new Argument<string?>("DIR") { Description = "the folder of level files (default: the shipped levels)", Arity = ArgumentArity.ZeroOrOne };
        dir.Validators.Add(r =>
        {
            if (r.GetValueOrDefault<string?>() is { } d && !Directory.Exists(d)) r.AddError($"no folder '{d}'");
        });
        check.Add(dir);
        var generated = new Option<(int First, int Last)?>("--generated")
        {
            Description = "check the levels generated for the numbers A to B (A..B) instead of the files",
            HelpName = "A..B",
            CustomParser = result =>
            {
                string text = result.Tokens.Count == 1 ? result.Tokens[0].Value : string.Empty;
                if (TryParseSpan(text, out int first, out int last)) return (first, last);
                result.AddError($"--generated takes A..B, two level numbers from 1 up with A not above B (at most {MAX_GENERATED} levels), not '{text}'");
                return null;
            },
        };
        check.Add(generated);
        check.Validators.Add(r =>
        {
            if (r.GetResult(generated) is not null && r.GetResult(dir) is { Tokens.Count: > 0 }) r.AddError("--generated checks no folder: give either DIR or --generated");
        });
        check.SetAction(r => r.GetValue(generated) is { } span
            ? LevelFolderCheck.CheckGenerated(span.First, span.Last, output)
            : LevelFolderCheck.CheckFolder(r.GetValue(dir) ?? DefaultFolder, output));
        levels.Add(check);
        return levels;
    }

    /// <summary>The shipped levels next to the executable.</summary>
    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "content", "Levels");

    /// <summary>Most levels one --generated check makes.</summary>
    public const int MAX_GENERATED = 100_000;

    /// <summary>"A..B" with 1 ≤ A ≤ B and at most <see cref="MAX_GENERATED"/> numbers.</summary>
    public static bool TryParseSpan(string text, out int first, out int last)
    {
        first = last = 0;
        int dots = text.IndexOf("..", StringComparison.Ordinal);
        if (dots <= 0) return false;
        return int.TryParse(text.AsSpan(0, dots), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out first)
               && int.TryParse(text.AsSpan(dots + 2), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out last)
               && first >= 1 && last >= first && last - first < MAX_GENERATED;
    }
}
