using System.Runtime.InteropServices;
using System.Text;

namespace Slidefire.Engine;

/// <summary>
/// Whole-file writes that a crash or power cut can never leave half done: the text goes to a
/// temporary file beside the target, is flushed to the disk, replaces the target in one rename,
/// and the folder itself is flushed so the rename survives a power cut too. A reader sees either
/// the old file or the new one.
/// </summary>
public static class AtomicFile
{
    public const string TemporarySuffix = ".tmp";

    private static readonly UTF8Encoding utf8NoMark = new(encoderShouldEmitUTF8Identifier: false);
    private static bool folderSyncWarned;
    private static readonly HashSet<string> swept = new(StringComparer.Ordinal);
    private static string? repeatedFailure;
    private static int repeats;

    private static readonly RunCounter written = new("saves.written");
    private static readonly RunCounter failed = new("saves.failed");

    /// <summary>Whole-file writes of this run that reached the disk.</summary>
    public static int WritesDone => written.Value;

    /// <summary>Whole-file writes of this run that failed.</summary>
    public static int WritesFailed => failed.Value;

    /// <summary>Whole files written in the run (every save that reached the disk).</summary>
    public static readonly RunCounter FilesWritten = new("filesWritten");

    /// <summary>Writes <paramref name="text"/> as UTF-8; false (and a log line) when it could not.</summary>
    public static bool WriteAllText(string path, string text) => WriteAllText(path, text, out _);

    /// <summary>As <see cref="WriteAllText(string, string)"/>, with the reason of a failure.</summary>
    public static bool WriteAllText(string path, string text, out string? failure) =>
        WriteAllBytes(path, utf8NoMark.GetBytes(text), out failure);

    public static bool WriteAllBytes(string path, ReadOnlySpan<byte> bytes) => WriteAllBytes(path, bytes, out _);

    public static bool WriteAllBytes(string path, ReadOnlySpan<byte> bytes, out string? failure)
    {
        var write = Prepare(path);
        var outcome = ToDisk(write, bytes, FreshTemporaryName, FaultBeforeRename);
        return Conclude(write, outcome, out failure);
    }

    /// <summary>What a write needs that this class keeps for the run: worked out on the main thread.</summary>
    internal readonly record struct PreparedWrite(string Path, string Temporary, string? Folder, bool Sweep);

    /// <summary>How a write went on the disk: the exception that stopped it, else whether the folder took its flush.</summary>
    internal readonly record struct WriteOutcome(Exception? Failure, bool FolderSynced);

    internal static PreparedWrite Prepare(string path) =>
        // A name of its own per target and run: a leftover of an earlier run never matches it, one of this run is overwritten.
        // Writes cut off by a crash in an earlier run left their own names behind: cleared once per target and run.
        new(path, TemporaryName(path), FolderOf(path), swept.Add(path));

