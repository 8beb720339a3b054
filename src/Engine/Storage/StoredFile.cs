using System.Globalization;

namespace Slidefire.Engine;

public enum StoredFileState
{
    Missing = 0,
    File = 1,
    Folder = 2,
    TooLarge = 3,
}

/// <summary>What a save file on disk turns out to be before it is read, and how a bad one is kept.</summary>
public static class StoredFile
{
    /// <summary>Save files are small; anything bigger is damage (or mischief) and is never parsed.</summary>
    public const long MaxBytes = 1024 * 1024;

    public static StoredFileState Probe(string path)
    {
        if (Directory.Exists(path)) return StoredFileState.Folder;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) return StoredFileState.Missing;
            return info.Length > MaxBytes ? StoredFileState.TooLarge : StoredFileState.File;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Reading it will fail the same way and say why.
            return StoredFileState.File;
        }
    }

    /// <summary>
    /// The text of a small file (a save, settings, a cache): false, with the reason in a few words,
    /// when it is missing, a folder, past <see cref="MaxBytes"/> (never read then) or unreadable.
    /// </summary>
    public static bool TryReadText(string path, out string text, out string? problem)
    {
        text = string.Empty;
        switch (Probe(path))
        {
            case StoredFileState.Missing: problem = "it does not exist"; return false;
            case StoredFileState.Folder: problem = "it is a folder"; return false;
            case StoredFileState.TooLarge: problem = $"it is larger than {MaxBytes} bytes"; return false;
        }
        try
        {
            text = File.ReadAllText(path);
            problem = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            problem = e is FileNotFoundException ? "it does not exist" : e.Message;
            return false;
        }
    }

    /// <summary>
    /// Moves a damaged file aside under a dated name of its own, e.g.
    /// "prefs.json.corrupt-20261223-041500" (then "-1", "-2"... in the same second), so no kept
    /// copy ever overwrites another. Returns the new path, or null (logged) when it could not move.
    /// </summary>
    public static string? KeepAside(string path, string what)
    {
        string stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string target = $"{path}.corrupt-{stamp}";
        for (int n = 1; File.Exists(target) || Directory.Exists(target); n++) target = $"{path}.corrupt-{stamp}-{n}";
        try
        {
            File.Move(path, target);
            EngineLog.Error($"Kept the damaged {what} as \"{target}\".");
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"Cannot move the damaged {what} \"{path}\" aside: {e.Message}");
            return null;
        }
    }
}
