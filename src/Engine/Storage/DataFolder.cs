namespace Slidefire.Engine;

/// <summary>
/// The per-user writable folder that survives restarts and updates: preferences, the upgrade
/// record and the kept remote values live here. Chosen, in order, by <see cref="Override"/>
/// (the --data-dir option), the SLIDEFIRE_DATA_DIR environment variable, and the user's data
/// directory ("Slidefire" under the local application data folder, i.e. XDG_DATA_HOME or
/// ~/.local/share on Linux). Created on first use.
/// </summary>
/// <remarks>
/// After <see cref="EngineRuntime.Reset"/> (the test entry point) and without an explicit choice,
/// the folder is a fresh temporary one, so tests never read or write a player's real data and
/// never see values left by an earlier run.
/// </remarks>
public static class DataFolder
{
    public const string AppFolderName = "Slidefire";
    public const string EnvironmentVariable = "SLIDEFIRE_DATA_DIR";

    private static string? overridePath;
    private static string? resolved;
    private static bool isolated;
    private static string? isolatedPath;

    /// <summary>The folder's full path; the folder exists once this returns (unless it cannot be created, which is logged).</summary>
    public static string Path
    {
        get
        {
            if (resolved is null)
            {
                resolved = System.IO.Path.GetFullPath(Choose());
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

    /// <summary>The full path of <paramref name="fileName"/> inside the folder.</summary>
    public static string Combine(string fileName) => System.IO.Path.Combine(Path, fileName);

    private static string Choose()
    {
        if (overridePath is not null) return overridePath;
        string? fromEnvironment = Environment.GetEnvironmentVariable(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(fromEnvironment)) return fromEnvironment;
        if (isolated)
        {
            isolatedPath ??= System.IO.Path.Combine(System.IO.Path.GetTempPath(),
                $"slidefire-data-{Environment.ProcessId}-{Guid.NewGuid():N}");
            return isolatedPath;
        }
        return UserDataDirectory();
    }

    /// <summary>The default location, ignoring overrides and the environment variable.</summary>
    public static string UserDataDirectory()
    {
        string root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        // Some service accounts have no home; a folder next to the executable still keeps play going.
        if (string.IsNullOrEmpty(root)) root = AppContext.BaseDirectory;
        return System.IO.Path.Combine(root, AppFolderName);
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
        if (isolatedPath is not null)
        {
            try { Directory.Delete(isolatedPath, recursive: true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        isolatedPath = null;
        isolated = true;
        overridePath = null;
        resolved = null;
    }
}
