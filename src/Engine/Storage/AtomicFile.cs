using System.Text;

namespace Slidefire.Engine;

/// <summary>
/// Whole-file writes that a crash or power cut can never leave half done: the text goes to a
/// temporary file beside the target, is flushed to the disk, and then replaces the target in
/// one rename. A reader sees either the old file or the new one.
/// </summary>
public static class AtomicFile
{
    public const string TemporarySuffix = ".tmp";

    private static readonly UTF8Encoding utf8NoMark = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>Writes <paramref name="text"/> as UTF-8; false (and a log line) when it could not.</summary>
    public static bool WriteAllText(string path, string text) => WriteAllBytes(path, utf8NoMark.GetBytes(text));

    public static bool WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        string temporary = path + TemporarySuffix;
        try
        {
            string? folder = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temporary, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            EngineLog.Error($"Cannot write \"{path}\": {e.Message}");
            TryDelete(temporary);
            return false;
        }
    }

    /// <summary>Removes a temporary file left by a write that was cut off; the target itself is intact.</summary>
    public static void RemoveLeftover(string path) => TryDelete(path + TemporarySuffix);

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
