namespace Slidefire.Platform;

/// <summary>
/// A file that takes whole lines at its end, kept open between lines: opening it (and reading its
/// tail) for every line cost a few kilobytes and several calls to the system each. Opened anew
/// when its path changes (the data folder moved) or somebody took the file away. Each line goes
/// out in one unbuffered write, so a crash cuts at most the last one; the next line then starts
/// on a line of its own rather than being swallowed into the cut one.
/// </summary>
internal sealed class AppendOnlyFile
{
    private FileStream? file;
    private string? openPath;
    private bool startOnNewLine;

    /// <summary>The length of the open file, or -1 when none is open.</summary>
    public long Length => file?.Length ?? -1;

    /// <summary>Appends <paramref name="line"/> and a line break (the caller leaves room for one in front and one behind); throws the file's IO errors.</summary>
    public void Append(string path, byte[] buffer, int lineStart, int lineLength)
    {
        var stream = Open(path);
        int start = lineStart;
        if (startOnNewLine) buffer[--start] = (byte)'\n';
        buffer[lineStart + lineLength] = (byte)'\n';
        stream.Write(buffer, start, lineStart + lineLength + 1 - start);
        startOnNewLine = false;
    }

    public FileStream Open(string path)
    {
        if (file is not null && string.Equals(path, openPath, StringComparison.Ordinal) && File.Exists(path)) return file;
        Close();
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        startOnNewLine = File.Exists(path) && EndsWithoutNewLine(path);
        file = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete, bufferSize: 0);
        openPath = path;
        return file;
    }

    public void Close()
    {
        try { file?.Dispose(); }
        catch (IOException) { }
        file = null;
        openPath = null;
    }

    private static bool EndsWithoutNewLine(string path)
    {
        using var reader = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        if (reader.Length == 0) return false;
        reader.Seek(-1, SeekOrigin.End);
        return reader.ReadByte() != '\n';
    }
}
