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
            ? CheckGenerated(span.First, span.Last, output)
            : Check(r.GetValue(dir) ?? DefaultFolder, output));
        levels.Add(check);
        return levels;
    }

    /// <summary>The shipped levels next to the executable.</summary>
    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "content", "Levels");

    private static int Check(string dir, TextWriter output)
    {
        var files = Directory.GetFiles(dir, "*.json");
        // Natural order, so that Level 2 is listed before Level 10.
        Array.Sort(files, CompareNaturally);
        bool broken = false;
        var names = new List<string>(files.Length);
        var numbered = new SortedList<int, LevelScriptable>();
        foreach (string file in files)
        {
            string name = Path.GetFileNameWithoutExtension(file);
            names.Add(name);
            string? text = TryRead(file, out string? readError);
            LevelScriptable? level = null;
            var problems = text is null
                ? new List<string> { "cannot be read (" + readError + ")" }
                : LevelAssetChecker.Check(LevelAsset.Read(name, text), out level, out _);
            if (level is not null && LevelAssetChecker.TryGetLevelNumber(name, out int number)) numbered[number] = level;
            broken |= problems.Count > 0;
            output.WriteLine($"{Path.GetFileName(file)}: {(problems.Count == 0 ? "ok" : string.Join("; ", problems))}");
        }
        var folderProblems = LevelAssetChecker.CheckFolder(names);
        // The road is only known once every part of it is sound and in place.
        if (!broken && folderProblems.Count == 0) folderProblems.AddRange(LevelAssetChecker.CheckRoad(numbered.Values.ToList()));
        if (folderProblems.Count > 0)
        {
            broken = true;
            output.WriteLine($"folder: {string.Join("; ", folderProblems)}");
        }
        return broken ? 1 : 0;
    }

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

    /// <summary>
    /// Makes the level of every number from <paramref name="first"/> to <paramref name="last"/> as
    /// the game does and checks it by every rule a level file keeps, reachability included. A
    /// number that gives no sound level is broken: the game would play an authored map in its place.
    /// </summary>
    private static int CheckGenerated(int first, int last, TextWriter output)
    {
        var generator = new LevelGenerator();
        var made = new List<LevelScriptable>(last - first + 1);
        bool broken = false;
        for (int n = first; n <= last; n++)
        {
            var level = generator.Generate(n);
            List<string> problems;
            if (level is null)
            {
                problems = [$"no level passes the checks in {generator.LastAttempts} tries: the game plays an authored map in its place"];
            }
            else
            {
                problems = LevelAssetChecker.CheckLevel(level);
                problems.AddRange(LevelAssetChecker.CheckLayout(level));
                if (problems.Count == 0) problems.AddRange(LevelAssetChecker.CheckReach(level));
                made.Add(level);
            }
            broken |= problems.Count > 0;
            output.WriteLine($"{LevelAssetChecker.NUMBERED_PREFIX}{n} (generated): {(problems.Count == 0 ? "ok" : string.Join("; ", problems))}");
        }
        var road = LevelAssetChecker.CheckRoad(made);
        if (road.Count > 0)
        {
            broken = true;
            output.WriteLine($"road: {string.Join("; ", road)}");
        }
        return broken ? 1 : 0;
    }

    private static string? TryRead(string file, out string? error)
    {
        error = null;
        try
        {
            return File.ReadAllText(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e.Message;
            return null;
        }
    }

    private static int CompareNaturally(string a, string b)
    {
        string na = Path.GetFileNameWithoutExtension(a), nb = Path.GetFileNameWithoutExtension(b);
        bool la = LevelAssetChecker.TryGetLevelNumber(na, out int ia), lb = LevelAssetChecker.TryGetLevelNumber(nb, out int ib);
        if (la && lb) return ia.CompareTo(ib);
        if (la != lb) return la ? 1 : -1; // Home and other names first
        return string.CompareOrdinal(na, nb);
    }
}
