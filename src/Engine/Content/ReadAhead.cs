using System.Runtime.ExceptionServices;

namespace Slidefire.Engine;

/// <summary>
/// A read of shipped data begun on a thread of its own before it is needed, so that a start-up
/// read (the first use of the JSON readers alone costs tens of milliseconds) runs while the window
/// opens instead of before the first frame. The read must touch nothing but the content and its
/// own result. <see cref="Take"/> hands the value over once: it waits for a read still running,
/// reads there and then when none was begun, and says what the read logged on the taking thread,
/// in order, as if it had been read there; a read that threw throws there. A read begun on other
/// content (the root changed since) is thrown away and made afresh.
/// </summary>
public sealed class ReadAhead<T>
{
    private readonly string name;
    private readonly Func<T> read;
    private Thread? thread;
    private int generation;
    private T? value;
    private Exception? failure;
    private readonly List<EngineLog.HeldLine> lines = new();

    public ReadAhead(string name, Func<T> read)
    {
        this.name = name;
        this.read = read;
    }

    /// <summary>True from <see cref="Begin"/> until the value is taken.</summary>
    public bool IsPending => thread is not null;

    /// <summary>Begins the read on a background thread; does nothing when one is already pending.</summary>
    public void Begin()
    {
        if (thread is not null) return;
        // Settled here, so the helper thread never makes the default root itself.
        _ = ContentStore.Root;
        generation = ContentStore.Generation;
        value = default;
        failure = null;
        thread = new Thread(Run) { IsBackground = true, Name = name };
        thread.Start();
    }

    private void Run()
    {
        EngineLog.HoldLines(lines);
        try { value = read(); }
        catch (Exception e) { failure = e; }
        finally { EngineLog.HoldLines(null); }
    }

    /// <summary>The value read ahead (waiting for it if need be), else one read now.</summary>
    public T Take()
    {
        if (thread is not { } running) return read();
        running.Join();
        thread = null;
        var (kept, threw) = (value, failure);
        value = default;
        failure = null;
        if (generation != ContentStore.Generation)
        {
            lines.Clear();
            return read();
        }
        EngineLog.Release(lines);
        if (threw is not null) ExceptionDispatchInfo.Throw(threw);
        return kept!;
    }
}
