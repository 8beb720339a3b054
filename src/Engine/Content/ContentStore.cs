namespace Slidefire.Engine;

/// <summary>
/// The game's read-only shipped data (levels, upgrade tables, languages, settings), looked up by
/// a path relative to <see cref="Root"/> without extension, with '/' between folders:
/// "Levels/Level 7" finds "Levels/Level 7.json" or "Levels/Level 7.txt". Paths that would leave
/// the root ("..", rooted paths) are refused.
/// </summary>
public static class ContentStore
{
    /// <summary>Extensions tried, in order, for a path given without one.</summary>
    public static readonly IReadOnlyList<string> Extensions = [".json", ".txt"];

    private static string? root;

    /// <summary>The content folder; default "content" beside the executable. Null restores the default.</summary>
    public static string Root
    {
        get => root ??= DefaultRoot;
        set
        {
            root = value is null ? null : System.IO.Path.GetFullPath(value);
            Generation++;
        }
    }

    /// <summary>Grows whenever the content may have changed under a reader (a new root, a reset): what was read and kept before is stale.</summary>
    public static int Generation { get; private set; }

    public static string DefaultRoot => System.IO.Path.Combine(AppContext.BaseDirectory, "content");

    public static bool Exists(string path) => Resolve(path, logRefusal: false) is not null;

    /// <summary>The text of the asset at <paramref name="path"/>; null, with a log line, when there is none.</summary>
    public static string? LoadText(string path)
    {
        string? file = Resolve(path, logRefusal: true);
        if (file is null)
        {
            if (IsSafe(path)) EngineLog.Warning($"No content at \"{path}\" (under \"{Root}\").");
            return null;
        }
        try { return File.ReadAllText(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"Cannot read content \"{path}\": {e.Message}");
            return null;
        }
    }

    /// <summary>The asset at <paramref name="path"/> read as a JSON record; default when missing or malformed.</summary>
    public static T? LoadRecord<T>(string path)
    {
        string? text = LoadText(path);
        return text is null ? default : JsonRecords.FromJson<T>(text);
    }

    /// <summary>
    /// Every asset directly inside <paramref name="folder"/> ("" for the root), ordered by name
    /// (ordinal); empty when the folder does not exist. A name found with both extensions is
    /// taken once, in the order of <see cref="Extensions"/>.
    /// </summary>
    public static IReadOnlyList<ContentAsset> LoadAll(string folder)
    {
        string? directory = Combine(folder, logRefusal: true);
        if (directory is null || !Directory.Exists(directory)) return [];

        var byName = new SortedDictionary<string, ContentAsset>(StringComparer.Ordinal);
        try
        {
            foreach (string extension in Extensions)
            {
                foreach (string file in Directory.EnumerateFiles(directory, "*" + extension))
                {
                    // EnumerateFiles' pattern also matches longer extensions such as ".jsonx" on some systems.
                    if (!file.EndsWith(extension, StringComparison.OrdinalIgnoreCase)) continue;
                    string name = System.IO.Path.GetFileNameWithoutExtension(file);
                    if (byName.ContainsKey(name)) continue;
                    string relative = Normalize(folder).Length == 0 ? name : Normalize(folder) + "/" + name;
                    byName.Add(name, new ContentAsset(name, relative, File.ReadAllText(file)));
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"Cannot read the content folder \"{folder}\": {e.Message}");
        }
        return [.. byName.Values];
    }

    private static string? Resolve(string path, bool logRefusal)
    {
        string? full = Combine(path, logRefusal);
        if (full is null || Normalize(path).Length == 0) return null;
        foreach (string extension in Extensions)
        {
            if (File.Exists(full + extension)) return full + extension;
        }
        // A path given with its extension is accepted as it stands.
        return File.Exists(full) ? full : null;
    }

    /// <summary>The full file-system path for a content path, or null when it would leave the root.</summary>
    private static string? Combine(string path, bool logRefusal)
    {
        if (!IsSafe(path))
        {
            if (logRefusal) EngineLog.Error($"Refused content path \"{path}\": it must stay inside the content folder.");
            return null;
        }
        string relative = Normalize(path);
        string rootFull = System.IO.Path.GetFullPath(Root);
        if (relative.Length == 0) return rootFull;
        string full = System.IO.Path.GetFullPath(System.IO.Path.Combine(rootFull, relative.Replace('/', System.IO.Path.DirectorySeparatorChar)));
        string rootWithSeparator = System.IO.Path.EndsInDirectorySeparator(rootFull) ? rootFull : rootFull + System.IO.Path.DirectorySeparatorChar;
        return full.StartsWith(rootWithSeparator, StringComparison.Ordinal) ? full : null;
    }

    private static bool IsSafe(string path)
    {
        if (path is null) return false;
        string slashed = path.Replace('\\', '/');
        if (slashed.StartsWith('/') || System.IO.Path.IsPathRooted(slashed) || slashed.Contains(':')) return false;
        foreach (string segment in slashed.Split('/'))
        {
            if (segment == "..") return false;
        }
        return true;
    }

    private static string Normalize(string path) => path.Replace('\\', '/').Trim('/');

    private static string? version;
    private static string? versionOf;

    /// <summary>
    /// A fingerprint of every file under <see cref="Root"/> (names and bytes, in name order): two
    /// builds with the same version play the same levels, tables and texts. Worked out once per root.
    /// </summary>
    public static string Version
    {
        get
        {
            string at = Root;
            // Worked out ahead on a helper thread at start-up (BeginVersion): a caller meanwhile waits for it.
            lock (versionLock) return VersionOf(at);
        }
    }

    private static readonly object versionLock = new();

    /// <summary>Works <see cref="Version"/> out on a helper thread, so the reading of every file is not in a caller's way.</summary>
    public static void BeginVersion()
    {
        string at = Root;
        new Thread(() => { lock (versionLock) VersionOf(at); }) { IsBackground = true, Name = "Content fingerprint" }.Start();
    }

    private static string VersionOf(string at)
    {
        if (version is not null && versionOf == at) return version;
        using var sha = System.Security.Cryptography.IncrementalHash.CreateHash(System.Security.Cryptography.HashAlgorithmName.SHA256);
        if (Directory.Exists(at))
        {
            var files = Directory.GetFiles(at, "*", SearchOption.AllDirectories);
            Array.Sort(files, StringComparer.Ordinal);
            foreach (string file in files)
            {
                sha.AppendData(System.Text.Encoding.UTF8.GetBytes(System.IO.Path.GetRelativePath(at, file).Replace('\\', '/') + "\n"));
                try { sha.AppendData(File.ReadAllBytes(file)); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { sha.AppendData("unreadable"u8); }
            }
        }
        versionOf = at;
        return version = Convert.ToHexString(sha.GetHashAndReset())[..16].ToLowerInvariant();
    }

    internal static void Reset()
    {
        root = null;
        Generation++;
    }
}
