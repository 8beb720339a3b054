/*
 * Builds each dashboard page as one HTML string from the figures that CollectorQueries reads out
 * of the collector database. Render picks a page method by path, and DashboardEndpoint registers a
 * route for each entry in Pages and answers 404 when Render returns null. A page method calls
 * Begin, runs its queries, then writes sections that pair an SvgBarChart with a Table, and closes
 * with End; when there are no rows it writes one Empty paragraph instead. All of them append to a
 * single StringBuilder, so the order of calls is the order of the markup, and Section must be
 * matched by EndSection. Nothing is kept between requests.
 */
using System.Globalization;
using System.Text;

namespace Slidefire.Platform;

/// <summary>
/// The publisher's dashboard pages, as whole HTML documents: the level funnel, the tutorial
/// funnel, advertisements, games and returns, and the latest events. Each chart has a table of
/// its numbers beside it. No script: the server writes the charts.
/// </summary>
public static class DashboardPages
{
    /// <summary>
    /// The root of the other paths. It has to stay a constant because Render uses it, alone and
    /// joined with suffixes, as switch patterns. The match is exact, and the endpoint trims
    /// trailing slashes before it calls Render.
    /// </summary>
    public const string PATH = "/dashboard";

    /// <summary>Each page: its path under the dashboard, its title in the menu.</summary>
    public static readonly IReadOnlyList<(string Path, string Title)> Pages =
    [
        (PATH, "Levels"),
        (PATH + "/tutorial", "Tutorial"),
        (PATH + "/ads", "Advertisements"),
        (PATH + "/games", "Games and returns"),
        (PATH + "/events", "Latest events"),
    ];

    /// <summary>
    /// The row limit handed to the query behind the events page, which bounds the size of that
    /// page.
    /// </summary>
    public const int LATEST_EVENTS = 100;
    /// <summary>
    /// Characters of an event's line shown before it is cut; a longer line becomes these 400 plus
    /// an ellipsis.
    /// </summary>
    private const int LINE_SHOWN = 400;

    /// <summary>
    /// These colours go into SVG fill attributes without escaping, so they must stay plain colour
    /// texts. The same colour marks the same role on the level and tutorial pages.
    /// </summary>
    private const string STARTED = "#4c78a8";
    private const string FINISHED = "#59a14f";
    private const string DEATHS = "#e15759";
    private const string TIME = "#f28e2b";

    /// <summary>The page at <paramref name="path"/>; null for a path that is none of them.</summary>
    public static string? Render(CollectorDatabase db, string path) => path switch
    {
        PATH => Levels(db),
        PATH + "/tutorial" => Tutorial(db),
        PATH + "/ads" => Advertisements(db),
        PATH + "/games" => Games(db),
        PATH + "/events" => Events(db),
        _ => null,
    };

    /// <summary>
    /// Opens the document and leaves the main element open for the page's content, so what it
    /// returns is only complete once End has run. It also asks the database for the two totals in
    /// the header, on every page.
    /// </summary>
    private static StringBuilder Begin(CollectorDatabase db, string path, string title)
    {
        var html = new StringBuilder(16 * 1024);
        html.Append("<!DOCTYPE html><html lang=\"en\"><head><meta charset=\"utf-8\"><meta name=\"viewport\" content=\"width=device-width\">");
        // The empty data icon keeps browsers from asking the server for a favicon. Icon and inline
        // style both rely on the endpoint's Content-Security-Policy, which allows data images and
        // inline styles.
        html.Append("<link rel=\"icon\" href=\"data:,\"><title>Slidefire dashboard: ").Append(Escape(title)).Append("</title><style>").Append(STYLE).Append("</style></head><body>");
        html.Append("<header><strong>Slidefire publisher dashboard</strong><nav>");
        // A page is highlighted only if the path its method passed to Begin equals its entry in
        // Pages.
        foreach (var (p, t) in Pages)
            html.Append("<a href=\"").Append(p).Append('"').Append(p == path ? " class=\"here\" aria-current=\"page\"" : "").Append('>').Append(Escape(t)).Append("</a>");
        html.Append("</nav><span class=\"totals\" id=\"totals\">")
            .Append(Count(CollectorQueries.EventTotal(db))).Append(" events from ")
            .Append(Count(CollectorQueries.InstallTotal(db))).Append(" installs, in ").Append(Escape(db.Description)).Append("</span></header><main>");
        html.Append("<h1>").Append(Escape(title)).Append("</h1>");
        return html;
    }

