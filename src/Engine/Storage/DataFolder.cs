namespace Slidefire.Engine;

/// <summary>
/// The per-user writable folder that survives restarts and updates: preferences, the upgrade
/// record and the kept remote values live here. Chosen, in order, by <see cref="Override"/>
/// (the --data-dir option), the SLIDEFIRE_DATA_DIR environment variable, and the user's data
/// directory ("Slidefire" under the local application data folder, i.e. XDG_DATA_HOME or
/// ~/.local/share on Linux). Created on first use.
/// </summary>
/// <remarks>
/// The user's own folder is used only once the game's executable has asked for it
/// (<see cref="UsePlayerFolder"/>). Anything else (tests, benchmarks) gets a fresh scratch
/// folder instead, and is stopped loudly if it names the player's folder itself, so it never
/// reads or writes a player's real data. <see cref="EngineRuntime.Reset"/> deletes the scratch
/// folder it made, and nothing else.
/// </remarks>
public static class DataFolder
{
    public const string AppFolderName = "Slidefire";
    public const string EnvironmentVariable = "SLIDEFIRE_DATA_DIR";

    /// <summary>The name every scratch folder starts with, under the system's temporary folder.</summary>
    public const string ScratchPrefix = "slidefire-data-";

    /// <summary>The file that marks a scratch folder as one this class made.</summary>
    public const string ScratchMarker = ".slidefire-scratch";

    private static string? overridePath;
    private static string? resolved;
    private static bool playerFolderAllowed;
    private static string? scratchPath;

    /// <summary>The folder's full path; the folder exists once this returns (unless it cannot be created, which is logged).</summary>
    public static string Path
    {
        get
        {
            if (resolved is null)
            {
                string chosen = System.IO.Path.GetFullPath(Choose());
                if (!playerFolderAllowed && IsPlayerFolder(chosen))
                    throw new InvalidOperationException(
                        $"\"{chosen}\" is the player's own data folder; only the game itself may use it (tests and tools get a scratch folder).");
                resolved = chosen;
                Ensure(resolved);
            }
            return resolved;
        }
    }

    /// <summary>Uses <paramref name="directory"/> instead of the default; null or blank returns to the default.</summary>
    public static void Override(string? directory)
    {
        overridePath = string.IsNullOrWhiteSpace(directory) ? null : directory;
        resolved = null;
    }

    /// <summary>Lets this process use the player's own data folder; only the game's executable calls it.</summary>
    public static void UsePlayerFolder()
    {
        playerFolderAllowed = true;
        resolved = null;
    }

    /// <summary>The full path of <paramref name="fileName"/> inside the folder.</summary>
    public static string Combine(string fileName) => System.IO.Path.Combine(Path, fileName);

    private static string Choose()
    {
        if (overridePath is not null) return overridePath;
        string? fromEnvironment = Environment.GetEnvironmentVariable(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(fromEnvironment)) return fromEnvironment;
        if (playerFolderAllowed) return UserDataDirectory();
        return scratchPath ??= MakeScratch();
    }

    private static string MakeScratch()
    {
        string path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), $"{ScratchPrefix}{Environment.ProcessId}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(path);
        File.WriteAllText(System.IO.Path.Combine(path, ScratchMarker), "A scratch data folder; deleted when its run resets.\n");
        return System.IO.Path.GetFullPath(path);
    }

    /// <summary>The default location, ignoring overrides and the environment variable.</summary>
    public static string UserDataDirectory()
    {
        string root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        // Some service accounts have no home; a folder next to the executable still keeps play going.
        if (string.IsNullOrEmpty(root)) root = AppContext.BaseDirectory;
        return System.IO.Path.Combine(root, AppFolderName);
    }

    private static bool IsPlayerFolder(string fullPath) =>
        string.Equals(Trimmed(fullPath), Trimmed(System.IO.Path.GetFullPath(UserDataDirectory())),
            OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal);

    private static string Trimmed(string path) => System.IO.Path.TrimEndingDirectorySeparator(path);

    /// <summary>True only for a folder this class made: its own name right under the temporary folder, with its marker inside.</summary>
    internal static bool IsOwnScratch(string? path)
    {
        if (string.IsNullOrEmpty(path)) return false;
        string full = Trimmed(System.IO.Path.GetFullPath(path));
        string? parent = System.IO.Path.GetDirectoryName(full);
        if (parent is null || Trimmed(parent) != Trimmed(System.IO.Path.GetFullPath(System.IO.Path.GetTempPath()))) return false;
        if (!System.IO.Path.GetFileName(full).StartsWith(ScratchPrefix, StringComparison.Ordinal)) return false;
        return File.Exists(System.IO.Path.Combine(full, ScratchMarker));
    }

    private static void Ensure(string folder)
    {
        try { Directory.CreateDirectory(folder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            EngineLog.Error($"Cannot create the data folder \"{folder}\": {e.Message}");
        }
    }

    internal static void Reset()
    {
        if (scratchPath is not null)
        {
            if (IsOwnScratch(scratchPath))
            {
                try { Directory.Delete(scratchPath, recursive: true); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    EngineLog.Warning($"Cannot delete the scratch data folder \"{scratchPath}\": {e.Message}");
                }
            }
            else if (Directory.Exists(scratchPath))
            {
                EngineLog.Warning($"\"{scratchPath}\" is not a scratch folder of ours; left as it is.");
            }
        }
        scratchPath = null;
        playerFolderAllowed = false;
        overridePath = null;
        resolved = null;
    }

    /// <summary>Test hook: pretends the scratch folder is <paramref name="path"/>, to show Reset leaves a stranger alone.</summary>
    internal static void AdoptScratchForTest(string path)
    {
        scratchPath = path;
        resolved = null;
    }
}
