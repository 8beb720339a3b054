namespace Slidefire.Engine;

public enum SoundEventKind
{
    /// <summary>A source started its clip from <see cref="SoundEvent.StartTime"/>.</summary>
    Play = 0,

    /// <summary>A source stopped (or its object was disabled).</summary>
    Stop = 1,

    /// <summary>A clip played once over whatever the source plays; it cannot be stopped.</summary>
    OneShot = 2,
}

/// <summary>What the host should do with its voices. Volume and pitch are read live from the source while it plays.</summary>
public readonly record struct SoundEvent(SoundEventKind Kind, SoundSource Source, AudioClip? Clip, float Volume, float StartTime);

/// <summary>Hears the sound requests as they are made.</summary>
public interface ISoundTap
{
    void OnSound(in SoundEvent e);
}

/// <summary>
/// The queue of play and stop requests that the audio host drains each frame. Headless, nobody
/// drains it: it keeps only the newest <see cref="Capacity"/> requests and drops older ones, in a
/// ring made once, so a long run without sound costs nothing.
/// </summary>
public static class SoundEvents
{
    public const int Capacity = 256;

    private static readonly SoundEvent[] ring = new SoundEvent[Capacity];
    private static int head;
    private static int count;

    public static int Count => count;

    /// <summary>Requests dropped because nobody drained the queue in time.</summary>
    public static long Dropped { get; private set; }

    public static bool TryDequeue(out SoundEvent e)
    {
        if (count == 0)
        {
            e = default;
            return false;
        }
        e = ring[head];
        ring[head] = default;
        head = (head + 1) % Capacity;
        count--;
        return true;
    }

    /// <summary>Hears every request as it is made, beside whoever drains the queue: a render of the mix to a file.</summary>
    public static ISoundTap? Tap { get; set; }

    internal static void Enqueue(in SoundEvent e)
    {
        Tap?.OnSound(e);
        if (count == Capacity)
        {
            ring[head] = default;
            head = (head + 1) % Capacity;
            count--;
            Dropped++;
        }
        ring[(head + count) % Capacity] = e;
        count++;
    }

    internal static void Reset()
    {
        Array.Clear(ring);
        head = count = 0;
        Dropped = 0;
        Tap = null;
    }
}
