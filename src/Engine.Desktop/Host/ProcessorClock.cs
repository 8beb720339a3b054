using Slidefire.Engine;

namespace Slidefire.Desktop;

/// <summary>
/// Processor time of the whole process per frame, every thread counted (a software renderer
/// draws on threads of its own): on a shared machine it says what a frame costs better than
/// the wall clock, which also counts the time spent waiting for a turn.
/// </summary>
public sealed class ProcessorClock
{
    private TimeSpan start;
    private int startFrame = -1;

    public void Start(int frame)
    {
        start = System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime;
        startFrame = frame;
    }

    public void Report()
    {
        if (startFrame < 0) return;
        int frames = Math.Max(1, GameTime.FrameCount - startFrame);
        double ms = (System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime - start).TotalMilliseconds / frames;
        Console.WriteLine($"Slidefire: {ms:0.00} ms of processor time per frame over {frames} frames (all threads)");
    }
}
