using System.Globalization;
using System.Text;

namespace Slidefire.Engine;

/// <summary>
/// The game's log in its data folder: every engine line, with the time, in <see cref="FileName"/>.
/// It never grows past <see cref="MaxBytes"/>: the full file becomes <see cref="PreviousFileName"/>
/// (replacing the one before) and a new one starts. A log that cannot be written says so once
/// on standard error and stops; the game goes on.
/// </summary>
public sealed class LogFile : IDisposable
{
    public const string FileName = "slidefire.log";
    public const string PreviousFileName = "slidefire.log.1";
    public const long MaxBytes = 1024 * 1024;

    private static readonly UTF8Encoding utf8NoMark = new(encoderShouldEmitUTF8Identifier: false);

    private readonly string path;
    private readonly string previousPath;
    private readonly long maxBytes;
    private FileStream? stream;
    private long length;

    private LogFile(string folder, long maxBytes)
    {
        path = System.IO.Path.Combine(folder, FileName);
        previousPath = System.IO.Path.Combine(folder, PreviousFileName);
        this.maxBytes = maxBytes;
    }

    public string Path => path;

    /// <summary>Whether lines still reach the file.</summary>
    public bool IsWriting => stream is not null;

    /// <summary>Opens (appending to) the log of <paramref name="folder"/>; lines are dropped, once said, if it cannot be opened.</summary>
    public static LogFile Open(string folder, long maxBytes = MaxBytes)
    {
        var log = new LogFile(folder, maxBytes);
        log.OpenStream();
        return log;
    }

    // The line is put together in a buffer kept for the next one: a line costs its message only.
    private byte[] lineBytes = new byte[256];
    private static readonly string[] severityNames = ["info", "warning", "error"];

    public void Write(LogSeverity severity, string message)
    {
        if (stream is null) return;
        Span<char> stamp = stackalloc char[32];
        DateTime.Now.TryFormat(stamp, out int stampLength, "yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture);
        string name = (uint)severity < (uint)severityNames.Length ? severityNames[(int)severity] : severity.ToString().ToLowerInvariant();
        int most = stampLength + name.Length + 5 + utf8NoMark.GetMaxByteCount(message.Length);
        if (lineBytes.Length < most) lineBytes = new byte[Math.Max(most, lineBytes.Length * 2)];
        int n = utf8NoMark.GetBytes(stamp[..stampLength], lineBytes);
        n += utf8NoMark.GetBytes(" [", lineBytes.AsSpan(n));
        n += utf8NoMark.GetBytes(name, lineBytes.AsSpan(n));
        n += utf8NoMark.GetBytes("] ", lineBytes.AsSpan(n));
        n += utf8NoMark.GetBytes(message, lineBytes.AsSpan(n));
        lineBytes[n++] = (byte)'\n';
        var line = new ReadOnlySpan<byte>(lineBytes, 0, n);
        try
        {
            if (length > 0 && length + line.Length > maxBytes) Rotate();
            if (stream is null) return;
            stream.Write(line);
            stream.Flush();
            length += line.Length;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Stop(e.Message);
        }
    }

    private void OpenStream()
    {
        try
        {
            stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read, bufferSize: 0);
            length = stream.Length;
            if (length >= maxBytes) Rotate();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Stop(e.Message);
        }
    }

    private void Rotate()
    {
        Close();
        File.Move(path, previousPath, overwrite: true);
        stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read, bufferSize: 0);
        length = 0;
    }

    private void Stop(string reason)
    {
        Close();
        Console.Error.WriteLine($"Slidefire: cannot keep the log \"{path}\": {reason}");
    }

    public void Dispose() => Close();

    // Unbuffered, so closing has nothing left to write; a disk that is full or gone still cannot make it throw.
    private void Close()
    {
        try { stream?.Dispose(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        stream = null;
    }
}
