namespace Slidefire.Desktop;

/// <summary>
/// Holds the window to its frame rate and keeps reading input while it waits, so a click
/// that starts and ends between two frames is still seen. Each frame has a deadline one frame
/// after the last; a frame that ran late starts the count again from now instead of rushing
/// to catch up.
/// </summary>
internal sealed class FramePacer
{
    /// <summary>The longest the pacer goes without reading input while it waits.</summary>
    public const double PollInterval = 0.001;

    private readonly double frameSeconds;
    private readonly Func<double> now;
    private readonly Action<double> sleep;
    private double deadline = double.NaN;

    /// <param name="now">Seconds on a steady clock.</param>
    /// <param name="sleep">Blocks for about this many seconds.</param>
    public FramePacer(double framesPerSecond, Func<double> now, Action<double> sleep)
    {
        frameSeconds = 1.0 / framesPerSecond;
        this.now = now;
        this.sleep = sleep;
    }

    /// <summary>Waits until the next frame is due, calling <paramref name="poll"/> at least every <see cref="PollInterval"/>; returns the number of polls.</summary>
    public int WaitForNextFrame(Action poll)
    {
        double t = now();
        deadline = double.IsNaN(deadline) || t - deadline > frameSeconds ? t + frameSeconds : deadline + frameSeconds;
        int polls = 0;
        while (true)
        {
            poll();
            polls++;
            t = now();
            if (t >= deadline) return polls;
            sleep(Math.Min(PollInterval, deadline - t));
        }
    }
}
