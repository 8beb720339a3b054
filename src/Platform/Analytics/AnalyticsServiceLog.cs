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
    private FileStream? file;
    private string? openRoot;
    private string? openPath;
    private bool startOnNewLine;
    private byte[] lineBytes = new byte[512];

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
            var stream = OpenFile();
            int length = utf8NoMark.GetMaxByteCount(line.Length) + 2;
            if (lineBytes.Length < length) lineBytes = new byte[Math.Max(length, lineBytes.Length * 2)];
            int n = 0;
            // A line cut short by a crash would swallow this event into it: start on a line of our own.
            if (startOnNewLine) lineBytes[n++] = (byte)'\n';
            n += utf8NoMark.GetBytes(line, lineBytes.AsSpan(n));
            lineBytes[n++] = (byte)'\n';
            // Unbuffered: the line reaches the file now, in one write.
            stream.Write(lineBytes, 0, n);
            startOnNewLine = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            CloseFile();
            WriteFailures++;
            if (!writeFailureSaid)
            {
                writeFailureSaid = true;
                EngineLog.Error($"Analytics: \"{FOLDER}/{FileName}\" cannot be written, this service's events of the run go to the collector only: {e.Message}");
            }
            return false;
        }
    }

    /// <summary>
    /// The file, kept open between events: opening it (and reading its tail) for every event cost a
    /// few kilobytes and several calls to the system each. Opened anew when the data folder moves or
    /// somebody took the file away.
    /// </summary>
    private FileStream OpenFile()
    {
        string root = DataFolder.Path;
        bool sameRoot = string.Equals(root, openRoot, StringComparison.Ordinal);
        if (!sameRoot) openPath = Path.Combine(root, FOLDER, FileName);
        string path = openPath!;
        if (file is not null && sameRoot && File.Exists(path)) return file;
        CloseFile();
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        startOnNewLine = File.Exists(path) && EndsWithoutNewLine(path);
        file = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete, bufferSize: 0);
        openRoot = root;
        return file;
    }

    private void CloseFile()
    {
        try { file?.Dispose(); }
        catch (IOException) { }
        file = null;
        openRoot = null;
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
        CloseFile();
        EventCount = 0;
        WriteFailures = 0;
        writeFailureSaid = false;
    }
}
