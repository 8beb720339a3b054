/*
 * Draws a finished BalanceTable into one PNG. Save first collects the points level by level into
 * paired lists, then adds the bars and the line, and sets the axis limits last so that they
 * replace the automatic ones.
 */
namespace Slidefire.App.Balance;

/// <summary>The balance as a picture: median clear time per level as a line, deaths per level as bars on the right axis.</summary>
public static class BalancePlot
{
    public const int WIDTH = 1400;
    public const int HEIGHT = 700;

    public static void Save(BalanceTable table, int seeds, string path)
    {
        int highest = table.HighestLevel;
        var levels = new List<double>();
        var seconds = new List<double>();
        var deathLevels = new List<double>();
        var deaths = new List<double>();
        for (int level = 1; level <= highest; level++)
        {
            var rows = table.Rows(level).ToList();
            // Only runs with a clear time count. A level nobody cleared has no median and gets no
            // point, so the line joins its neighbours directly instead of dropping to 0.
            if (BalanceTable.Median(rows.Where(r => r.Seconds is not null).Select(r => r.Seconds!.Value)) is { } median)
            {
                levels.Add(level);
                seconds.Add(median);
            }
            int died = rows.Sum(r => r.Deaths);
            if (died > 0)
            {
                deathLevels.Add(level);
                deaths.Add(died);
            }
        }

        var plot = new ScottPlot.Plot();
        plot.Title($"Slidefire balance: {seeds} seeds");
        plot.XLabel("level");
        plot.YLabel("median clear time (s)");
        if (deathLevels.Count > 0)
        {
            var bars = plot.Add.Bars(deathLevels.ToArray(), deaths.ToArray());
            bars.Color = ScottPlot.Color.FromHex("#E0604F").WithAlpha(0.6);
            // Deaths get the right axis because counts and seconds differ in scale; on a shared
            // axis the larger would flatten the other.
            bars.Axes.YAxis = plot.Axes.Right;
            bars.LegendText = "deaths (all seeds)";
            plot.Axes.Right.Label.Text = "deaths";
        }
        if (levels.Count > 0)
        {
            var line = plot.Add.Scatter(levels.ToArray(), seconds.ToArray());
            line.Color = ScottPlot.Color.FromHex("#2F6FB3");
            line.LineWidth = 2;
            line.MarkerSize = 4;
            line.LegendText = "median clear time (s)";
        }
        plot.ShowLegend();
        // Every level in sight, from 0 up on both axes: the picture compares runs at a glance.
        plot.Axes.AutoScale();
        // Half a level of room on each side: 20 levels give 0.5 to 20.5, and an empty table 0.5 to
        // 1.5.
        plot.Axes.SetLimitsX(0.5, Math.Max(highest, 1) + 0.5);
        plot.Axes.SetLimitsY(0, (seconds.Count > 0 ? seconds.Max() : 1) * 1.1);
        // A tenth of headroom plus 0.5, so a highest count of 10 gives 11.5. With no deaths the 1
        // stands in and keeps the range from collapsing to nothing.
        plot.Axes.SetLimitsY(0, (deaths.Count > 0 ? deaths.Max() : 1) * 1.1 + 0.5, plot.Axes.Right);
        plot.SavePng(path, WIDTH, HEIGHT);
    }
}