    /// <summary>
    /// Closes what Begin opened. Every way out of a page method goes through here, the one without
    /// rows included.
    /// </summary>
    private static string End(StringBuilder html)
    {
        html.Append("</main></body></html>");
        return html.ToString();
    }

    /// <summary>
    /// Opens two elements, the section and the flex box that sets chart and table side by side;
    /// EndSection closes both. An empty note writes no paragraph.
    /// </summary>
    private static void Section(StringBuilder html, string heading, string note)
    {
        html.Append("<section><h2>").Append(Escape(heading)).Append("</h2>");
        if (note.Length > 0) html.Append("<p class=\"note\">").Append(Escape(note)).Append("</p>");
        html.Append("<div class=\"pair\">");
    }

    private static void EndSection(StringBuilder html) => html.Append("</div></section>");

    /// <summary>
    /// The text completes the sentence "No ... yet", so callers pass a plural noun. It stands
    /// directly in main, outside any section.
    /// </summary>
    private static void Empty(StringBuilder html, string what) =>
        html.Append("<p class=\"empty\">No ").Append(Escape(what)).Append(" yet: point a game at this backend (--publisher URL).</p>");

    /// <summary>A table: header cells, then rows of cells; every cell escaped.</summary>
    private static void Table(StringBuilder html, string id, string[] headers, IEnumerable<string[]> rows)
    {
        // The id is written unescaped, so callers pass fixed names. It must be unique within the
        // page; charts take the prefix "chart-" to stay apart from their tables.
        html.Append("<table id=\"").Append(id).Append("\"><thead><tr>");
        foreach (string h in headers) html.Append("<th scope=\"col\">").Append(Escape(h)).Append("</th>");
        html.Append("</tr></thead><tbody>");
        // Cells are placed by position and short rows are not padded, so each row needs as many
        // cells as there are headers.
        foreach (var row in rows)
        {
            html.Append("<tr>");
            foreach (string cell in row) html.Append("<td>").Append(Escape(cell)).Append("</td>");
            html.Append("</tr>");
        }
        html.Append("</tbody></table>");
    }

