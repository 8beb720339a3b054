using System.Text;
using Slidefire.Engine;

namespace Slidefire.Platform;

/// <summary>
/// Where one analytics stand-in puts its events: one JSON line each, appended to
/// "analytics/NAME.jsonl" in the data folder, and queued for the publisher backend's collector.
/// A file that cannot be written is said once for the service, not once per event; the events
/// still go to the collector.
/// </summary>
public sealed class AnalyticsServiceLog
{
    public const string FOLDER = "analytics";

    private static readonly UTF8Encoding utf8NoMark = new(encoderShouldEmitUTF8Identifier: false);
    private bool writeFailureSaid;

    public AnalyticsServiceLog(string name) => Name = name;

    /// <summary>The service's name: its file name and its name at the collector.</summary>
    public string Name { get; }

    public string FileName => Name + ".jsonl";

    public string FilePath => Path.Combine(DataFolder.Path, FOLDER, FileName);

    /// <summary>Events reported to the service since start.</summary>
    public int EventCount { get; private set; }

    /// <summary>Events that could not be written to the file.</summary>
    public int WriteFailures { get; private set; }

    /// <summary>Writes one event line and queues it for the collector; false when the file could not take it.</summary>
    public bool Append(string line)
    {
        EventCount++;
        AnalyticsUploader.Queue(Name, line);
        try
        {
            string path = FilePath;
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            // A line cut short by a crash would swallow this event into it: start on a line of our own.
            string start = File.Exists(path) && EndsWithoutNewLine(path) ? "\n" : "";
            File.AppendAllText(path, start + line + "\n", utf8NoMark);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            WriteFailures++;
            if (!writeFailureSaid)
            {
                writeFailureSaid = true;
                EngineLog.Error($"Analytics: \"{FOLDER}/{FileName}\" cannot be written, this service's events of the run go to the collector only: {e.Message}");
            }
            return false;
        }
    }

    private static bool EndsWithoutNewLine(string path)
    {
        using var reader = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        if (reader.Length == 0) return false;
        reader.Seek(-1, SeekOrigin.End);
        return reader.ReadByte() != '\n';
    }

    internal void Reset()
    {
        EventCount = 0;
        WriteFailures = 0;
        writeFailureSaid = false;
    }
}
