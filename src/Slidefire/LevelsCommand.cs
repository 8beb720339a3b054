using System.CommandLine;

namespace Slidefire.App;

/// <summary>
/// "levels check [DIR]": reads every level file of DIR (default: the shipped levels), prints one
/// line per file, "ok" or its broken rules, and a last line for the folder's own rules when they
/// fail. Exit code 1 when anything is broken, 0 otherwise, 2 for a bad command line.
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
        check.SetAction(r => Check(r.GetValue(dir) ?? DefaultFolder, output));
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
