using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Slidefire.Engine;

namespace Slidefire.Platform;

/// <summary>
/// One service's events not yet taken by the collector, kept in the data folder so that a later
/// run delivers what this one could not: "analytics/outbox/NAME.jsonl" takes every event line,
/// and "NAME.cursor" says how far the collector has taken them and which range is on its way.
/// The range is written down before it is posted, so after a crash the same range goes again
/// under the same batch id and the collector stores it once. Once everything is delivered the
/// file starts over. Batches are built in buffers kept from one to the next.
/// </summary>
internal sealed class AnalyticsOutbox
{
    public const string FOLDER = "outbox";

    /// <summary>A delivered file this long starts over; below it, it is kept for the next events.</summary>
    private const long COMPACT_BYTES = 64 * 1024;

    private static readonly byte[] eventsTail = "]}"u8.ToArray();

    private readonly AppendOnlyFile file = new();
    private readonly byte[] read = new byte[AnalyticsUploader.MAX_BATCH_BYTES];
    private readonly byte[] cursorBytes = new byte[96];
    private Microsoft.Win32.SafeHandles.SafeFileHandle? readHandle;
    private string cursorTemporary = "";
    private string? root;
    private string journal = "";
    private string cursor = "";
    private string generation = "";
    private long delivered;
    private long inFlightEnd;
    private int inFlightCount;
    private long length;
    private bool fullSaid;
    private bool failureSaid;

    public AnalyticsOutbox(string service) => Service = service;

    public string Service { get; }

    /// <summary>Events kept and not yet delivered (those on their way included).</summary>
    public int Pending
    {
        get
        {
            Load();
            return pending;
        }
    }

    private int pending;

    /// <summary>Lines of the file that were not events (cut by a crash) and were left out.</summary>
    public int Unreadable { get; private set; }

    /// <summary>The body being posted: valid from <see cref="TryBatch"/> until the answer.</summary>
    public byte[] Body { get; } = new byte[AnalyticsUploader.MAX_BATCH_BYTES + 512];

    /// <summary>The batch's id: install, file generation, service and where the batch starts in the file (or "memory").</summary>
    public string BatchId => batchStart < 0 ? memoryBatchId : string.Concat(InstallId.Current, ".", generation, ".", Service, ".", batchStart.ToString(CultureInfo.InvariantCulture));

    // Where the batch in the body starts in the file; -1 for a batch of the events kept in memory.
    private long batchStart = -1;

    public bool HasWork
    {
        get
        {
            return Pending > 0;
        }
    }

    /// <summary>Keeps one event line; false when the outbox is full or cannot be written (the service's file still has it).</summary>
    public bool Append(byte[] buffer, int start, int count)
    {
        Load();
        var settings = AnalyticsServices.Settings;
        if (pending >= Math.Max(1, settings.maxPendingEvents) || length + count + 2 > settings.maxOutboxBytes)
        {
            if (!fullSaid)
            {
                fullSaid = true;
                EngineLog.Warning($"Analytics: the collector has been out of reach too long; new \"{Service}\" events are kept in the service file only.");
            }
            return false;
        }
        try
        {
            file.Append(journal, buffer, start, count);
            length = file.Length;
            pending++;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            file.Close();
            if (!failureSaid)
            {
                failureSaid = true;
                EngineLog.Error($"Analytics: \"{AnalyticsServiceLog.FOLDER}/{FOLDER}/{Service}.jsonl\" cannot be written; this run's \"{Service}\" events wait for the collector in memory only: {e.Message}");
            }
            // Still sent while the game runs; only a quit before they are delivered loses them.
            memory.Add(buffer.AsSpan(start, count).ToArray());
            pending++;
            return true;
        }
    }

    /// <summary>Events that could not be written to the outbox file, oldest first; sent after the file's.</summary>
    private readonly List<byte[]> memory = new();
    private int memoryInFlight;
    private string memoryBatchId = "";

    /// <summary>The next batch from <see cref="memory"/> (the same one again while it is on its way).</summary>
    private bool TryMemoryBatch(out int bodyLength, out int events)
    {
        bodyLength = 0;
        events = 0;
        if (memory.Count == 0) return false;
        if (memoryInFlight == 0)
        {
            memoryBatchId = InstallId.Current + "." + NewGeneration() + "." + Service + ".memory";
            int size = 0;
            while (memoryInFlight < memory.Count && (memoryInFlight == 0 || size + memory[memoryInFlight].Length + 1 <= read.Length))
                size += memory[memoryInFlight++].Length + 1;
        }
        batchStart = -1;
        bodyLength = Header();
        for (int i = 0; i < memoryInFlight; i++)
        {
            if (i > 0) Body[bodyLength++] = (byte)',';
            memory[i].CopyTo(Body, bodyLength);
            bodyLength += memory[i].Length;
        }
        eventsTail.CopyTo(Body, bodyLength);
        bodyLength += eventsTail.Length;
        events = memoryInFlight;
        return true;
    }