    private static string Levels(CollectorDatabase db)
    {
        var html = Begin(db, PATH, "Level funnel");
        var rows = CollectorQueries.LevelFunnel(db);
        if (rows.Count == 0)
        {
            Empty(html, "level events");
            return End(html);
        }
        // The categories of all three charts. The series below are converted from the same rows in
        // the same order, so index i means the same level in each.
        var levels = rows.ConvertAll(r => r.Level.ToString(CultureInfo.InvariantCulture));
        Section(html, "Installs reaching and finishing each level", "An install reaches a level when it starts it; it finishes it when the level is completed.");
        SvgBarChart.Write(html, "chart-level-funnel", "Installs reaching and finishing each level", levels,
            [new ChartSeries("reached", STARTED, rows.ConvertAll(r => (double)r.Reached)), new ChartSeries("finished", FINISHED, rows.ConvertAll(r => (double)r.Finished))]);
        Table(html, "level-funnel", ["Level", "Installs reached", "Installs finished", "Finished of reached"],
            rows.ConvertAll(r => new[] { Count(r.Level), Count(r.Reached), Count(r.Finished), Percent(r.Finished, r.Reached) }));
        EndSection(html);
        Section(html, "Deaths per level", "Every failed attempt counts, from every install.");
        SvgBarChart.Write(html, "chart-level-deaths", "Deaths per level", levels, [new ChartSeries("deaths", DEATHS, rows.ConvertAll(r => (double)r.Deaths))]);
        // A level with deaths but no install that reached it gets an empty cell instead of a
        // division by zero. For example, 3 deaths over 2 installs show as "1.50".
        Table(html, "level-deaths", ["Level", "Deaths", "Deaths per install reached"],
            rows.ConvertAll(r => new[] { Count(r.Level), Count(r.Deaths), r.Reached == 0 ? "" : Fixed(r.Deaths / (double)r.Reached, 2) }));
        EndSection(html);
        Section(html, "Median clear time", "From an install's first start of the level to its first finish, deaths and retries included.");
        // A level without a median draws a bar of height zero, while the table leaves its cell
        // empty; only the table tells "no time" from a time of zero.
        SvgBarChart.Write(html, "chart-level-time", "Median clear time in seconds", levels, [new ChartSeries("median seconds", TIME, rows.ConvertAll(r => r.MedianClearSeconds ?? 0))], " s");
        Table(html, "level-time", ["Level", "Installs finished", "Median clear time (s)"],
            rows.ConvertAll(r => new[] { Count(r.Level), Count(r.Finished), r.MedianClearSeconds is double s ? Fixed(s, 1) : "" }));
        EndSection(html);
        return End(html);
    }

    private static string Tutorial(CollectorDatabase db)
    {
        var html = Begin(db, PATH + "/tutorial", "Tutorial funnel");
        var rows = CollectorQueries.TutorialFunnel(db);
        if (rows.Count == 0)
        {
            Empty(html, "tutorial events");
            return End(html);
        }
        // The denominator for every row's percentage, which relies on the query returning the
        // first step first. With 200 starts of that step and 150 completions of a later one, the
        // later row shows "75.0 %".
        long first = rows[0].Started;
        Section(html, "Installs starting and completing each tutorial step", "");
        SvgBarChart.Write(html, "chart-tutorial", "Installs per tutorial step", rows.ConvertAll(r => Step(r)),
            [new ChartSeries("started", STARTED, rows.ConvertAll(r => (double)r.Started)), new ChartSeries("completed", FINISHED, rows.ConvertAll(r => (double)r.Completed))]);
        Table(html, "tutorial-funnel", ["Step", "Name", "Installs started", "Installs completed", "Completed of the first step's"],
            rows.ConvertAll(r => new[] { Count(r.Step), r.StepName, Count(r.Started), Count(r.Completed), Percent(r.Completed, first) }));
        EndSection(html);
        return End(html);
    }

    /// <summary>
    /// The chart label: the step's name, or its number when the name is empty. The table shows
    /// number and name in separate columns, so it needs no such fallback.
    /// </summary>
    private static string Step(TutorialFunnelRow r) => r.StepName.Length > 0 ? r.StepName : r.Step.ToString(CultureInfo.InvariantCulture);

