/*
 * Checks what FB_Init writes for level, money and custom events, by reading the JSON lines in the
 * services' log files. The constructor resets the shared state and brings the app-events service
 * up at once, so events can be sent and read back without stepping a driver. The allocation test
 * sends each kind of event through Send and measures the calling thread; the last test checks that
 * the reuse of buffers which this demands does not mix up the values.
 */
using System.Text.Json;
using Slidefire.Engine;
using Slidefire.Platform;

namespace Game.Tests.Services;

public sealed class FB_InitTests : IDisposable
{
    private readonly List<string> lines = new();

    public FB_InitTests()
    {
        // Both resets come before InitializeNow, which would otherwise be undone. Initialising
        // here matters because events raised while the service is down are dropped.
        EngineRuntime.Reset();
        PublisherServiceState.Reset();
        AppEventsService.InitializeNow();
        EngineLog.Sink = (_, l) => lines.Add(l);
    }

    public void Dispose() => EngineLog.Sink = null;

    /// <summary>
    /// Reads the app-events log from the start each time, in the order written; no file means no
    /// events yet. Clone lets the elements outlive their documents.
    /// </summary>
    private static List<JsonElement> Events()
    {
        if (!File.Exists(AppEventsService.Log.FilePath)) return new List<JsonElement>();
        return File.ReadAllLines(AppEventsService.Log.FilePath).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();
    }

    [Theory]
    [InlineData("start", "level_started")]
    [InlineData("completed", "level_completed")]
    [InlineData("failed", "level_failed")]
    public void LevelEventsCarryTheLevelAsANumber(string which, string expected)
    {
        var fb = FB_Init.Instance;
        if (which == "start") fb.StartLevelEvent(7);
        else if (which == "completed") fb.CompletedLevelEvent(7);
        else fb.FailedLevelEvent(7);

        var e = Assert.Single(Events());
        Assert.Equal(expected, e.GetProperty("event").GetString());
        Assert.Equal(7, e.GetProperty("params").GetProperty("level").GetInt32());
    }

    [Fact]
    public void CustomEventAddsTheLevelAndRefusesAMapThatAlreadyHoldsIt()
    {
        FB_Init.Instance.CustomEvent("upgrade_panel_status", 4, new Dictionary<string, object?> { ["upgrade_panel"] = true });
        FB_Init.Instance.CustomEvent("damage_upgrade", 4, null);
        // The three maps cover the cases: entries without a level get it added, null gives an
        // event with the level alone, and a map that already holds "level" is refused. The refused
        // event is absent from the log file and named in one engine log line, and its 9 never
        // replaces the 4.
        FB_Init.Instance.CustomEvent("shoot_range_upgrade", 4, new Dictionary<string, object?> { ["level"] = 9 });

        var events = Events();
        Assert.Equal(new[] { "upgrade_panel_status", "damage_upgrade" }, events.Select(e => e.GetProperty("event").GetString()));
        Assert.True(events[0].GetProperty("params").GetProperty("upgrade_panel").GetBoolean());
        Assert.All(events, e => Assert.Equal(4, e.GetProperty("params").GetProperty("level").GetInt32()));
        Assert.Single(lines, l => l.Contains("shoot_range_upgrade"));
    }

    public static TheoryData<string> EventKinds => new() { "level", "earned", "spent", "custom number", "custom switch", "custom map" };

    /// <summary>
    /// Runs inside the measured stretch, so it must not allocate anything itself: it passes
    /// constants and the shared Parameters map, where a new dictionary would be counted as garbage.
    /// "custom map" is handled by the default branch.
    /// </summary>
    private static void Send(string kind)
    {
        var fb = FB_Init.Instance;
        switch (kind)
        {
            case "level": fb.StartLevelEvent(12); fb.CompletedLevelEvent(12); fb.FailedLevelEvent(12); break;
            case "earned": fb.TransactionEvent(3, 1_250, 12, "collect_money"); break;
            case "spent": fb.TransactionEvent(-400, 850, 12, "player_firerate_upgrade"); break;
            case "custom number": fb.CustomEvent("fire_rate_upgrade", 12, "player_firerate_upgrade", 4); break;
            case "custom switch": fb.CustomEvent("upgrade_panel_status", 12, "upgrade_panel", true); break;
            default: fb.CustomEvent("upgrade_panel_status", 12, Parameters); break;
        }
    }

