namespace Slidefire.Engine;

/// <summary>
/// Whole-file writes whose flushes to the disk must not hold a frame up (the remote values the
/// start-up keeps while the logo plays): the same atomic write as
/// <see cref="AtomicFile.WriteAllBytes(string, ReadOnlySpan{byte})"/>, done by a writer thread of
/// its own, one after another in the order they were asked for. How each went (the save counts,
/// a failure's log line) is said on the main thread, in the frame after it ended. Whoever reads
/// the file, and the end of a run, waits for its writes first (<see cref="Finish"/>,
/// <see cref="FinishAll"/>).
/// </summary>
public static class BackgroundWrites
{
    private sealed class Job
    {
        public required AtomicFile.PreparedWrite Write;
        public required byte[] Bytes;
        public Action<string>? Fault;
        public AtomicFile.WriteOutcome Outcome;
        public readonly List<EngineLog.HeldLine> Lines = new();
    }

    private static readonly object gate = new();
    private static readonly List<Job> waiting = new();
    private static readonly List<Job> ended = new();
    private static Job? writing;
    private static Thread? writer;
    private static bool concludePosted;
    private static readonly Action concludeEnded = ConcludeEnded;

    /// <summary>Writes waiting or being written.</summary>
    public static int Pending
    {
        get { lock (gate) return waiting.Count + (writing is null ? 0 : 1); }
    }

    /// <summary>Hands <paramref name="bytes"/> to the writer for <paramref name="path"/>; call on the main thread.</summary>
    public static void Write(string path, ReadOnlySpan<byte> bytes)
    {
        // A fault a test puts in place holds for the writes asked for while it is in place.
        var job = new Job { Write = AtomicFile.Prepare(path), Bytes = bytes.ToArray(), Fault = AtomicFile.FaultBeforeRename };
        lock (gate)
        {
            waiting.Add(job);
            writer ??= StartWriter();
            Monitor.PulseAll(gate);
        }
    }

    /// <summary>Waits until no write of <paramref name="path"/> is pending, and says how the ended ones went.</summary>
    public static void Finish(string path)
    {
        lock (gate)
        {
            while (waiting.Exists(j => j.Write.Path == path) || writing?.Write.Path == path) Monitor.Wait(gate);
        }
        ConcludeEnded();
    }

    /// <summary>Waits until every write is on the disk (or failed), and says how they went.</summary>
    public static void FinishAll()
    {
        lock (gate)
        {
            while (waiting.Count > 0 || writing is not null) Monitor.Wait(gate);
        }
        ConcludeEnded();
    }

    private static Thread StartWriter()
    {
        var thread = new Thread(Run) { IsBackground = true, Name = "File writer" };
        thread.Start();
        return thread;
    }

    private static void Run()
    {
        while (true)
        {
            Job job;
            lock (gate)
            {
                while (waiting.Count == 0) Monitor.Wait(gate);
                job = waiting[0];
                waiting.RemoveAt(0);
                writing = job;
            }
            EngineLog.HoldLines(job.Lines);
            try
            {
                job.Outcome = AtomicFile.ToDisk(job.Write, job.Bytes, FreshName, job.Fault);
            }
            catch (Exception e)
            {
                job.Outcome = new AtomicFile.WriteOutcome(e, false);
            }
            finally
            {
                EngineLog.HoldLines(null);
            }
            lock (gate)
            {
                ended.Add(job);
                writing = null;
                if (!concludePosted) MainThread.Post(concludeEnded);
                concludePosted = true;
                Monitor.PulseAll(gate);
            }
        }
    }

    // The run's own temporary names belong to the main thread; one that is in the way gets a one-off name.
    private static string FreshName(string path) => $"{path}.{Guid.NewGuid():N}{AtomicFile.TemporarySuffix}";

    private static void ConcludeEnded()
    {
        while (true)
        {
            Job job;
            lock (gate)
            {
                if (ended.Count == 0)
                {
                    concludePosted = false;
                    return;
                }
                job = ended[0];
                ended.RemoveAt(0);
            }
            EngineLog.Release(job.Lines);
            AtomicFile.Conclude(job.Write, job.Outcome, out _);
        }
    }
}
