/*
 * Checks the analytics events that FB_Init records by reading them back from the log file
 * AppEventsService keeps. The constructor resets the engine and the publisher state before it
 * initializes the event service, then collects engine log lines in a list. A test calls
 * FB_Init.Instance and parses what reached the file with Events(). xUnit builds a new instance for
 * each test case, so the list starts empty every time.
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
        EngineRuntime.Reset();
        PublisherServiceState.Reset();
        AppEventsService.InitializeNow();
        EngineLog.Sink = (_, l) => lines.Add(l);
    }

    public void Dispose() => EngineLog.Sink = null;

    /// <summary>
    /// The log holds one JSON object per line. Clone() detaches each element from its JsonDocument,
    /// and a file that does not exist yet counts as no events.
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
        // This map already has a "level" of its own, so the call must record nothing and log one
        // line naming the event: three calls, two events.
        FB_Init.Instance.CustomEvent("shoot_range_upgrade", 4, new Dictionary<string, object?> { ["level"] = 9 });

        var events = Events();
        Assert.Equal(new[] { "upgrade_panel_status", "damage_upgrade" }, events.Select(e => e.GetProperty("event").GetString()));
        Assert.True(events[0].GetProperty("params").GetProperty("upgrade_panel").GetBoolean());
        Assert.All(events, e => Assert.Equal(4, e.GetProperty("params").GetProperty("level").GetInt32()));
        Assert.Single(lines, l => l.Contains("shoot_range_upgrade"));
    }
}
