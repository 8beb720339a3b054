using System.Text;
using Slidefire.Engine;

namespace Slidefire.Platform;

/// <summary>
/// Where one analytics stand-in puts its events: one JSON line each, appended to
/// "analytics/NAME.jsonl" in the data folder, and queued for the publisher backend's collector.
/// At <see cref="AnalyticsSettings.maxFileBytes"/> the file moves to "NAME.1.jsonl" (the one
/// before goes) and a new one starts, so the folder stays bounded. A file that cannot be written
/// is said once for the service, not once per event; the events still go to the collector.
/// </summary>
public sealed class AnalyticsServiceLog
{
    public const string FOLDER = "analytics";

    /// <summary>Room in front of a line in <see cref="lineBytes"/> for a line break the file may need.</summary>
    private const int LEAD = 1;

    private static readonly UTF8Encoding utf8NoMark = new(encoderShouldEmitUTF8Identifier: false);
    private readonly AppendOnlyFile file = new();
    private bool writeFailureSaid;
    private string? pathRoot;
    private string path = "";
    private byte[] lineBytes = new byte[512];

    public AnalyticsServiceLog(string name) => Name = name;

    /// <summary>The service's name: its file name and its name at the collector.</summary>
    public string Name { get; }

    public string FileName => Name + ".jsonl";

    public string FilePath => Path.Combine(DataFolder.Path, FOLDER, FileName);

    /// <summary>The file a full one moves to.</summary>
    public string RotatedFilePath => Path.Combine(DataFolder.Path, FOLDER, Name + ".1.jsonl");

    /// <summary>Events reported to the service since start.</summary>
    public int EventCount { get; private set; }

    /// <summary>Events that could not be written to the file.</summary>
    public int WriteFailures { get; private set; }

    /// <summary>Times the file reached its cap and moved aside since start.</summary>
    public int Rotations { get; private set; }

    /// <summary>Writes one event line and queues it for the collector; false when the file could not take it.</summary>
    public bool Append(string line)
    {
        int length = utf8NoMark.GetMaxByteCount(line.Length) + LEAD + 1;
        Room(length);
        return Keep(utf8NoMark.GetBytes(line, lineBytes.AsSpan(LEAD)));
    }

    /// <summary>As <see cref="Append(string)"/>, for a line already in UTF-8 (no text made on the way).</summary>
    public bool Append(ReadOnlySpan<byte> line)
    {
        Room(line.Length + LEAD + 1);
        line.CopyTo(lineBytes.AsSpan(LEAD));
        return Keep(line.Length);
    }

    private void Room(int length)
    {
        if (lineBytes.Length < length) lineBytes = new byte[Math.Max(length, lineBytes.Length * 2)];
    }

    private bool Keep(int n)
    {
        EventCount++;
        AnalyticsUploader.Queue(Name, lineBytes, LEAD, n);
        try
        {
            string target = CurrentPath();
            RotateWhenFull(target, n + 2);
            file.Append(target, lineBytes, LEAD, n);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            file.Close();
            WriteFailures++;
            if (!writeFailureSaid)
            {
                writeFailureSaid = true;
                EngineLog.Error($"Analytics: \"{FOLDER}/{FileName}\" cannot be written, this service's events of the run go to the collector only: {e.Message}");
            }
            return false;
        }
    }

    private string CurrentPath()
    {
        string root = DataFolder.Path;
        if (!string.Equals(root, pathRoot, StringComparison.Ordinal))
        {
            pathRoot = root;
            path = Path.Combine(root, FOLDER, FileName);
        }
        return path;
    }

    private void RotateWhenFull(string target, int adding)
    {
        long cap = Math.Max(4096, AnalyticsServices.Settings.maxFileBytes);
        long length = file.Open(target).Length;
        if (length == 0 || length + adding <= cap) return;
        file.Close();
        File.Move(target, RotatedFilePath, overwrite: true);
        Rotations++;
    }

    internal void Reset()
    {
        file.Close();
        pathRoot = null;
        EventCount = 0;
        WriteFailures = 0;
        Rotations = 0;
        writeFailureSaid = false;
    }
}
