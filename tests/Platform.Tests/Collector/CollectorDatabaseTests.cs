/*
 * Runs the collector's storing, queries, export and migrations against databases filled from
 * KnownEvents, and compares the results with figures worked out by hand. Most tests take the
 * database kind as a parameter, get a database from TestServices, store batches through
 * KnownEvents.Store and read them back through CollectorQueries. Reopen opens the same data again,
 * which is how the migration tests reach the upgrade and the version check. The two median tests
 * at the end need no database.
 */
using System.Text.Json;
using Slidefire.Platform;

namespace Platform.Tests.Collector;

/// <summary>The collector's database on both kinds: the same schema, the same queries, the same answers.</summary>
public sealed class CollectorDatabaseTests
{
    /// <summary>
    /// The names are handed to TestServices.Database. The theories using them are skippable, so a
    /// kind can be reported as skipped instead of failed.
    /// </summary>
    public static TheoryData<string> Kinds => new() { "sqlite", "postgres" };

    [SkippableTheory]
    [MemberData(nameof(Kinds))]
    public void The_known_players_give_the_funnels_advertisements_and_returns_counted_by_hand(string kind)
    {
        using var test = TestServices.Database(kind);
        var db = test.Db;
        KnownEvents.Store(db);

        Assert.Equal(KnownEvents.EVENT_COUNT, CollectorQueries.EventTotal(db));
        Assert.Equal(3, CollectorQueries.InstallTotal(db));
        // The columns are level, players who started, players who completed, failures and median
        // seconds. A starts level 1 twice but counts once. Its time runs from the first start at
        // 10 s to completion at 70 s, so 60 s; with B's 40 s and C's 50 s the median is 50.0.
        // Counting from A's second start would give 39 s and a median of 40. Level 3 was never
        // completed, so its median is null and not zero.
        Assert.Equal(
            [new LevelFunnelRow(1, 3, 3, 1, 50.0), new LevelFunnelRow(2, 2, 1, 2, 30.0), new LevelFunnelRow(3, 1, 0, 0, null)],
            CollectorQueries.LevelFunnel(db));
        Assert.Equal([new TutorialFunnelRow(0, "SwipeToMove", 2, 2), new TutorialFunnelRow(1, "CollectBullet", 1, 0)], CollectorQueries.TutorialFunnel(db));
        int d = KnownEvents.Day0;
        Assert.Equal([new AdDayRow(d, "Banner", 1, 0.001), new AdDayRow(d, "Interstitial", 1, 0.01), new AdDayRow(d, "Rewarded", 1, 0.02)],
            CollectorQueries.Advertisements(db));
        // A and B play on day 0, A and C on day 1, and B alone on day 7; days without a game have
        // no row.
        Assert.Equal([new DayCount(d, 2), new DayCount(d + 1, 2), new DayCount(d + 7, 1)], CollectorQueries.GamesPerDay(db));
        // Of the two installs new on day 0, A is back after one day and B after seven. C, new on
        // day 1, never returns.
        Assert.Equal([new ReturnRow(d, 2, 1, 1), new ReturnRow(d + 1, 1, 0, 0)], CollectorQueries.Returns(db));
        Assert.Contains(new EventCountRow("app-events", "level_started", 1, KnownEvents.DAY0 + 3_610_000), CollectorQueries.EventCounts(db));
        // Four starts come from A, three from B and one from C. Unlike the funnel, this counts
        // events and not players, so repeated starts add up; the ninth start belongs to app-events
        // and stays in its own row.
        Assert.Equal(8, CollectorQueries.EventCounts(db).Find(r => r.Service == "event-analytics" && r.Name == "level_started").Events);
    }

