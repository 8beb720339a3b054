using System.Runtime.InteropServices;

namespace Slidefire.Platform;

/// <summary>Waits for Ctrl+C or SIGTERM, so a backend run on its own stops cleanly and can say so.</summary>
public static class StopSignal
{
    public static void Wait()
    {
        using var stop = new ManualResetEventSlim();
        ConsoleCancelEventHandler cancel = (_, e) =>
        {
            e.Cancel = true;
            stop.Set();
        };
        Console.CancelKeyPress += cancel;
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, signal =>
        {
            signal.Cancel = true;
            stop.Set();
        });
        stop.Wait();
        Console.CancelKeyPress -= cancel;
    }
}
