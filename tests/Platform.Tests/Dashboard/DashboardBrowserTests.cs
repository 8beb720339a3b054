/*
 * Opens the dashboard pages in chromium and compares the rows of their tables with the known
 * players' figures. Load does the shared work: it opens a page, records anything that goes wrong,
 * navigates, takes the screenshot and returns the cell texts. The table-driven test reads the
 * backend shared through the fixture, while the markup test starts its own because it adds an
 * event. Both first ask whether chromium is there, since the fixture leaves its browser and
 * backend null without it.
 */
using Microsoft.Playwright;
using Platform.Tests.Collector;
using Slidefire.Platform;

namespace Platform.Tests.Dashboard;

/// <summary>
/// Each dashboard page in a real browser (Debian's chromium, driven by Playwright) after the known
/// players: the numbers read back from its tables, no failed request, no script error, and a
/// screenshot kept in "dashboard-shots" beside the tests (or in SLIDEFIRE_DASHBOARD_SHOTS).
/// </summary>
public sealed class DashboardBrowserTests : IClassFixture<DashboardBrowser>
{
    private readonly DashboardBrowser shared;

    public DashboardBrowserTests(DashboardBrowser shared) => this.shared = shared;

    /// <summary>
    /// The variable counts only when it is set and not empty; otherwise the folder lies beside the
    /// test binaries.
    /// </summary>
    public static string ShotsFolder =>
        Environment.GetEnvironmentVariable("SLIDEFIRE_DASHBOARD_SHOTS") is { Length: > 0 } s ? s : Path.Combine(AppContext.BaseDirectory, "dashboard-shots");

    /// <summary>The page's table rows as lists of cell texts, after checking the page loaded cleanly.</summary>
    private async Task<List<string[]>> Load(string path, string table) => await Load(shared.Known!, path, table);

    private async Task<List<string[]>> Load(PublisherBackend backend, string path, string table)
    {
        var page = await shared.Browser!.NewPageAsync(new BrowserNewPageOptions { ViewportSize = new ViewportSize { Width = 1280, Height = 900 } });
        var problems = new List<string>();
        // The handlers have to be attached before GotoAsync, or whatever happens during loading is
        // missed. They only collect; the check comes at the end, so a failure lists the problems
        // together.
        page.Console += (_, m) => { if (m.Type is "error" or "warning") problems.Add($"console {m.Type}: {m.Text}"); };
        page.PageError += (_, e) => problems.Add("script error: " + e);
        page.RequestFailed += (_, r) => problems.Add($"request failed: {r.Url} {r.Failure}");
        page.Response += (_, r) => { if (r.Status >= 400) problems.Add($"{r.Status} for {r.Url}"); };

        var response = await page.GotoAsync(backend.BaseUrl + path, new PageGotoOptions { WaitUntil = WaitUntilState.Load });
        Assert.NotNull(response);
        Assert.Equal(200, response!.Status);
        Directory.CreateDirectory(ShotsFolder);
        // The part after the base path names the picture, so PATH + "/ads" gives "ads". The base
        // page has no such part and is called "levels"; its three cases write the same picture,
        // and the last one stays.
        string name = path == DashboardPages.PATH ? "levels" : path[(DashboardPages.PATH.Length + 1)..];
        await page.ScreenshotAsync(new PageScreenshotOptions { Path = Path.Combine(ShotsFolder, name + ".png"), FullPage = true });
        // The list of latest events is the one table whose page may come without a chart.
        Assert.True(await page.Locator("svg.chart").CountAsync() > 0 || table == "latest-events", "the page draws no chart");
        var rows = new List<string[]>();
        // Inner text is what the browser renders, so escaped markup reads back as the characters
        // that were sent.
        foreach (var row in await page.Locator($"table#{table} tbody tr").AllAsync())
            rows.Add((await row.Locator("td").AllInnerTextsAsync()).Select(t => t.Trim()).ToArray());
        await page.CloseAsync();
        // Checked after the rows are read and the page is closed, so problems that turn up after
        // loading count as well.
        Assert.Empty(problems);
        return rows;
    }