    [SkippableTheory]
    [MemberData(nameof(Kinds))]
    public void A_batch_sent_again_is_stored_once_however_often_and_however_many_at_once(string kind)
    {
        using var test = TestServices.Database(kind);
        var bodies = KnownEvents.Bodies();
        Assert.Equal(5, KnownEvents.Store(test.Db, bodies[0]));
        Assert.Equal(0, KnownEvents.Store(test.Db, bodies[0]));
        // A retry racing the first answer: eight copies of one batch at once.
        var results = new int[8];
        Parallel.For(0, results.Length, i => results[i] = KnownEvents.Store(test.Db, bodies[1]));
        // The second batch has seven events. A sum of 7 together with a maximum of 7 means one
        // call stored the whole batch and the other seven stored nothing; the sum alone would also
        // pass if the events were split between calls.
        Assert.Equal(7, results.Sum());
        Assert.Equal(7, results.Max());

        Assert.Equal(12, CollectorQueries.EventTotal(test.Db));
        Assert.Equal(12, CollectorQueries.Latest(test.Db, 100).Count);
        var funnel = CollectorQueries.LevelFunnel(test.Db);
        // With only A's two batches stored, level 1 starts in one and ends in the other, 60 s
        // later. The repeats must not have raised the start, completion or failure counts either.
        Assert.Equal(new LevelFunnelRow(1, 1, 1, 1, 60.0), funnel[0]);
    }

    [SkippableTheory]
    [MemberData(nameof(Kinds))]
    public void Quotes_and_markup_from_events_are_stored_as_they_came_and_the_schema_stays(string kind)
    {
        using var test = TestServices.Database(kind);
        string name = "x'); DROP TABLE events; --";
        // The serializer escapes the quotes and markup, so the body is valid JSON and the odd
        // texts reach the database layer whole. The @ only lets the keyword serve as a name; the
        // property is written as "event".
        string body = JsonSerializer.Serialize(new
        {
            service = "design-events",
            batch = "b'; DELETE FROM batches; --",
            install = "<script>\"'&",
            events = new[] { new { time = 5L, @event = name } },
        });
        Assert.Equal(1, KnownEvents.Store(test.Db, body));
        // Storing the known players afterwards, and finding one event more than their count, shows
        // that the tables survived the odd texts.
        KnownEvents.Store(test.Db);

        var latest = CollectorQueries.Latest(test.Db, 100);
        Assert.Equal(KnownEvents.EVENT_COUNT + 1, latest.Count);
        var odd = Assert.Single(latest, e => e.Service == "design-events");
        Assert.Equal(name, odd.Name);
        Assert.Equal("<script>\"'&", odd.InstallId);
        // The batch id with quotes in it must also be recognised on a second sending, so nothing
        // new is stored.
        Assert.Equal(0, KnownEvents.Store(test.Db, body));
    }

    [SkippableTheory]
    [MemberData(nameof(Kinds))]
    public void Opening_again_runs_no_migration_twice_and_keeps_every_event(string kind)
    {
        using var test = TestServices.Database(kind);
        KnownEvents.Store(test.Db);
        var again = test.Reopen();
        Assert.Equal(KnownEvents.EVENT_COUNT, CollectorQueries.EventTotal(again));
        // Batch ids are kept in the database and not in memory, so a batch sent before the
        // reopening still counts as a repeat.
        Assert.Equal(0, KnownEvents.Store(again, KnownEvents.Bodies()[0]));
        using (var connection = again.OpenRead())
            Assert.Equal(again.SchemaVersion, CollectorDatabase.Scalar(connection, null, "SELECT MAX(version) FROM schema_version"));
        var exported = Directory.CreateTempSubdirectory("export").FullName;
        try
        {
            var counts = CollectorReport.Export(again, exported);
            // The four event-analytics batches hold 5 + 7 + 9 + 2 = 23 events; the other two of
            // the 25 go to app-events, which is exported to its own file.
            Assert.Equal(23, counts["event-analytics"]);
            Assert.Equal(CollectorReport.Lines(again, "event-analytics"), File.ReadAllLines(Path.Combine(exported, "event-analytics.jsonl")));
            Assert.Equal(2, File.ReadAllLines(Path.Combine(exported, "app-events.jsonl")).Length);
        }
        finally { Directory.Delete(exported, recursive: true); }
    }