    private static string Advertisements(CollectorDatabase db)
    {
        var html = Begin(db, PATH + "/ads", "Advertisements");
        var rows = CollectorQueries.Advertisements(db);
        if (rows.Count == 0)
        {
            Empty(html, "advertisement impressions");
            return End(html);
        }
        // Rows hold one day and format each, but a chart needs a value for every day in every
        // series. The sorted sets collect both axes, and the dictionary finds the row where they
        // cross.
        var days = new SortedSet<int>();
        var formats = new SortedSet<string>(StringComparer.Ordinal);
        var byKey = new Dictionary<(int, string), AdDayRow>();
        foreach (var r in rows)
        {
            days.Add(r.Day);
            formats.Add(r.Format);
            byKey[(r.Day, r.Format)] = r;
        }
        var dayList = new List<int>(days);
        var labels = dayList.ConvertAll(CollectorQueries.DayText);
        string[] colours = [STARTED, FINISHED, TIME, DEATHS, "#76b7b2", "#b07aa1"];
        var impressions = new List<ChartSeries>();
        var revenue = new List<ChartSeries>();
        int c = 0;
        // Colours follow the ordinal order of the formats and wrap around, so a seventh format
        // gets the first colour again. A new format that sorts earlier shifts the colours of those
        // after it.
        foreach (string format in formats)
        {
            string colour = colours[c++ % colours.Length];
            // A day without a row for this format counts as 0, which keeps the values in step with
            // the day labels.
            impressions.Add(new ChartSeries(format, colour, dayList.ConvertAll(d => byKey.TryGetValue((d, format), out var r) ? r.Impressions : 0.0)));
            revenue.Add(new ChartSeries(format, colour, dayList.ConvertAll(d => byKey.TryGetValue((d, format), out var r) ? r.Revenue : 0.0)));
        }
        Section(html, "Paid impressions per kind and day", "");
        SvgBarChart.Write(html, "chart-ad-impressions", "Paid impressions per kind and day", labels, impressions);
        Table(html, "ad-impressions", ["Day", "Kind", "Impressions"], rows.ConvertAll(r => new[] { CollectorQueries.DayText(r.Day), r.Format, Count(r.Impressions) }));
        EndSection(html);
        Section(html, "Revenue per kind and day (USD)", "");
        SvgBarChart.Write(html, "chart-ad-revenue", "Revenue per kind and day in USD", labels, revenue, "");
        Table(html, "ad-revenue", ["Day", "Kind", "Revenue (USD)"], rows.ConvertAll(r => new[] { CollectorQueries.DayText(r.Day), r.Format, Fixed(r.Revenue, 4) }));
        EndSection(html);
        return End(html);
    }

    private static string Games(CollectorDatabase db)
    {
        var html = Begin(db, PATH + "/games", "Games and returns");
        var games = CollectorQueries.GamesPerDay(db);
        var returns = CollectorQueries.Returns(db);
        // Only when both lists are empty is the page replaced by the notice. If just one is empty,
        // its section still appears, with a bare chart and a table without rows.
        if (games.Count == 0 && returns.Count == 0)
        {
            Empty(html, "games");
            return End(html);
        }
        Section(html, "Games started per day", "A game is one run of the program that sent events, counted on the day of its first event.");
        SvgBarChart.Write(html, "chart-games", "Games started per day", games.ConvertAll(g => CollectorQueries.DayText(g.Day)), [new ChartSeries("games", STARTED, games.ConvertAll(g => (double)g.Count))]);
        Table(html, "games-per-day", ["Day", "Games started"], games.ConvertAll(g => new[] { CollectorQueries.DayText(g.Day), Count(g.Count) }));
        EndSection(html);
        Section(html, "Return by install day", "Of the installs first seen on a day, those that sent events again one day and seven days later.");
        SvgBarChart.Write(html, "chart-returns", "Return by install day in percent", returns.ConvertAll(r => CollectorQueries.DayText(r.InstallDay)),
            [new ChartSeries("next day %", STARTED, returns.ConvertAll(r => Share(r.NextDay, r.Installs))), new ChartSeries("seventh day %", FINISHED, returns.ConvertAll(r => Share(r.SeventhDay, r.Installs)))], " %");
        Table(html, "returns", ["Install day", "Installs", "Back next day", "Back on day 7", "Next day", "Day 7"],
            returns.ConvertAll(r => new[] { CollectorQueries.DayText(r.InstallDay), Count(r.Installs), Count(r.NextDay), Count(r.SeventhDay), Percent(r.NextDay, r.Installs), Percent(r.SeventhDay, r.Installs) }));
        EndSection(html);
        return End(html);
    }