    /// <summary>The disk's part of a write: touches nothing of this class's bookkeeping, so a writer thread may run it.</summary>
    internal static WriteOutcome ToDisk(PreparedWrite write, ReadOnlySpan<byte> bytes, Func<string, string> freshName, Action<string>? fault)
    {
        string path = write.Path, temporary = write.Temporary;
        string? folder = write.Folder;
        if (write.Sweep) RemoveLeftover(path);
        try
        {
            if (!string.IsNullOrEmpty(folder) && !Directory.Exists(folder)) Directory.CreateDirectory(folder);
            if (Directory.Exists(path)) throw new IOException("a folder of that name is in the way");
            // Nothing of this run's own name can be in the way, unless someone put a folder there.
            if (Directory.Exists(temporary)) temporary = freshName(path);
            WriteTemporary(temporary, bytes);
            fault?.Invoke(path);
            File.Move(temporary, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            TryDelete(temporary);
            return new WriteOutcome(e, false);
        }
        return new WriteOutcome(null, string.IsNullOrEmpty(folder) || SyncFolder(folder));
    }

    /// <summary>Counts and logs how a write went, on the main thread; false (with the reason) when it failed.</summary>
    internal static bool Conclude(PreparedWrite write, WriteOutcome outcome, out string? failure)
    {
        if (outcome.Failure is { } e)
        {
            failure = Path.GetFileName(write.Path) + ": " + Brief(e);
            failed.Add();
            LogFailure($"Cannot write \"{write.Path}\": {e.Message}");
            return false;
        }
        FilesWritten.Add();
        written.Add();
        EndRepeats();
        if (!outcome.FolderSynced && !folderSyncWarned)
        {
            folderSyncWarned = true;
            EngineLog.Warning($"Cannot flush the folder \"{write.Folder}\" after a save; a power cut right now could undo it.");
        }
        failure = null;
        return true;
    }

    // A disk that stays full fails every save the same way: the first is logged, the repeats counted.
    private static void LogFailure(string line)
    {
        if (line == repeatedFailure)
        {
            repeats++;
            return;
        }
        EndRepeats();
        repeatedFailure = line;
        EngineLog.Error(line);
    }

    /// <summary>Logs how often the last failure came again since it was logged; the host calls it at exit too.</summary>
    public static void EndRepeats()
    {
        if (repeats > 0) EngineLog.Error($"The same failure came {repeats} more time{(repeats == 1 ? "" : "s")}: {repeatedFailure}");
        repeats = 0;
        repeatedFailure = null;
    }

    /// <summary>
    /// For tests: runs between the flushed temporary file and the rename, e.g. to throw as a full
    /// disk would. Cleared by <see cref="EngineRuntime.Reset"/>.
    /// </summary>
    public static Action<string>? FaultBeforeRename { get; set; }

    /// <summary>
    /// Removes temporary files left by writes of <paramref name="path"/> that were cut off; the
    /// target itself is intact. Only files of this target's temporary pattern are touched.
    /// </summary>
    public static void RemoveLeftover(string path)
    {
        string? folder = Path.GetDirectoryName(path);
        if (string.IsNullOrEmpty(folder) || !Directory.Exists(folder)) return;
        string name = Path.GetFileName(path);
        try
        {
            foreach (string file in Directory.EnumerateFiles(folder, name + ".*" + TemporarySuffix))
            {
                if (IsTemporaryOf(name, Path.GetFileName(file))) TryDelete(file);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning($"Cannot look for leftovers of \"{path}\": {e.Message}");
        }
        // The fixed name earlier versions wrote through.
        if (File.Exists(path + TemporarySuffix)) TryDelete(path + TemporarySuffix);
    }

    /// <summary>The reason of a failed write in a few words, without the paths the message repeats.</summary>
    internal static string Brief(Exception e)
    {
        if (e is UnauthorizedAccessException) return "permission denied";
        string message = e.Message;
        int cut = message.IndexOf(" : '", StringComparison.Ordinal);
        return cut > 0 ? message[..cut] : message;
    }

    // One name per target and run: no two runs share it, and a save makes no new one.
    internal static string TemporaryName(string path)
    {
        if (!temporaryNames.TryGetValue(path, out string? name))
        {
            name = $"{path}.{Guid.NewGuid():N}{TemporarySuffix}";
            temporaryNames[path] = name;
        }
        return name;
    }

    private static string FreshTemporaryName(string path)
    {
        temporaryNames.Remove(path);
        return TemporaryName(path);
    }

    private static readonly Dictionary<string, string> temporaryNames = new(StringComparer.Ordinal);

    // A game saves the same few files again and again: each one's folder is worked out once.
    private static readonly Dictionary<string, string?> folders = new(StringComparer.Ordinal);

    private static string? FolderOf(string path)
    {
        if (!folders.TryGetValue(path, out string? folder)) folders[path] = folder = Path.GetDirectoryName(path);
        return folder;
    }

    private static bool IsTemporaryOf(string name, string candidate)
    {
        // name + "." + 32 hex digits + ".tmp"
        int middle = candidate.Length - name.Length - 1 - TemporarySuffix.Length;
        if (middle != 32 || !candidate.StartsWith(name + ".", StringComparison.Ordinal)) return false;
        for (int i = name.Length + 1; i < name.Length + 1 + middle; i++)
        {
            if (!char.IsAsciiHexDigit(candidate[i])) return false;
        }
        return true;
    }

    /// <summary>
    /// Writes and flushes the temporary file. On Linux through the system's own calls, so a save
    /// makes no handle object (saves come often in play); elsewhere through a bare handle. Either
    /// way the bytes go out in one write, with no stream or buffer made per save.
    /// </summary>
    private static void WriteTemporary(string temporary, ReadOnlySpan<byte> bytes, bool flush = true)
    {
        if (OperatingSystem.IsLinux() && rawWrites)
        {
            try
            {
                WriteRaw(temporary, bytes, flush);
                return;
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                rawWrites = false;
            }
        }
        using var handle = File.OpenHandle(temporary, FileMode.Create, FileAccess.Write, FileShare.None);
        RandomAccess.Write(handle, bytes, 0);
        if (flush) RandomAccess.FlushToDisk(handle);
    }

    /// <summary>
    /// Replaces <paramref name="path"/> through <paramref name="temporary"/> and one rename, not
    /// flushed to the disk and not counted among the saves: for small bookkeeping files written
    /// often (the analytics cursors), where a power cut may only take back the last write.
    /// Throws what the file system throws.
    /// </summary>
    public static void ReplaceUnflushed(string temporary, string path, ReadOnlySpan<byte> bytes)
    {
        WriteTemporary(temporary, bytes, flush: false);
        File.Move(temporary, path, overwrite: true);
    }

    private static bool rawWrites = true;

    private static unsafe void WriteRaw(string temporary, ReadOnlySpan<byte> bytes, bool flush)
    {
        int fd = Posix.creat(temporary, Posix.FILE_MODE);
        if (fd < 0) throw Failure(Marshal.GetLastPInvokeError(), temporary);
        try
        {
            fixed (byte* start = bytes)
            {
                int done = 0;
                while (done < bytes.Length)
                {
                    nint wrote = Posix.write(fd, start + done, bytes.Length - done);
                    if (wrote < 0)
                    {
                        int errno = Marshal.GetLastPInvokeError();
                        if (errno == Posix.EINTR) continue;
                        throw Failure(errno, temporary);
                    }
                    done += (int)wrote;
                }
            }
            if (flush && Posix.fsync(fd) != 0) throw Failure(Marshal.GetLastPInvokeError(), temporary);
        }
        finally
        {
            Posix.close(fd);
        }
    }

    // As the runtime's own file calls report them: permission problems apart, the rest as I/O errors.
    private static Exception Failure(int errno, string path)
    {
        string message = Marshal.GetPInvokeErrorMessage(errno) + " : '" + path + "'";
        return errno is Posix.EACCES or Posix.EPERM ? new UnauthorizedAccessException(message) : new IOException(message);
    }

    /// <summary>Flushes a folder's entries (the rename) to the disk; true where there is nothing to do.</summary>
    internal static bool SyncFolder(string folder)
    {
        // Windows commits a rename with the file; only POSIX systems need the folder flushed.
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS() && !OperatingSystem.IsFreeBSD()) return true;
        try
        {
            int fd = Posix.open(folder, Posix.O_RDONLY);
            if (fd < 0) return false;
            int synced = Posix.fsync(fd);
            Posix.close(fd);
            return synced == 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    internal static void Reset()
    {
        BackgroundWrites.FinishAll();
        swept.Clear();
        temporaryNames.Clear();
        folders.Clear();
        FaultBeforeRename = null;
        repeatedFailure = null;
        repeats = 0;
        folderSyncWarned = false;
    }

    private static void TryDelete(string path)
    {
        if (!File.Exists(path)) return;
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning($"Cannot remove the temporary file \"{path}\": {e.Message}");
        }
    }

    private static class Posix
    {
        public const int O_RDONLY = 0;
        public const int EPERM = 1;
        public const int EINTR = 4;
        public const int EACCES = 13;

        /// <summary>rw-rw-rw- less the process's mask, as the runtime makes a new file.</summary>
        public const int FILE_MODE = 0x1B6;

        [DllImport("libc", SetLastError = true)]
        public static extern int creat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int mode);

        [DllImport("libc", SetLastError = true)]
        public static extern unsafe nint write(int fd, byte* buffer, nint count);

        [DllImport("libc", SetLastError = true)]
        public static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

        [DllImport("libc", SetLastError = true)]
        public static extern int fsync(int fd);

        [DllImport("libc")]
        public static extern int close(int fd);
    }
}
