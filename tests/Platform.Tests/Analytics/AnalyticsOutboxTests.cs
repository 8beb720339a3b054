/*
 * Drives AnalyticsOutbox through its cycle: Append stores lines, TryBatch puts a batch into Body,
 * and Delivered drops that batch so the next can follow. Send joins the outbox to a SQLite
 * collector, so a test sees both what went out and how many events were new to the store. The log
 * sink, the data folder and the analytics settings are static, so the constructor points them at
 * this test's own list and folder and Dispose lets go of them; the tests count on nothing else
 * changing them meanwhile.
 */
using System.Text;
using System.Text.Json;
using Platform.Tests.Collector;
using Slidefire.Engine;
using Slidefire.Platform;

namespace Platform.Tests.Analytics;

/// <summary>
/// The events waiting for the collector in the data folder: a new outbox object over the same
/// folder is a new run of the game (a crash or a quit in between loses nothing).
/// </summary>
public sealed class AnalyticsOutboxTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("outbox").FullName;
    private readonly List<string> lines = new();
    private readonly TestDatabase collector = TestServices.Database("sqlite");

    public AnalyticsOutboxTests()
    {
        // The resets come first, so whatever they clear cannot undo the settings, folder and sink
        // assigned below.
        EngineRuntime.Reset();
        AnalyticsServices.Reset();
        AnalyticsServices.Settings = new AnalyticsSettings();
        DataFolder.Override(folder);
        EngineLog.Sink = (_, l) => lines.Add(l);
    }

    public void Dispose()
    {
        EngineLog.Sink = null;
        DataFolder.Override(null);
        AnalyticsServices.Reset();
        collector.Dispose();
        // The override is already gone when the folder is deleted. An IOException here only leaves
        // a temporary folder behind and must not fail a test that passed.
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    private static void Append(AnalyticsOutbox box, string line)
    {
        // The text sits at index 1 with one spare byte on each side, and Append is told only where
        // the text lies: a line of 10 bytes gets an array of 12 and is passed as offset 1, length
        // 10.
        byte[] bytes = new byte[Encoding.UTF8.GetByteCount(line) + 2];
        int n = Encoding.UTF8.GetBytes(line, 0, line.Length, bytes, 1);
        box.Append(bytes, 1, n);
    }

    /// <summary>
    /// The empty params object is spelled exactly so because the batch size test finds it by text
    /// and replaces it with a filler.
    /// </summary>
    private static string Line(int i) => "{\"time\":" + (1000 + i) + ",\"event\":\"e" + i + "\",\"install\":\"" + InstallId.Current + "\",\"session\":\"s\",\"params\":{}}";

    /// <summary>The batch now in the outbox's body, as the collector would take it; its id and event names.</summary>
    private (string Id, List<string> Names, int Stored) Send(AnalyticsOutbox box)
    {
        // Delivered is left to the caller on purpose: until it is called, another Send gets the
        // same batch again, which is how the tests play a lost answer. Stored is 0 when the
        // collector already has the batch.
        Assert.True(box.TryBatch(out int length, out _));
        string body = Encoding.UTF8.GetString(box.Body, 0, length);
        using var doc = JsonDocument.Parse(body);
        var names = doc.RootElement.GetProperty("events").EnumerateArray().Select(e => e.GetProperty("event").GetString()!).ToList();
        return (doc.RootElement.GetProperty("batch").GetString()!, names, KnownEvents.Store(collector.Db, body));
    }

    [Fact]
    public void A_batch_lost_on_its_way_goes_again_from_the_next_run_under_its_id_and_is_stored_once()
    {
        var first = new AnalyticsOutbox("design-events");
        for (int i = 0; i < 3; i++) Append(first, Line(i));
        var sent = Send(first);
        Assert.Equal(["e0", "e1", "e2"], sent.Names);
        Assert.Equal(3, sent.Stored);
        // The game dies before the answer is booked; the next run adds one more event.
        var second = new AnalyticsOutbox("design-events");
        // Nothing told the first outbox that its batch arrived, so the new one must still count
        // all three events, although the collector has them.
        Assert.Equal(3, second.Pending);
        Append(second, Line(3));
        // e3 was added while the batch was unanswered and must not join it. The id has to keep
        // standing for the same three events, because the collector stores nothing from a batch it
        // already has.
        var again = Send(second);
        Assert.Equal(sent.Id, again.Id);
        Assert.Equal(["e0", "e1", "e2"], again.Names);
        Assert.Equal(0, again.Stored);
        second.Delivered();
        var rest = Send(second);
        Assert.Equal(["e3"], rest.Names);
        Assert.Equal(1, rest.Stored);
        second.Delivered();
        Assert.Equal(0, second.Pending);
        Assert.False(second.TryBatch(out _, out _));
        Assert.Equal(["e0", "e1", "e2", "e3"], CollectorReport.Lines(collector.Db, "design-events").Select(l => JsonDocument.Parse(l).RootElement.GetProperty("event").GetString()));
        // A fresh object can know of the deliveries only from the folder, so this proves that they
        // were recorded there and not just in memory.
        Assert.Equal(0, new AnalyticsOutbox("design-events").Pending);
    }

    [Fact]
    public void Events_never_sent_wait_for_a_later_run_in_their_order()
    {
        var first = new AnalyticsOutbox("app-events");
        for (int i = 0; i < 5; i++) Append(first, Line(i));
        var later = new AnalyticsOutbox("app-events");
        Assert.Equal(5, later.Pending);
        // The first outbox never made a batch, so here the lines alone have to carry the events
        // over to the later run.
        var sent = Send(later);
        Assert.Equal(["e0", "e1", "e2", "e3", "e4"], sent.Names);
        later.Delivered();
        Assert.Equal(0, later.Pending);
    }

    [Fact]
    public void A_line_cut_by_a_crash_is_left_out_and_the_events_around_it_go()
    {
        var box = new AnalyticsOutbox("attribution");
        Append(box, Line(0));
        box.Reset();
        // The fragment has no line break at its end. The next Append has to start a new line, or
        // e1 would be glued to the fragment and be lost with it.
        File.AppendAllText(Path.Combine(folder, "analytics", "outbox", "attribution.jsonl"), "{\"time\":1,\"ev");
        var next = new AnalyticsOutbox("attribution");
        Append(next, Line(1));
        var sent = Send(next);
        Assert.Equal(["e0", "e1"], sent.Names);
        // Only the fragment is counted, and it does not hold up the events on either side of it.
        Assert.Equal(1, next.Unreadable);
        next.Delivered();
        Assert.Equal(0, next.Pending);
    }

    [Fact]
    public void An_outbox_that_cannot_be_written_keeps_the_runs_events_in_memory_and_still_sends_them_once()
    {
        // Something that is not a folder where the outbox folder goes.
        Directory.CreateDirectory(Path.Combine(folder, "analytics"));
        File.WriteAllText(Path.Combine(folder, "analytics", "outbox"), "");
        var box = new AnalyticsOutbox("design-events");
        for (int i = 0; i < 3; i++) Append(box, Line(i));
        Assert.Equal(3, box.Pending);
        Assert.Single(lines, l => l.Contains("in memory only"));

        var sent = Send(box);
        Assert.Equal(["e0", "e1", "e2"], sent.Names);
        Append(box, Line(3));
        // Not answered yet: the same batch again, under its id.
        var again = Send(box);
        // e3 is already waiting, yet the repeat stores 0: the rules for an unanswered batch hold
        // in memory just as they do on disk.
        Assert.Equal((sent.Id, 0), (again.Id, again.Stored));
        box.Delivered();
        Assert.Equal(["e3"], Send(box).Names);
        box.Delivered();
        Assert.Equal(0, box.Pending);
        // Three events from the first batch, none from its repeat and one from the batch with e3.
        Assert.Equal(4, CollectorQueries.EventTotal(collector.Db));
    }

    [Fact]
    public void A_full_outbox_keeps_no_more_and_says_so_once()
    {
        AnalyticsServices.Settings = new AnalyticsSettings { maxPendingEvents = 3 };
        var box = new AnalyticsOutbox("event-analytics");
        for (int i = 0; i < 6; i++) Append(box, Line(i));
        // With room for three, e0 to e2 stay and e3 to e5 are dropped, so a full outbox keeps the
        // oldest events. The three drops make one log line.
        Assert.Equal(3, box.Pending);
        Assert.Single(lines, l => l.Contains("out of reach too long"));
        Assert.Equal(["e0", "e1", "e2"], Send(box).Names);
    }

    [Fact]
    public void Batches_stay_under_their_size_and_a_delivered_outbox_starts_over()
    {
        var box = new AnalyticsOutbox("event-analytics");
        string filler = new('x', 2000);
        int count = 0;
        // A new FileInfo is made on each pass because the object caches the length it has read.
        // The pattern always matches and just names it; before the first Append there is no file,
        // and Length would throw, so Exists is asked first.
        while (new FileInfo(Path.Combine(folder, "analytics", "outbox", "event-analytics.jsonl")) is var f && (!f.Exists || f.Length < 3 * AnalyticsUploader.MAX_BATCH_BYTES))
            Append(box, Line(count++).Replace("\"params\":{}", $"\"params\":{{\"f\":\"{filler}\"}}"));
        int batches = 0, events = 0;
        // The loop ends only because Delivered moves the outbox on; without it TryBatch would
        // offer the same batch forever.
        while (box.TryBatch(out int length, out int n))
        {
            Assert.InRange(length, 1, AnalyticsUploader.MAX_BATCH_BYTES + 512);
            JsonDocument.Parse(box.Body.AsMemory(0, length)).Dispose();
            box.Delivered();
            batches++;
            events += n;
        }
        Assert.Equal(count, events);
        // The file holds at least three times the batch limit, which needs three batches or more.
        // Batches end at whole events and so fall a little short of the limit, which leaves room
        // for up to five.
        Assert.InRange(batches, 3, 5);
        // Length throws for a missing file, so the outbox has to empty its file here, not delete
        // it.
        Assert.Equal(0, new FileInfo(Path.Combine(folder, "analytics", "outbox", "event-analytics.jsonl")).Length);
        Append(box, Line(99));
        Assert.Equal(["e99"], Send(box).Names);
    }

    [Fact]
    public void The_install_id_is_made_once_per_data_folder_and_new_for_a_new_one()
    {
        string id = InstallId.Current;
        Assert.Matches("^[0-9a-f]{32}$", id);
        InstallId.Reset();
        // Reset forgets the id held in memory, so getting the same one again means it was read
        // from the file.
        Assert.Equal(id, InstallId.Current);
        Assert.Equal(id, File.ReadAllText(Path.Combine(folder, InstallId.FILE_NAME)).Trim());
        string session = InstallId.Session;
        InstallId.Reset();
        // The session id is not kept in the folder: each Reset, standing for a new run, brings
        // another one.
        Assert.NotEqual(session, InstallId.Session);

        File.Delete(Path.Combine(folder, InstallId.FILE_NAME));
        InstallId.Reset();
        Assert.NotEqual(id, InstallId.Current);
        var line = JsonDocument.Parse(AnalyticsLine.Map("e", null, 1)).RootElement;
        Assert.Equal(InstallId.Current, line.GetProperty("install").GetString());
        Assert.Equal(InstallId.Session, line.GetProperty("session").GetString());
    }
}