    [SkippableTheory]
    [MemberData(nameof(Kinds))]
    public void A_database_of_the_first_schema_gets_its_level_totals_from_the_events_it_holds(string kind)
    {
        using var test = TestServices.Database(kind);
        KnownEvents.Store(test.Db);
        // Taken before the tables are dropped, because afterwards the funnel has nothing to read
        // until the reopening rebuilds it.
        var expected = CollectorQueries.LevelFunnel(test.Db);
        // As the first version left it: no per-level totals.
        test.Db.Write((c, tx) =>
        {
            CollectorDatabase.Execute(c, tx, "DROP TABLE level_totals");
            CollectorDatabase.Execute(c, tx, "DROP TABLE level_clear_times");
            // Lowering the version is what makes the reopening run the later migrations again.
            // They have to recreate the dropped tables and fill them from the stored events.
            return CollectorDatabase.Execute(c, tx, "UPDATE schema_version SET version = 1");
        });
        var again = test.Reopen();
        Assert.Equal(expected, CollectorQueries.LevelFunnel(again));
        Assert.Equal(new LevelFunnelRow(1, 3, 3, 1, 50.0), expected[0]);
        // And they keep counting from there.
        KnownEvents.Store(again, """{"service":"event-analytics","batch":"late","install":"dddddddddddddddddddddddddddddddd","events":[""" +
            """{"time":1796083200000,"event":"level_started","install":"dddddddddddddddddddddddddddddddd","params":[{"name":"level","type":"int64","value":3}]},""" +
            """{"time":1796083212345,"event":"level_completed","install":"dddddddddddddddddddddddddddddddd","params":[{"name":"level","type":"int64","value":3}]}]}""");
        // Until now only A had started level 3. The new install adds a start and a completion
        // 12,345 ms later, shown as 12.3 s, so the counters continue from the rebuilt totals.
        Assert.Equal(new LevelFunnelRow(3, 2, 1, 0, 12.3), CollectorQueries.LevelFunnel(again)[2]);
    }

    [Fact]
    public void A_database_of_a_newer_schema_is_refused_rather_than_written_wrongly()
    {
        using var test = TestServices.Database("sqlite");
        // Any version above the one the code knows will do; the refusal has to come while opening,
        // before anything is written.
        test.Db.Write((c, tx) => CollectorDatabase.Execute(c, tx, "UPDATE schema_version SET version = 99"));
        var e = Assert.Throws<InvalidOperationException>(() => test.Reopen());
        Assert.Contains("newer", e.Message);
    }

    /// <summary>
    /// The second array says how often the value at the same position occurs. Values 1, 2, 3 with
    /// counts 2, 1, 1 stand for 1, 1, 2, 3, whose two middle values 1 and 2 give 1.5. The values
    /// are given in ascending order.
    /// </summary>
    [Theory]
    [InlineData(new long[] { 5 }, new long[] { 1 }, 5.0)]
    [InlineData(new long[] { 1, 5, 9 }, new long[] { 1, 3, 1 }, 5.0)]
    [InlineData(new long[] { 1, 2, 3 }, new long[] { 2, 1, 1 }, 1.5)]
    [InlineData(new long[] { 1, 9 }, new long[] { 1, 1 }, 5.0)]
    public void The_median_of_counted_values_is_the_middle_one_or_the_mean_of_the_two_middle_ones(long[] values, long[] counts, double median) =>
        Assert.Equal(median, CollectorQueries.Median(values.Zip(counts).ToList()));

    /// <summary>
    /// The plain list may come unsorted: 4, 1, 3, 2 is ordered to 1, 2, 3, 4, and the middle values
    /// 2 and 3 give 2.5.
    /// </summary>
    [Theory]
    [InlineData(new long[] { 5 }, 5.0)]
    [InlineData(new long[] { 9, 1, 5 }, 5.0)]
    [InlineData(new long[] { 4, 1, 3, 2 }, 2.5)]
    public void The_median_is_the_middle_value_or_the_mean_of_the_two_middle_ones(long[] values, double median) =>
        Assert.Equal(median, CollectorQueries.Median(values.ToList()));
}