    private static string Events(CollectorDatabase db)
    {
        var html = Begin(db, PATH + "/events", "Latest events");
        var rows = CollectorQueries.Latest(db, LATEST_EVENTS);
        if (rows.Count == 0)
        {
            Empty(html, "events");
            return End(html);
        }
        // Written by hand instead of through Section, because there is no chart to pair the table
        // with. The count is that of the rows found, which can be below the limit.
        html.Append("<section><p class=\"note\">The last ").Append(Count(rows.Count)).Append(" events stored, newest first.</p>");
        // The time is clamped to the range DateTimeOffset accepts, from 1970 to the last
        // millisecond of the year 9999; otherwise one event with a wild clock would throw and take
        // the whole page down. Lines are cut before Table escapes them, so no HTML entity is
        // split.
        Table(html, "latest-events", ["#", "Time (UTC)", "Service", "Install", "Event", "Line"],
            rows.ConvertAll(e => new[]
            {
                Count(e.Id),
                DateTimeOffset.FromUnixTimeMilliseconds(Math.Clamp(e.TimeMs, 0, 253402300799999)).UtcDateTime.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture),
                e.Service, e.InstallId, e.Name, e.Line.Length > LINE_SHOWN ? e.Line[..LINE_SHOWN] + "\u2026" : e.Line,
            }));
        html.Append("</section>");
        return End(html);
    }

    /// <summary>
    /// The chart's counterpart of Percent: a number rounded to one decimal, and 0 where Percent
    /// gives an empty text. Starting with 100.0 makes the division floating point, so 1 of 3 gives
    /// 33.3 and not 33.
    /// </summary>
    private static double Share(long part, long whole) => whole == 0 ? 0 : Math.Round(100.0 * part / whole, 1);

    private static string Percent(long part, long whole) => whole == 0 ? "" : Fixed(100.0 * part / whole, 1) + " %";

    /// <summary>
    /// Builds a format such as "F2" from the digits; the invariant culture keeps the decimal point
    /// a dot whatever the server's locale.
    /// </summary>
    private static string Fixed(double value, int digits) => value.ToString("F" + digits.ToString(CultureInfo.InvariantCulture), CultureInfo.InvariantCulture);

    /// <summary>
    /// Writes no group separators, so it also suits level numbers and event ids.
    /// </summary>
    private static string Count(long n) => n.ToString(CultureInfo.InvariantCulture);

    private static string Escape(string text) => SvgBarChart.Escape(text);

    /// <summary>
    /// Tied by name to the markup: the classes under .chart are those SvgBarChart writes, and
    /// #latest-events is the id given to the events table. Tables in a .pair scroll within 340
    /// pixels, and their header cells stay in view. It is inserted unescaped into the style
    /// element.
    /// </summary>
    private const string STYLE =
        "body{font:14px/1.4 system-ui,sans-serif;margin:0;color:#222;background:#f7f7f5}" +
        "header{display:flex;gap:18px;align-items:center;flex-wrap:wrap;padding:10px 18px;background:#263238;color:#fff}" +
        "header a{color:#cfd8dc;text-decoration:none;padding:4px 8px;border-radius:4px}header a.here{background:#455a64;color:#fff}" +
        ".totals{margin-left:auto;font-size:12px;color:#b0bec5}main{padding:8px 18px}" +
        "section{background:#fff;border:1px solid #ddd;border-radius:6px;padding:8px 14px;margin:12px 0}" +
        ".pair{display:flex;gap:24px;align-items:flex-start;flex-wrap:wrap}.pair>svg{flex:0 0 auto;max-width:100%}" +
        "table{border-collapse:collapse;font-variant-numeric:tabular-nums}th,td{border-bottom:1px solid #eee;padding:2px 8px;text-align:right}" +
        "th{background:#fafafa;position:sticky;top:0}#latest-events td{text-align:left;font-family:monospace;font-size:12px;word-break:break-all}" +
        ".pair table{max-height:340px;overflow:auto;display:block}.note{color:#666;margin:2px 0 8px}.empty{color:#666;font-style:italic}" +
        ".chart .grid{stroke:#eee}.chart .axis{stroke:#999}.chart .tick{font-size:10px;fill:#555}.chart .legend{font-size:12px;fill:#333}";
}
