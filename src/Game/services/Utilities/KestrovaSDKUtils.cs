using System.Globalization;
using Kestrova;
using Slidefire.Engine;

/// <summary>
/// Small tools of the publisher services: text files in the persistent data folder, the
/// description text of an enumeration member, and the one switch for their diagnostics.
/// File names must be plain names; anything that could point elsewhere is refused.
/// </summary>
public static class KestrovaSDKUtils
{
    /// <summary>Receives the services' informational messages; null (the shipped state) drops them.</summary>
    public static Action<string>? DiagnosticSink { get; set; }

    public static bool IsFileExists(string filename)
    {
        string? path = DataFileName.Resolve(filename, nameof(IsFileExists));
        if (path is null) return false;
        BackgroundWrites.Finish(path);
        return File.Exists(path);
    }

    /// <summary>The whole text of the file; null, with one engine log line, when it cannot be read.</summary>
    public static string? ReadFile(string filename)
    {
        string? path = DataFileName.Resolve(filename, nameof(ReadFile));
        if (path is null) return null;
        BackgroundWrites.Finish(path);
        if (StoredFile.TryReadText(path, out string text, out string? problem)) return text;
        EngineLog.Error("ReadFile could not read \"" + filename + "\": " + problem);
        return null;
    }

    /// <summary>
    /// Creates or replaces the file; the old file stays whole if the write is cut off. The write
    /// and its flushes run on the writer thread (the start-up saves while the logo plays); a
    /// failure is logged in the frame after. Reading the file waits for its write.
    /// </summary>
    public static void SaveFile(string filename, string text)
    {
        string? path = DataFileName.Resolve(filename, nameof(SaveFile));
        if (path is null) return;
        BackgroundWrites.Write(path, System.Text.Encoding.UTF8.GetBytes(text ?? string.Empty));
    }

    /// <summary>Appended to a file's name when a file that cannot be taken in is moved aside.</summary>
    public const string CORRUPT_SUFFIX = ".corrupt";

    /// <summary>
    /// Moves a file whose content cannot be used beside itself (name + <see cref="CORRUPT_SUFFIX"/>),
    /// so the next save does not overwrite it unseen. Logged either way; false when it could not be moved.
    /// </summary>
    public static bool MoveFileAside(string filename)
    {
        string? path = DataFileName.Resolve(filename, nameof(MoveFileAside));
        if (path is null) return false;
        BackgroundWrites.Finish(path);
        if (!File.Exists(path)) return false;
        string aside = path + CORRUPT_SUFFIX;
        try
        {
            File.Move(path, aside, overwrite: true);
            EngineLog.Error("\"" + filename + "\" could not be read; it was moved to \"" + aside + "\".");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error("\"" + filename + "\" could not be read nor moved aside: " + e.Message);
            return false;
        }
    }

    /// <summary>The description text of the member <paramref name="value"/> names, else the member's name.</summary>
    public static string ToDescription(this Enum value) => EnumExt.ToDescription(value);

    public static void LogMessage(string message) => DiagnosticSink?.Invoke(message);

    // The text is made only when someone listens: the shipped game drops it, so it costs nothing.
    public static void LogMessage<T0>(string format, T0 arg0)
    {
        if (DiagnosticSink is { } sink) sink(string.Format(CultureInfo.InvariantCulture, format, arg0));
    }

    public static void LogMessage<T0, T1, T2>(string format, T0 arg0, T1 arg1, T2 arg2)
    {
        if (DiagnosticSink is { } sink) sink(string.Format(CultureInfo.InvariantCulture, format, arg0, arg1, arg2));
    }

    /// <summary>As <see cref="ToDescription(Enum)"/>, kept per member after the first call (and no boxing).</summary>
    public static string ToDescription<T>(this T value) where T : struct, Enum => EnumExt.Description(value);
}
