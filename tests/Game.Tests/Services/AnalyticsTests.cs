/*
 * Raises analytics events through FB_Init, TransactionHolder and ControllerFirebase, then reads
 * back what each service wrote to its log file and what the collector of a loopback
 * PublisherBackend stored. The constructor resets the static state, redirects the data folder into
 * a temporary one and points the services at that backend; Dispose undoes this, so the order
 * inside both matters. Most tests call Up first, because events raised before initialisation are
 * dropped. Game time moves when the driver steps. Tests that wait for real HTTP answers therefore
 * step in a loop with a short sleep, bounded by a stopwatch.
 */
using System.Text.Json;
using Kestrova;
using Slidefire.Engine;
using Slidefire.Platform;

namespace Game.Tests.Services;

/// <summary>The analytics facade and the transaction batching against the four stand-ins and a real loopback backend's collector.</summary>
public sealed class AnalyticsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance per test, so each test gets its own folder and the logs and
    /// collector data of one cannot show up in the counts of another.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("analytics").FullName;
    private readonly PublisherBackend backend;
    private readonly HeadlessDriver driver = new();
    /// <summary>
    /// Text of the engine's log lines without their severity, which the sink drops; the tests
    /// search it by substring.
    /// </summary>
    private readonly List<string> lines = new();

    public AnalyticsTests()
    {
        // The data folder is redirected before the service state and preferences are cleared, so
        // whatever those calls touch through DataFolder lies in the temporary folder. BaseUrl can
        // be set only after the start, since the address comes from the running backend.
        EngineRuntime.Reset();
        ActionManager.ClearActionManagerData();
        DataFolder.Override(Path.Combine(folder, "data"));
        PublisherServiceState.Reset();
        PreferenceStore.DeleteAll();
        backend = PublisherBackend.Start(new BackendSettings { CollectorFolder = Path.Combine(folder, "collector") }, out string? error)
                  ?? throw new InvalidOperationException(error);
        PublisherServices.BaseUrl = backend.BaseUrl;
        // Short times keep the stepping small: a step of 1.2 seconds already passes one batch
        // interval of 1 second. Tests below rely on these numbers, so a longer interval here needs
        // longer steps there.
        AnalyticsServices.Settings = new AnalyticsSettings { appEventsStartSeconds = 0.25f, batchSeconds = 1f };
        EngineLog.Sink = (_, l) => lines.Add(l);
    }

    public void Dispose()
    {
        // The sink and the address go first, so nothing still running writes to this test's list
        // or looks for a backend that is shutting down. The backend is disposed before the folder
        // is deleted because its collector keeps its data in there; a file still held then raises
        // an IOException, which is swallowed so that cleaning up cannot fail a test.
        EngineLog.Sink = null;
        PublisherServices.BaseUrl = null;
        backend.Dispose();
        PublisherServiceState.Reset();
        EngineRuntime.Reset();
        DataFolder.Override(null);
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Touches FB_Init.Instance, then steps frames until it reports itself initialised. The
    /// assertion stops the test here if that never happens, instead of letting it fail later on an
    /// empty log.
    /// </summary>
    private void Up()
    {
        _ = FB_Init.Instance;
        Assert.True(driver.StepUntil(() => FB_Init.Instance.IsInitialized, 120), "the app-events service never came up");
    }

    /// <summary>
    /// Parses one JSON object per line, in the order written. A service that has sent nothing may
    /// have no file, which counts as an empty list. Clone detaches each element from its
    /// JsonDocument, so it stays valid after the document is gone.
    /// </summary>
    private static List<JsonElement> Read(AnalyticsServiceLog log)
    {
        if (!File.Exists(log.FilePath)) return new List<JsonElement>();
        return File.ReadAllLines(log.FilePath).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();
    }

    /// <summary>The ordered (name, type, value) parameters of a list-form event.</summary>
    private static List<(string, string, string)> ListParams(JsonElement e) =>
        e.GetProperty("params").EnumerateArray()
            .Select(p => (p.GetProperty("name").GetString()!, p.GetProperty("type").GetString()!, p.GetProperty("value").ToString()))
            .ToList();

    /// <summary>
    /// Reads the object form of the parameters and puts the JSON kind before the value, so the
    /// number 7 gives "Number:7" and the text 7 gives "String:7". Without the kind a change of type
    /// would pass unnoticed.
    /// </summary>
    private static List<(string, string)> MapParams(JsonElement e) =>
        e.GetProperty("params").EnumerateObject().Select(p => (p.Name, p.Value.ValueKind + ":" + p.Value)).ToList();

    [Fact]
    public void Before_the_app_events_service_is_up_nothing_is_sent_or_queued()
    {
        var fb = FB_Init.Instance;
        Assert.False(fb.IsInitialized);
        var holder = new SceneObject(nameof(TransactionHolder)).Add<TransactionHolder>();
        // One call of each sort is tried while the service is down. The holder must drop its
        // transaction as well: one kept in its list would be sent at a later flush.
        fb.StartLevelEvent(1);
        fb.CustomEvent("damage_upgrade", 1, null);
        fb.TransactionEvent(5, 5, 1, "collect_money");
        holder.TransactionEventHolder(1, 1, "collect_money");
        Assert.Empty(holder.transactionEventData);
        Assert.All(AnalyticsServices.Logs, log => Assert.Equal(0, log.EventCount));

        Up();
        // The count of exactly 1 is what proves that nothing was queued: had the earlier calls
        // been held back until now, the logs would hold more than this one event.
        fb.StartLevelEvent(1);
        Assert.All(AnalyticsServices.Logs, log => Assert.Equal(1, log.EventCount));
    }

    [Fact]
    public void A_level_event_reaches_each_service_in_its_own_form()
    {
        Up();
        // One call fans out to four logs. The level 7 is a JSON number in the two map-form
        // services, an int64 entry in the event analytics list and a text entry in the attribution
        // list.
        FB_Init.Instance.CompletedLevelEvent(7);

        var app = Assert.Single(Read(AppEventsService.Log));
        Assert.Equal("level_completed", app.GetProperty("event").GetString());
        Assert.Equal([("level", "Number:7")], MapParams(app));
        Assert.Equal([("level", "int64", "7")], ListParams(Assert.Single(Read(EventAnalyticsService.Log))));
        Assert.Equal([("level", "text", "7")], ListParams(Assert.Single(Read(AttributionService.Log))));
        var design = Assert.Single(Read(DesignEventService.Log));
        Assert.Equal([("level", "Number:7")], MapParams(design));
        Assert.False(design.GetProperty("mergeFields").GetBoolean());
    }

    [Fact]
    public void A_custom_event_sends_the_level_as_a_number_first_then_every_entry_as_text()
    {
        Up();
        // The two list-form services carry the level twice: once in front, then again as text
        // after the caller's entries. The map form has it once, behind the caller's entries, and
        // keeps true as a boolean where the lists say "True". Reordering or removing the doubled
        // entry changes what these services receive.
        FB_Init.Instance.CustomEvent("upgrade_panel_status", 4, new Dictionary<string, object?> { ["upgrade_panel"] = true });

        Assert.Equal([("level", "int64", "4"), ("upgrade_panel", "text", "True"), ("level", "text", "4")],
            ListParams(Assert.Single(Read(EventAnalyticsService.Log))));
        Assert.Equal([("level", "text", "4"), ("upgrade_panel", "text", "True"), ("level", "text", "4")],
            ListParams(Assert.Single(Read(AttributionService.Log))));
        Assert.Equal([("upgrade_panel", "True:True"), ("level", "Number:4")], MapParams(Assert.Single(Read(AppEventsService.Log))));
    }

    [Fact]
    public void A_money_event_carries_its_four_fields_as_text_in_order()
    {
        Up();
        // The sign of the change picks the event name: 0 still counts as cash_earned, -30 becomes
        // cash_spent. The level is the third argument but the last field written, after the
        // source.
        FB_Init.Instance.TransactionEvent(0, 12, 3, "collect_money");
        FB_Init.Instance.TransactionEvent(-30, 2, 3, "player_range_upgrade");

        var events = Read(EventAnalyticsService.Log);
        Assert.Equal(["cash_earned", "cash_spent"], events.Select(e => e.GetProperty("event").GetString()));
        Assert.Equal([("change_amount", "text", "-30"), ("final_amount", "text", "2"), ("source", "text", "player_range_upgrade"), ("level", "text", "3")],
            ListParams(events[1]));
        Assert.Equal([("change_amount", "String:-30"), ("final_amount", "String:2"), ("source", "String:player_range_upgrade"), ("level", "String:3")],
            MapParams(Read(AppEventsService.Log)[1]));
    }

    [Fact]
    public void Transactions_are_batched_per_source_and_flushed_every_five_seconds_of_game_time_at_the_level_of_the_flush()
    {
        Up();
        // The level is 3 while the transactions are added and 4 before the flush. Both events must
        // say 4, which shows that the level is read when the batch goes out and not when a
        // transaction comes in.
        PrefManager.SetLevel(3);
        var holder = new SceneObject(nameof(TransactionHolder)).Add<TransactionHolder>();
        driver.Step();
        // Changes are summed per source and the newest final amount wins. player_range_upgrade
        // gets -30 + 0 = -30 with final amount 11, and collect_money gets 1 + 1 + 1 = 3 with final
        // amount 12. The events leave in the order in which the sources first appeared, so
        // cash_spent comes before cash_earned.
        holder.TransactionEventHolder(-30, 70, "player_range_upgrade");
        holder.TransactionEventHolder(1, 10, "collect_money");
        holder.TransactionEventHolder(1, 11, "collect_money");
        holder.TransactionEventHolder(0, 11, "player_range_upgrade");
        holder.TransactionEventHolder(1, 12, "collect_money");
        PrefManager.SetLevel(4);

        // 4.5 seconds stay short of the five-second flush and 0.6 more make 5.1, so the two checks
        // close in on the interval from both sides.
        driver.StepSeconds(4.5f);
        Assert.Empty(Read(EventAnalyticsService.Log));
        driver.StepSeconds(0.6f);

        var events = Read(EventAnalyticsService.Log);
        Assert.Equal(["cash_spent", "cash_earned"], events.Select(e => e.GetProperty("event").GetString()));
        Assert.Equal([("change_amount", "text", "-30"), ("final_amount", "text", "11"), ("source", "text", "player_range_upgrade"), ("level", "text", "4")],
            ListParams(events[0]));
        Assert.Equal([("change_amount", "text", "3"), ("final_amount", "text", "12"), ("source", "text", "collect_money"), ("level", "text", "4")],
            ListParams(events[1]));
        Assert.Empty(holder.transactionEventData);

        // Game time: a paused game holds its transactions back.
        holder.TransactionEventHolder(1, 13, "collect_money");
        // Six stepped seconds are longer than the interval, yet the entry stays, because time
        // under a hold does not count. After the release 5.1 seconds are enough, wherever in the
        // interval the hold began.
        GamePause.Hold(this, "test");
        driver.StepSeconds(6f);
        Assert.Single(holder.transactionEventData);
        GamePause.Release(this);
        driver.StepSeconds(5.1f);
        Assert.Empty(holder.transactionEventData);
    }

    [Fact]
    public void Losing_focus_flushes_at_once_and_stops_the_loop_until_focus_comes_back()
    {
        Up();
        var holder = new SceneObject(nameof(TransactionHolder)).Add<TransactionHolder>();
        driver.Step();
        holder.TransactionEventHolder(2, 2, "collect_money");

        // The event is read without a step in between, so the flush has to happen inside the focus
        // change itself. A flush left to a later frame would fail here.
        Device.SetFocus(false);
        Assert.Single(Read(EventAnalyticsService.Log));
        Assert.False(holder.IsFlushing);
        // A transaction is still accepted without focus; it merely waits, since the loop that
        // would flush it has stopped.
        holder.TransactionEventHolder(1, 3, "collect_money");
        driver.StepSeconds(6f);
        Assert.Single(holder.transactionEventData);

        // Focus restarts the loop, and the waiting transaction goes out one interval later. The
        // log then holds two events: the one flushed at the loss of focus and this one.
        Device.SetFocus(true);
        Assert.True(holder.IsFlushing);
        driver.StepSeconds(5.1f);
        Assert.Empty(holder.transactionEventData);
        Assert.Equal(2, Read(EventAnalyticsService.Log).Count);
    }

    [Fact]
    public void Events_reach_the_backend_collector_in_batches_which_it_stores_per_service()
    {
        Up();
        // 30 level events go to four services, which makes 120, and the ad impression adds two for
        // event analytics: 122 in all, 32 of them in that service. No frame has been stepped yet,
        // so the collector must still be empty.
        for (int level = 1; level <= 30; level++) FB_Init.Instance.StartLevelEvent(level);
        ControllerFirebase.OnAdRevenuePaidEvent(new AdInfo("unit", "BANNER", "House", "", 0.5), "Banner");
        Assert.Equal(0, backend.Collector.Total);

        // The uploads are real HTTP requests, so the limit is wall-clock time and not game time.
        // When it runs out the loop simply ends, and the assertions below show which count fell
        // short.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (backend.Collector.Total < 122 && clock.Elapsed < TimeSpan.FromSeconds(15))
        {
            driver.Step();
            Thread.Sleep(1);
        }
        Assert.Equal(30, backend.Collector.Count(AppEventsService.NAME));
        Assert.Equal(32, backend.Collector.Count(EventAnalyticsService.NAME));
        Assert.Equal(30, backend.Collector.Count(AttributionService.NAME));
        Assert.Equal(30, backend.Collector.Count(DesignEventService.NAME));
        // One batch per service, not one request per event.
        Assert.Equal(4, AnalyticsUploader.BatchesPosted);
        // Compares whole lines, so the collector has to keep both the exact text and the order of
        // the local log.
        var stored = CollectorReport.Lines(backend.Collector.Database, EventAnalyticsService.NAME);
        Assert.Equal(File.ReadAllLines(EventAnalyticsService.Log.FilePath), stored);
    }

    [Fact]
    public void A_service_too_big_for_one_batch_sends_one_batch_at_a_time_and_the_collector_keeps_its_order()
    {
        Up();
        // Six fillers alone come within a few bytes of the batch limit, and the other fields of
        // each event push six events over it. At most five therefore fit in one batch, so 24
        // events need at least five batches per service; the check below asks for four.
        string filler = new('x', AnalyticsUploader.MAX_BATCH_BYTES / 6);
        for (int level = 1; level <= 24; level++)
            FB_Init.Instance.CustomEvent("note", level, new Dictionary<string, object?> { ["filler"] = filler });

        // Sampled after each step. With one batch at a time for each of the four services it must
        // never pass 4, and it must reach 1 at some point or the sampling has seen nothing. Two
        // batches of one service under way together could arrive out of order.
        int mostInFlight = 0;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (backend.Collector.Total < 4 * 24 && clock.Elapsed < TimeSpan.FromSeconds(20))
        {
            driver.Step();
            mostInFlight = Math.Max(mostInFlight, AnalyticsUploader.InFlight);
            Thread.Sleep(1);
        }
        Assert.Equal(4 * 24, backend.Collector.Total);
        Assert.True(AnalyticsUploader.BatchesPosted >= 4 * 4, $"only {AnalyticsUploader.BatchesPosted} batches");
        Assert.InRange(mostInFlight, 1, 4);
        foreach (var log in AnalyticsServices.Logs)
            Assert.Equal(File.ReadAllLines(log.FilePath), CollectorReport.Lines(backend.Collector.Database, log.Name));
    }

    [Fact]
    public void Events_the_collector_cannot_take_for_want_of_a_network_are_kept_and_sent_with_a_later_batch()
    {
        Up();
        // Transport is static, so the finally block puts it back to null even when an assertion
        // fails; otherwise later tests would run offline. Null also lets the uploader reach the
        // backend again in the second half of this test.
        WebRequests.Transport = WebTransports.Offline;
        try
        {
            // Level 1 is left long enough for a batch to be due before level 2 is raised, so the
            // second event joins others that are already waiting. Two events in four services give
            // the 8 pending ones checked below.
            FB_Init.Instance.StartLevelEvent(1);
            driver.StepSeconds(1.2f);
            FB_Init.Instance.StartLevelEvent(2);
            driver.StepSeconds(2.5f);
            // The failed posts come back on the main thread a few frames later.
            var wait = System.Diagnostics.Stopwatch.StartNew();
            while (AnalyticsUploader.InFlight > 0 && wait.Elapsed < TimeSpan.FromSeconds(10))
            {
                driver.Step();
                Thread.Sleep(1);
            }
            Assert.Equal(8, AnalyticsUploader.PendingCount);
            // The message must appear once for the whole outage, although the events of four
            // services are waiting.
            Assert.Single(lines, l => l.Contains("collector cannot take events now"));
        }
        finally { WebRequests.Transport = null; }

        var clock = System.Diagnostics.Stopwatch.StartNew();
        // An event stays kept until its batch's answer is back, not only until it is sent.
        while ((backend.Collector.Total < 8 || AnalyticsUploader.InFlight > 0) && clock.Elapsed < TimeSpan.FromSeconds(15))
        {
            driver.Step();
            Thread.Sleep(1);
        }
        Assert.Equal(8, backend.Collector.Total);
        Assert.Equal(0, AnalyticsUploader.PendingCount);
        // Kept in their order: level 1 before level 2.
        Assert.Equal(File.ReadAllLines(AppEventsService.Log.FilePath), CollectorReport.Lines(backend.Collector.Database, AppEventsService.NAME));
    }

    [Fact]
    public void Events_a_run_could_not_deliver_are_delivered_by_the_next_run_in_order_and_once()
    {
        Up();
        WebRequests.Transport = WebTransports.Offline;
        try
        {
            // Three events in four services make 12 that cannot be delivered; the steps take them
            // past the batch interval so that sending has been tried before the run ends.
            for (int level = 1; level <= 3; level++) FB_Init.Instance.StartLevelEvent(level);
            driver.StepSeconds(1.2f);
            var wait = System.Diagnostics.Stopwatch.StartNew();
            while (AnalyticsUploader.InFlight > 0 && wait.Elapsed < TimeSpan.FromSeconds(10))
            {
                driver.Step();
                Thread.Sleep(1);
            }
            Assert.Equal(12, AnalyticsUploader.PendingCount);
        }
        finally { WebRequests.Transport = null; }
        // Kept for comparison: the second run must find the same install id, and the stored events
        // must carry it.
        string install = InstallId.Current;

        // The game quits; a new run in the same data folder, with nothing new to say yet.
        AnalyticsServices.Reset();
        // Set again after the reset so that the second run works with the same short times as the
        // first.
        AnalyticsServices.Settings = new AnalyticsSettings { appEventsStartSeconds = 0.25f, batchSeconds = 1f };
        // The service is initialised directly and no event is raised, so what reaches the
        // collector now has to come from what the first run left in the data folder.
        AppEventsService.Initialize();
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while ((backend.Collector.Total < 12 || AnalyticsUploader.InFlight > 0) && clock.Elapsed < TimeSpan.FromSeconds(15))
        {
            driver.Step();
            Thread.Sleep(1);
        }
        // Exactly 12, not at least 12: an event sent by both runs would raise the total.
        Assert.Equal(12, backend.Collector.Total);
        Assert.Equal(0, AnalyticsUploader.PendingCount);
        Assert.Equal(install, InstallId.Current);
        var stored = CollectorReport.Lines(backend.Collector.Database, EventAnalyticsService.NAME);
        Assert.Equal(File.ReadAllLines(EventAnalyticsService.Log.FilePath), stored);
        Assert.All(stored, l => Assert.Equal(install, JsonDocument.Parse(l).RootElement.GetProperty("install").GetString()));

        // A third run finds nothing left to send.
        AnalyticsServices.Reset();
        Assert.Equal(0, AnalyticsUploader.PendingCount);
    }

    [Fact]
    public void A_collector_that_asks_for_patience_gets_every_event_later_and_the_game_says_so_once()
    {
        // The limiter of this second backend reads its time from this variable, so the test
        // decides when the next request is allowed. Each turn of the loop adds 0.05 seconds, so
        // about 20 turns earn one request at the rate of one per second.
        double now = 0;
        using var paced = PublisherBackend.Start(new BackendSettings
        {
            DatabaseFromEnvironment = false,
            CollectorLimits = new CollectorLimitSettings { BurstRequests = 1, RequestsPerSecond = 1, Clock = () => now },
        }, out string? error) ?? throw new InvalidOperationException(error);
        // Changed before Up, so that no event goes to the backend of the constructor.
        PublisherServices.BaseUrl = paced.BaseUrl;
        Up();
        for (int level = 1; level <= 3; level++) FB_Init.Instance.StartLevelEvent(level);

        var clock = System.Diagnostics.Stopwatch.StartNew();
        while ((paced.Collector.Total < 12 || AnalyticsUploader.InFlight > 0) && clock.Elapsed < TimeSpan.FromSeconds(20))
        {
            driver.Step();
            now += 0.05;
            Thread.Sleep(1);
        }
        Assert.Equal(12, paced.Collector.Total);
        Assert.Equal(0, AnalyticsUploader.PendingCount);
        // With a burst of one, the first of the four services' batches gets through and the other
        // three are put off at least once, hence 3 as the lower bound. The player's log must still
        // mention it only once, and not as a refusal.
        Assert.True(AnalyticsUploader.SlowedDown >= 3, $"{AnalyticsUploader.SlowedDown} batches paced");
        Assert.Single(lines, l => l.Contains("send more slowly"));
        Assert.DoesNotContain(lines, l => l.Contains("refused"));
    }

    [Fact]
    public void Impressions_go_to_the_event_analytics_service_twice_with_six_parameters()
    {
        Up();
        // One impression is written under two event names with identical parameters. The ad_format
        // comes from the second argument, "Interstitial", and not from the "INTER" inside the
        // AdInfo; the value stays a double while the other five are text.
        ControllerFirebase.OnAdRevenuePaidEvent(new AdInfo("slidefire_interstitial", "INTER", "House", "", 0.012), "Interstitial");
        var events = Read(EventAnalyticsService.Log);
        Assert.Equal(["ad_impression", "custom_ad_impression"], events.Select(e => e.GetProperty("event").GetString()));
        Assert.All(events, e => Assert.Equal(
            [("ad_platform", "text", "applovin_max"), ("ad_source", "text", "House"), ("ad_unit_name", "text", "slidefire_interstitial"),
             ("ad_format", "text", "Interstitial"), ("value", "double", "0.012"), ("currency", "text", "USD")], ListParams(e)));
        Assert.Empty(Read(AppEventsService.Log));
        Assert.Empty(Read(DesignEventService.Log));
    }

    [Fact]
    public void Money_of_value_0_is_reported_as_collected_money()
    {
        // The value 0 and PlayerSpeedUpgrade share one description, so an event's source text
        // alone cannot tell them apart.
        Assert.Equal("collect_money", KestrovaSDKUtils.ToDescription((TransactionSourceType)0));
        Assert.Equal("collect_money", KestrovaSDKUtils.ToDescription(TransactionSourceType.PlayerSpeedUpgrade));
    }

    [Fact]
    public void Utils_convert_the_delay_list_and_give_whole_milliseconds()
    {
        Assert.Equal([2, 4, 8, 16], Utils.ConvertStringListToInt(["2", "4", "8", "16"]));
        // Entries that are not whole numbers are left out instead of becoming 0: of the five here
        // "x", the empty string and "1.5" disappear, while 3 and -1 stay in order. The result can
        // thus be shorter than the input.
        Assert.Equal([3, -1], Utils.ConvertStringListToInt(["3", "x", "", "1.5", "-1"]));
        long before = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        long now = Utils.Timestamp();
        // Both clocks are read one after the other, so up to a second of drift is allowed. A
        // timestamp in seconds would fall far below the lower bound.
        Assert.InRange(now, before, before + 1000);
    }
}