    /// <summary>
    /// Fills <see cref="Body"/> with the next batch, the one on its way again if the last did not
    /// arrive; false when nothing is waiting.
    /// </summary>
    public bool TryBatch(out int bodyLength, out int events)
    {
        bodyLength = 0;
        events = 0;
        Load();
        if (memoryInFlight > 0 || inFlightEnd <= delivered && length <= delivered) return TryMemoryBatch(out bodyLength, out events);
        while (true)
        {
            long start = delivered;
            long available = length - start;
            if (available <= 0) return TryMemoryBatch(out bodyLength, out events);
            int want = (int)Math.Min(available, inFlightEnd > start ? inFlightEnd - start : read.Length);
            int got = ReadAt(start, want);
            if (got <= 0) return false;
            int end = inFlightEnd > start ? got : Array.LastIndexOf(read, (byte)'\n', got - 1) + 1;
            if (end == 0)
            {
                if (got < read.Length) return false; // the last line is still being written
                // One line longer than a whole batch: the collector would refuse it; it stays in the service file.
                SkipTo(start + got);
                continue;
            }
            batchStart = start;
            bodyLength = Header();
            int lines = 0;
            int lineStart = 0;
            for (int i = 0; i < end; i++)
            {
                if (read[i] != '\n') continue;
                var line = new ReadOnlySpan<byte>(read, lineStart, i - lineStart);
                lineStart = i + 1;
                if (line.IsEmpty) continue;
                lines++;
                if (!IsObject(line))
                {
                    Unreadable++;
                    continue;
                }
                if (events > 0) Body[bodyLength++] = (byte)',';
                line.CopyTo(Body.AsSpan(bodyLength));
                bodyLength += line.Length;
                events++;
            }
            eventsTail.CopyTo(Body, bodyLength);
            bodyLength += eventsTail.Length;
            inFlightEnd = start + end;
            inFlightCount = lines;
            if (events == 0)
            {
                Delivered();
                continue;
            }
            Save();
            return true;
        }
    }

    /// <summary>The batch on its way arrived (or was refused for good): the cursor moves past it.</summary>
    public void Delivered()
    {
        if (memoryInFlight > 0)
        {
            memory.RemoveRange(0, memoryInFlight);
            pending = Math.Max(0, pending - memoryInFlight);
            memoryInFlight = 0;
            return;
        }
        if (inFlightEnd <= delivered) return;
        delivered = inFlightEnd;
        pending = Math.Max(0, pending - inFlightCount);
        inFlightEnd = 0;
        inFlightCount = 0;
        if (delivered >= length && length >= COMPACT_BYTES) StartOver();
        else Save();
    }

    private void SkipTo(long offset)
    {
        long next = offset;
        using (var stream = new FileStream(journal, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete))
        {
            stream.Position = offset;
            int b;
            while ((b = stream.ReadByte()) >= 0)
            {
                next++;
                if (b == '\n') break;
            }
        }
        Unreadable++;
        inFlightEnd = next;
        inFlightCount = 1;
        Delivered();
    }

    /// <summary>{"service":NAME,"batch":ID,"install":ID,"events":[ into the body: known service names and hex ids, all ASCII.</summary>
    // The id is written straight into the body: a batch makes no text for it.
    private int Header()
    {
        int n = 0;
        foreach (string piece in (ReadOnlySpan<string>)["{\"service\":\"", Service, "\",\"batch\":\""])
            n += Encoding.ASCII.GetBytes(piece, Body.AsSpan(n));
        if (batchStart < 0) n += Encoding.ASCII.GetBytes(memoryBatchId, Body.AsSpan(n));
        else
        {
            foreach (string piece in (ReadOnlySpan<string>)[InstallId.Current, ".", generation, ".", Service, "."])
                n += Encoding.ASCII.GetBytes(piece, Body.AsSpan(n));
            System.Buffers.Text.Utf8Formatter.TryFormat(batchStart, Body.AsSpan(n), out int written);
            n += written;
        }
        foreach (string piece in (ReadOnlySpan<string>)["\",\"install\":\"", InstallId.Current, "\",\"events\":["])
            n += Encoding.ASCII.GetBytes(piece, Body.AsSpan(n));
        return n;
    }

    private static bool IsObject(ReadOnlySpan<byte> line)
    {
        if (line[0] != '{') return false;
        try
        {
            var reader = new Utf8JsonReader(line, isFinalBlock: true, state: default);
            return reader.Read() && reader.TrySkip() && !reader.Read();
        }
        catch (JsonException)
        {
            return false;
        }
    }