    /// <summary>
    /// Page, table id and expected rows. Deaths are per player who started: 1 failure among 3 gives
    /// 0.33, and 2 among 2 give 1.00. The time table shows completions and the median, with an
    /// empty cell for level 3, which nobody completed. Percentages are shares of the starters or
    /// new installs, such as 1 of 2 for 50.0 %.
    /// </summary>
    public static TheoryData<string, string, string[][]> Pages => new()
    {
        { DashboardPages.PATH, "level-funnel", [["1", "3", "3", "100.0 %"], ["2", "2", "1", "50.0 %"], ["3", "1", "0", "0.0 %"]] },
        { DashboardPages.PATH, "level-deaths", [["1", "1", "0.33"], ["2", "2", "1.00"], ["3", "0", "0.00"]] },
        { DashboardPages.PATH, "level-time", [["1", "3", "50.0"], ["2", "1", "30.0"], ["3", "0", ""]] },
        { DashboardPages.PATH + "/tutorial", "tutorial-funnel", [["0", "SwipeToMove", "2", "2", "100.0 %"], ["1", "CollectBullet", "1", "0", "0.0 %"]] },
        { DashboardPages.PATH + "/ads", "ad-impressions", [["2026-12-01", "Banner", "1"], ["2026-12-01", "Interstitial", "1"], ["2026-12-01", "Rewarded", "1"]] },
        { DashboardPages.PATH + "/ads", "ad-revenue", [["2026-12-01", "Banner", "0.0010"], ["2026-12-01", "Interstitial", "0.0100"], ["2026-12-01", "Rewarded", "0.0200"]] },
        { DashboardPages.PATH + "/games", "games-per-day", [["2026-12-01", "2"], ["2026-12-02", "2"], ["2026-12-08", "1"]] },
        { DashboardPages.PATH + "/games", "returns", [["2026-12-01", "2", "1", "1", "50.0 %", "50.0 %"], ["2026-12-02", "1", "0", "0", "0.0 %", "0.0 %"]] },
    };

    [SkippableTheory]
    [MemberData(nameof(Pages))]
    public async Task Each_page_shows_the_known_players_numbers_in_a_browser(string path, string table, string[][] expected)
    {
        // Has to come before Load, which uses the fixture's browser and backend without checking
        // them for null.
        TestServices.Need(TestServices.Chromium is not null, "Debian's chromium");
        var rows = await Load(path, table);
        Assert.Equal(expected, rows);
    }

    [SkippableFact]
    public async Task The_latest_events_show_markup_from_an_event_as_text_and_run_nothing()
    {
        TestServices.Need(TestServices.Chromium is not null, "Debian's chromium");
        // Its own backend: the event it adds must not reach the other pages' tables.
        var backend = shared.StartBackend();
        // The event's time is DAY0, earlier than the known players' events, yet it is expected in
        // the first row: newest here means stored last, not the latest event time. It must
        // therefore be stored after them, as StartBackend ensures.
        KnownEvents.Store(backend.Collector.Database,
            """{"service":"design-events","batch":"markup","install":"<b>i</b>","events":[{"time":1796083200000,"event":"<img src=x onerror=alert(1)><script>alert(2)</script>"}]}""");
        var rows = await Load(backend, DashboardPages.PATH + "/events", "latest-events");
        // The page shows at most LATEST_EVENTS rows. With a cap above 25 the 26 stored events fit;
        // with a cap of 25 or less the table is cut to the cap.
        Assert.Equal(DashboardPages.LATEST_EVENTS > KnownEvents.EVENT_COUNT ? KnownEvents.EVENT_COUNT + 1 : DashboardPages.LATEST_EVENTS, rows.Count);
        // Newest first, its texts shown as they were sent.
        Assert.Equal("design-events", rows[0][2]);
        Assert.Equal("<b>i</b>", rows[0][3]);
        // Had the browser taken this as markup, the tags would be missing from the cell's text.
        Assert.Equal("<img src=x onerror=alert(1)><script>alert(2)</script>", rows[0][4]);
    }
}
