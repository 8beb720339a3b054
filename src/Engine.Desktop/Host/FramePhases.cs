using System.Diagnostics;

namespace Slidefire.Desktop;

/// <summary>
/// Where a window frame's time goes, on average: the game's own frame, handing the picture to the
/// renderer (a software renderer shades corners and sorts triangles here, on this thread), and
/// waiting until the picture is drawn and shown. Tells a slow frame's game from its drawing.
/// </summary>
internal sealed class FramePhases
{
    private long game, submit, finish;
    private int frames;

    public void Add(long started, long gameDone, long submitted, long shown)
    {
        game += gameDone - started;
        submit += submitted - gameDone;
        finish += shown - submitted;
        frames++;
    }

    public string Summarize() => frames == 0 ? "no frames timed"
        : $"per frame {Ms(game):0.00} ms game, {Ms(submit):0.00} ms handing the picture over, {Ms(finish):0.00} ms until it was shown";

    private double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency / frames;
}
