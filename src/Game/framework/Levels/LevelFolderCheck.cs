/// <summary>
/// The level checks of "levels check": the files of a folder, or the levels generated for a span
/// of numbers, each written as a line of its own.
/// </summary>
public static class LevelFolderCheck
{
    /// <summary>
    /// Reads every level file of <paramref name="dir"/>, writes one line per file ("ok" or its
    /// broken rules) and a last line for the folder's own rules when they fail; 1 when anything
    /// is broken, else 0.
    /// </summary>
    public static int CheckFolder(string dir, TextWriter output)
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

    /// <summary>
    /// Makes the level of every number from <paramref name="first"/> to <paramref name="last"/> as
    /// the game does and checks it by every rule a level file keeps, reachability included. A
    /// number that gives no sound level is broken: the game would play an authored map in its place.
    /// </summary>
    public static int CheckGenerated(int first, int last, TextWriter output)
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