    /// <summary>
    /// Has to be empty before each Send, because CustomEvent refuses a map that already holds
    /// "level" and would then write nothing.
    /// </summary>
    private static readonly Dictionary<string, object?> Parameters = new();

    // An event is written through kept buffers and maps: once each kind has been sent, sending it
    // again makes no garbage in any of the four services.
    [Theory]
    [MemberData(nameof(EventKinds))]
    public void AnEventSentAgainAllocatesNothing(string kind)
    {
        Parameters.Clear();
        // Two unmeasured rounds let one-time costs, such as compiling methods and growing buffers,
        // happen before the count.
        Send(kind);
        Parameters.Clear();
        Send(kind);
        // Reading the log allocates a great deal, so it is done before the first counter reading
        // and again after the second.
        int linesBefore = Events().Count;

        Parameters.Clear();
        // The counter covers this thread alone, so work on other threads does not disturb the
        // result. Nothing but Send stands between the two readings.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Send(kind);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Guards against an empty success: an event that was dropped or refused might also
        // allocate nothing.
        Assert.True(Events().Count > linesBefore, "nothing was sent");
    }

    // Sent from kept maps and boxes, an event still reads as before: numbers of a money event as
    // text, a switch as text for the listed services and as a boolean in a map.
    [Fact]
    public void EventsFromKeptBuffersCarryTheirValues()
    {
        // Three different kinds are sent in a row, so a value left behind in a reused map or
        // buffer would turn up in the next event. The level moves from 4 to 5 for the same reason.
        FB_Init.Instance.TransactionEvent(-30, 12, 4, "player_damage_upgrade");
        FB_Init.Instance.CustomEvent("upgrade_panel_status", 4, "upgrade_panel", true);
        FB_Init.Instance.CustomEvent("fire_rate_upgrade", 5, "player_firerate_upgrade", 2);

        var events = Events();
        Assert.Equal(new[] { "cash_spent", "upgrade_panel_status", "fire_rate_upgrade" }, events.Select(e => e.GetProperty("event").GetString()));
        var money = events[0].GetProperty("params");
        Assert.Equal("-30", money.GetProperty("change_amount").GetString());
        Assert.Equal("12", money.GetProperty("final_amount").GetString());
        Assert.Equal("4", money.GetProperty("level").GetString());
        Assert.True(events[1].GetProperty("params").GetProperty("upgrade_panel").GetBoolean());
        Assert.Equal(2, events[2].GetProperty("params").GetProperty("player_firerate_upgrade").GetInt32());
        Assert.Equal(5, events[2].GetProperty("params").GetProperty("level").GetInt32());

        var listed = File.ReadAllLines(EventAnalyticsService.Log.FilePath).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();
        var panel = listed.Single(e => e.GetProperty("event").GetString() == "upgrade_panel_status").GetProperty("params");
        // The list form repeats the level: first as int64, then as text behind the caller's entry.
        Assert.Equal(new[] { "level:int64:4", "upgrade_panel:text:True", "level:text:4" },
            panel.EnumerateArray().Select(p => p.GetProperty("name").GetString() + ":" + p.GetProperty("type").GetString() + ":" + p.GetProperty("value").ToString()));
        var attribution = File.ReadAllLines(AttributionService.Log.FilePath).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();
        var spent = attribution.Single(e => e.GetProperty("event").GetString() == "cash_spent").GetProperty("params");
        Assert.Equal(new[] { "change_amount=-30", "final_amount=12", "source=player_damage_upgrade", "level=4" },
            spent.EnumerateArray().Select(p => p.GetProperty("name").GetString() + "=" + p.GetProperty("value").GetString()));
    }
}