    /// <summary>Reads through a handle kept open between batches, so a batch opens no file.</summary>
    private int ReadAt(long offset, int count)
    {
        try
        {
            readHandle ??= File.OpenHandle(journal, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            int total = 0;
            while (total < count)
            {
                int n = RandomAccess.Read(readHandle, read.AsSpan(total, count - total), offset + total);
                if (n <= 0) break;
                total += n;
            }
            return total;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            CloseRead();
            return 0;
        }
    }

    private void CloseRead()
    {
        readHandle?.Dispose();
        readHandle = null;
    }

    /// <summary>Reads the cursor and counts the waiting events, once per data folder.</summary>
    // The cursor's folder is made once per data folder, not for every batch.
    private bool folderMade;

    private void Load()
    {
        string now = DataFolder.Path;
        if (string.Equals(now, root, StringComparison.Ordinal)) return;
        folderMade = false;
        file.Close();
        CloseRead();
        root = now;
        string folder = Path.Combine(now, AnalyticsServiceLog.FOLDER, FOLDER);
        journal = Path.Combine(folder, Service + ".jsonl");
        cursor = Path.Combine(folder, Service + ".cursor");
        cursorTemporary = cursor + ".tmp";
        generation = "";
        delivered = inFlightEnd = 0;
        inFlightCount = 0;
        pending = 0;
        memory.Clear();
        memoryInFlight = 0;
        fullSaid = failureSaid = false;
        length = File.Exists(journal) ? new FileInfo(journal).Length : 0;
        ReadCursor();
        if (generation.Length == 0 || delivered > length || inFlightEnd > length)
        {
            // No cursor, or a file that started over after the cursor was written: nothing of it was delivered.
            if (generation.Length > 0) delivered = 0;
            generation = NewGeneration();
            inFlightEnd = 0;
        }
        if (length > delivered) CountWaiting();
        if (delivered >= length && length > 0 && inFlightEnd == 0) StartOver();
    }

    private void ReadCursor()
    {
        try
        {
            if (!File.Exists(cursor)) return;
            string[] parts = File.ReadAllText(cursor).Split(' ', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            if (parts.Length == 3 && parts[0].Length is > 0 and <= 32 && parts[0].All(char.IsAsciiHexDigitLower) &&
                long.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out long d) &&
                long.TryParse(parts[2], NumberStyles.None, CultureInfo.InvariantCulture, out long f))
            {
                generation = parts[0];
                delivered = d;
                inFlightEnd = f > d ? f : 0;
                return;
            }
            EngineLog.Warning($"Analytics: \"{Service}.cursor\" of the outbox is damaged; its events are sent again (the collector stores each batch once).");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning($"Analytics: \"{Service}.cursor\" of the outbox cannot be read: {e.Message}");
        }
    }

    private void CountWaiting()
    {
        try
        {
            using var stream = new FileStream(journal, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            stream.Position = delivered;
            int n;
            while ((n = stream.Read(read, 0, read.Length)) > 0) pending += read.AsSpan(0, n).Count((byte)'\n');
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning($"Analytics: the outbox \"{Service}.jsonl\" cannot be read: {e.Message}");
        }
    }

    /// <summary>Everything delivered: the file is emptied first, so a crash in between leaves a cursor past its end, read as a fresh start.</summary>
    private void StartOver()
    {
        try
        {
            file.Close();
            using (var stream = new FileStream(journal, FileMode.OpenOrCreate, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete)) stream.SetLength(0);
            length = 0;
            delivered = 0;
            generation = NewGeneration();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning($"Analytics: the outbox \"{Service}.jsonl\" cannot start over: {e.Message}");
        }
        Save();
    }

    /// <summary>"generation delivered in-flight-end", written beside and moved over the cursor, so it is never seen half written.</summary>
    private void Save()
    {
        try
        {
            int n = System.Text.Encoding.ASCII.GetBytes(generation, cursorBytes);
            cursorBytes[n++] = (byte)' ';
            System.Buffers.Text.Utf8Formatter.TryFormat(delivered, cursorBytes.AsSpan(n), out int w);
            n += w;
            cursorBytes[n++] = (byte)' ';
            System.Buffers.Text.Utf8Formatter.TryFormat(inFlightEnd, cursorBytes.AsSpan(n), out w);
            n += w;
            cursorBytes[n++] = (byte)'\n';
            if (!folderMade)
            {
                Directory.CreateDirectory(Path.GetDirectoryName(cursor)!);
                folderMade = true;
            }
            AtomicFile.ReplaceUnflushed(cursorTemporary, cursor, cursorBytes.AsSpan(0, n));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The folder may have gone: made again on the next try.
            folderMade = false;
            if (failureSaid) return;
            failureSaid = true;
            EngineLog.Error($"Analytics: the outbox cursor \"{Service}.cursor\" cannot be written ({e.Message}); a later run may send some events again, and the collector stores them once.");
        }
    }

    private static string NewGeneration() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(6));

    internal void Reset()
    {
        file.Close();
        CloseRead();
        root = null;
    }
}
