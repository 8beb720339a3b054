/*
 * Takes one parsed batch into the database within a single transaction. Store first claims the
 * batch id, then InsertEvents writes the raw events, and then a new Summary gathers the batch in
 * memory (Count, with Game for the game's own events) and adds the result to the summary tables
 * (Write). Count must run before Write, and a Summary serves one batch only, because its
 * collections are never cleared. Two of those collections, totals and clears, are filled during
 * Write itself by LevelTotals, which compares the batch with the rows already stored.
 */
using System.Data.Common;
using System.Text;

namespace Slidefire.Platform;

/// <summary>
/// Writes batches into the collector's database: the events themselves, and the small summary
/// tables the dashboard reads (kept as events arrive, so a page costs the same at a million
/// events as at a thousand). A batch id seen before stores nothing. The summaries are counted
/// from the event-analytics service alone: every game event goes to all four services, and that
/// one carries them all.
/// </summary>
public static class CollectorStore
{
    /// <summary>The service whose events feed the funnels, the advertisements and the returns.</summary>
    public const string SUMMARY_SERVICE = "event-analytics";

    /// <summary>
    /// These two names are matched by Game and also written by SyntheticPlayers, so a change here
    /// reaches both.
    /// </summary>
    public const string TUTORIAL_EVENT = "tutorial_step";
    public const string AD_IMPRESSION_EVENT = "ad_impression";

    private const long DAY_MS = 86_400_000;
    /// <summary>
    /// Shared by InsertEvents and Upsert. At this size an events statement carries 2 + 5 × 100 =
    /// 502 parameters, and the widest summary table, level_progress with seven columns, 700.
    /// Raising it raises both.
    /// </summary>
    private const int ROWS_PER_STATEMENT = 100;

    /// <summary>The UTC day of a time, as days since 1970-01-01.</summary>
    public static int Day(long unixMs) => (int)Math.Floor(unixMs / (double)DAY_MS);

    /// <summary>Stores a batch in one transaction; 0 for a batch stored before, else its event count.</summary>
    public static int Store(CollectorDatabase db, CollectorBatch batch, long receivedMs) =>
        db.Write((connection, tx) =>
        {
            // The insert doubles as the test for a repeat: with DO NOTHING a known batch id
            // changes no row and gives 0. It comes first, so a batch sent twice adds neither
            // events nor counts.
            int fresh = CollectorDatabase.Execute(connection, tx,
                "INSERT INTO batches (batch_id, service, install_id, received_ms, events) VALUES (@b, @s, @i, @r, @n) ON CONFLICT (batch_id) DO NOTHING",
                ("@b", batch.BatchId), ("@s", batch.Service), ("@i", batch.InstallId), ("@r", receivedMs), ("@n", batch.Events.Count));
            if (fresh == 0) return 0;
            InsertEvents(connection, tx, batch);
            var summary = new Summary();
            summary.Count(batch);
            summary.Write(connection, tx, batch.Service);
            // A new batch without events also returns 0, though its row in batches has been
            // written.
            return batch.Events.Count;
        });

    private static void InsertEvents(DbConnection connection, DbTransaction tx, CollectorBatch batch)
    {
        var events = batch.Events;
        // 250 events make three statements of 100, 100 and 50 rows. With no events the loop does
        // not run, so no INSERT without rows is ever sent.
        for (int start = 0; start < events.Count; start += ROWS_PER_STATEMENT)
        {
            int end = Math.Min(events.Count, start + ROWS_PER_STATEMENT);
            using var command = connection.CreateCommand();
            command.Transaction = tx;
            var sql = new StringBuilder("INSERT INTO events (batch_id, service, install_id, session_id, name, time_ms, line) VALUES ");
            // The batch id and service are the same for every row, so they are added once and each
            // row refers to them.
            CollectorDatabase.Add(command, "@b", batch.BatchId);
            CollectorDatabase.Add(command, "@s", batch.Service);
            for (int i = start; i < end; i++)
            {
                var e = events[i];
                int k = i - start;
                if (k > 0) sql.Append(',');
                sql.Append($"(@b, @s, @i{k}, @x{k}, @n{k}, @t{k}, @l{k})");
                CollectorDatabase.Add(command, "@i" + k, e.InstallId);
                CollectorDatabase.Add(command, "@x" + k, e.SessionId);
                CollectorDatabase.Add(command, "@n" + k, e.Name);
                CollectorDatabase.Add(command, "@t" + k, e.TimeMs);
                CollectorDatabase.Add(command, "@l" + k, e.Line);
            }
            command.CommandText = sql.ToString();
            command.ExecuteNonQuery();
        }
    }

    /// <summary>
    /// One install's events on one level within one batch. The times are the earliest seen,
    /// whatever order the events came in; null means the batch held no such event.
    /// </summary>
    private sealed class LevelRow
    {
        public int Started, Completed, Failed;
        public long? FirstStart, FirstComplete;
    }

    /// <summary>
    /// One install's events on one tutorial step within one batch; both counts are added to the
    /// stored ones.
    /// </summary>
    private sealed class TutorialRow
    {
        public string StepName = "";
        public int Started, Completed;
    }

    /// <summary>What one batch adds to each summary table, gathered first so each row is written once.</summary>
    private sealed class Summary
    {
        // Sorted keys: two PostgreSQL transactions then lock shared rows in the same order and cannot deadlock.
        private readonly SortedDictionary<string, (long Events, long LastMs)> counts = new(StringComparer.Ordinal);
        /// <summary>
        /// The earliest day on which each install sent an event in this batch; the stored day may
        /// be earlier still.
        /// </summary>
        private readonly SortedDictionary<string, int> installs = new(StringComparer.Ordinal);
        private readonly SortedSet<(string Install, int Day)> installDays = new();
        /// <summary>
        /// The day of the first event listed for each session, not of its earliest time.
        /// </summary>
        private readonly SortedDictionary<string, (string Install, int Day)> sessions = new(StringComparer.Ordinal);
        private readonly SortedDictionary<(string Install, int Level), LevelRow> levels = new();
        private readonly SortedDictionary<(string Install, int Step), TutorialRow> tutorial = new();
        private readonly SortedDictionary<(int Day, string Format), (long Impressions, double Revenue)> ads = new();
        /// <summary>
        /// Totals and clears hold only what changes through this batch. They stay empty until
        /// LevelTotals runs.
        /// </summary>
        private readonly SortedDictionary<int, (long Reached, long Finished, long Deaths)> totals = new();
        /// <summary>
        /// How many installs first finished a level in a given time, in tenths of a second;
        /// CollectorQueries takes the median from these counts.
        /// </summary>
        private readonly SortedDictionary<(int Level, long Tenths), long> clears = new();

        /// <summary>
        /// What this batch adds to the per-level totals: an install reaches a level with its first
        /// event there and finishes it with its first completion, whose time from the first start
        /// goes into the level's clear times (tenths of a second). Read against the install's rows
        /// as they stand before this batch; one install's batches come one at a time.
        /// </summary>
        private void LevelTotals(DbConnection connection, DbTransaction tx)
        {
            // Past this point there is at least one key, which is why install cannot be null after
            // the loop.
            if (levels.Count == 0) return;
            var before = new Dictionary<(string, int), (bool Reached, bool Finished, long? FirstStart)>();
            string? install = null;
            int lo = 0, hi = 0;
            // The keys are sorted by install and then level, so an install's levels stand
            // together, the first being its lowest and the last its highest. That allows one range
            // query per install: levels 4, 5 and 9 are read as 4 to 9.
            foreach (var (key, _) in levels)
            {
                if (key.Install != install)
                {
                    if (install is not null) Existing(connection, tx, install, lo, hi, before);
                    install = key.Install;
                    lo = key.Level;
                }
                hi = key.Level;
            }
            // The loop queries an install only when the next one begins, so the last is still to
            // be read.
            Existing(connection, tx, install!, lo, hi, before);
            foreach (var (key, row) in levels)
            {
                // An install with no stored row for the level counts as neither having reached nor
                // finished it.
                var was = before.TryGetValue(key, out var b) ? b : (Reached: false, Finished: false, FirstStart: (long?)null);
                bool reached = !was.Reached && (row.Started > 0 || row.Completed > 0);
                bool finished = !was.Finished && row.Completed > 0;
                var t = totals.TryGetValue(key.Level, out var sum) ? sum : (0, 0, 0);
                // If the stored row has a start but no completion and the batch brings two
                // completions and one death, this adds 0 reached, 1 finished and 1 death. Reached
                // and finished count installs, while deaths count every failure.
                totals[key.Level] = (t.Reached + (reached ? 1 : 0), t.Finished + (finished ? 1 : 0), t.Deaths + row.Failed);
                // The earlier of the stored start and the batch's start, or whichever one exists;
                // null if there is neither.
                long? start = was.FirstStart is long s0 && (row.FirstStart is not long s1 || s0 <= s1) ? s0 : row.FirstStart;
                // A finish with no known start, or timed before it, still counts as finished above
                // but gives no clear time.
                if (finished && start is long begun && row.FirstComplete is long done && done >= begun)
                {
                    // Adding 50 before dividing rounds to the nearest tenth: 12,340 ms gives 123
                    // and 12,350 ms gives 124. Times over a day are cut to one day, so the highest
                    // bucket is 864,000.
                    var bucket = (key.Level, (Math.Min(done - begun, DAY_MS) + 50) / 100);
                    clears[bucket] = clears.GetValueOrDefault(bucket) + 1;
                }
            }
        }

        /// <summary>
        /// Loads the stored state of an install's levels from lo to hi. Levels in the range that
        /// the batch does not touch are loaded too, but never looked up.
        /// </summary>
        private static void Existing(DbConnection connection, DbTransaction tx, string install, int lo, int hi,
            Dictionary<(string, int), (bool Reached, bool Finished, long? FirstStart)> into)
        {
            using var command = CollectorDatabase.Command(connection, tx,
                "SELECT level, started, completed, first_start_ms FROM level_progress WHERE install_id = @i AND level >= @lo AND level <= @hi",
                ("@i", install), ("@lo", lo), ("@hi", hi));
            using var reader = command.ExecuteReader();
            while (reader.Read())
            {
                long started = Convert.ToInt64(reader.GetValue(1), System.Globalization.CultureInfo.InvariantCulture);
                long completed = Convert.ToInt64(reader.GetValue(2), System.Globalization.CultureInfo.InvariantCulture);
                long? firstStart = reader.IsDBNull(3) ? null : Convert.ToInt64(reader.GetValue(3), System.Globalization.CultureInfo.InvariantCulture);
                // A completion without a start also counts as reached, the same rule LevelTotals
                // applies to the batch; a row with only failures does not.
                into[(install, Convert.ToInt32(reader.GetValue(0), System.Globalization.CultureInfo.InvariantCulture))] = (started > 0 || completed > 0, completed > 0, firstStart);
            }
        }

        public void Count(CollectorBatch batch)
        {
            bool summarised = batch.Service == SUMMARY_SERVICE;
            for (int i = 0; i < batch.Events.Count; i++)
            {
                var e = batch.Events[i];
                // Counted for every service, ahead of the check below; the rest feeds only on
                // SUMMARY_SERVICE, or one game event would be counted once per service.
                counts[e.Name] = counts.TryGetValue(e.Name, out var c) ? (c.Events + 1, Math.Max(c.LastMs, e.TimeMs)) : (1, e.TimeMs);
                if (!summarised) continue;
                int day = Day(e.TimeMs);
                // Without an install id there is no install, day or session to record, but the
                // event still goes to Game.
                if (e.InstallId.Length > 0)
                {
                    installs[e.InstallId] = installs.TryGetValue(e.InstallId, out int first) ? Math.Min(first, day) : day;
                    installDays.Add((e.InstallId, day));
                    if (e.SessionId.Length > 0 && !sessions.ContainsKey(e.SessionId)) sessions[e.SessionId] = (e.InstallId, day);
                }
                // Parameters runs parallel to Events: the same index means the same event.
                Game(e, batch.Parameters[i], day);
            }
        }

        private void Game(in CollectedEvent e, System.Text.Json.JsonElement p, int day)
        {
            switch (e.Name)
            {
                // The range check comes before the cast to int, so the cast cannot overflow. An
                // event with a missing or unusable level matches no case here, yet is already in
                // the event counts.
                case "level_started" or "level_completed" or "level_failed" when CollectorBatch.TryInteger(p, "level", out long level) && level is > 0 and < int.MaxValue:
                {
                    var key = (e.InstallId, (int)level);
                    if (!levels.TryGetValue(key, out var row)) levels[key] = row = new LevelRow();
                    if (e.Name == "level_started")
                    {
                        row.Started++;
                        row.FirstStart = row.FirstStart is long s ? Math.Min(s, e.TimeMs) : e.TimeMs;
                    }
                    else if (e.Name == "level_completed")
                    {
                        row.Completed++;
                        row.FirstComplete = row.FirstComplete is long s ? Math.Min(s, e.TimeMs) : e.TimeMs;
                    }
                    else row.Failed++;
                    break;
                }
                case TUTORIAL_EVENT when CollectorBatch.TryInteger(p, "tutorial_step", out long step) && step is >= 0 and < 1000:
                {
                    var key = (e.InstallId, (int)step);
                    if (!tutorial.TryGetValue(key, out var row)) tutorial[key] = row = new TutorialRow();
                    // The last name in the batch wins, and the upsert in Write lets it replace the
                    // stored one.
                    row.StepName = Trim(CollectorBatch.Text(p, "tutorial_step_name") ?? "", 64);
                    // Any status other than "completed", even a missing one, counts as started.
                    if (CollectorBatch.Text(p, "tutorial_status") == "completed") row.Completed++;
                    else row.Started++;
                    break;
                }
                case AD_IMPRESSION_EVENT:
                {
                    string format = Trim(CollectorBatch.Text(p, "ad_format") ?? "unknown", 32);
                    // The result is not tested, so an impression is counted whether or not a value
                    // could be read.
                    CollectorBatch.TryNumber(p, "value", out double revenue);
                    var key = (day, format);
                    ads[key] = ads.TryGetValue(key, out var a) ? (a.Impressions + 1, a.Revenue + revenue) : (1, revenue);
                    break;
                }
            }
        }

        private static string Trim(string text, int length) => text.Length <= length ? text : text[..length];

        public void Write(DbConnection connection, DbTransaction tx, string service)
        {
            // Rows of this install first; the rows every client shares (the counts, the advertisement
            // days) last, so their locks are held only for the moment before the commit.
            Upsert(connection, tx, "installs (install_id, first_day)", installs, (k, v) => [k, v],
                "ON CONFLICT (install_id) DO UPDATE SET first_day = CASE WHEN excluded.first_day < installs.first_day THEN excluded.first_day ELSE installs.first_day END");
            // Upsert takes key and value pairs, so the set is given a dummy 0 that the row builder
            // ignores.
            Upsert(connection, tx, "install_days (install_id, day)", installDays.ToDictionary(k => k, _ => 0), (k, _) => [k.Install, k.Day],
                "ON CONFLICT (install_id, day) DO NOTHING");
            Upsert(connection, tx, "sessions (session_id, install_id, day)", sessions, (k, v) => [k, v.Install, v.Day],
                "ON CONFLICT (session_id) DO NOTHING");
            // Must stay ahead of the level_progress upsert: after it, the rows would already hold
            // this batch's starts and completions, and no install would look new to a level.
            LevelTotals(connection, tx);
            // Counts add up and times keep the minimum. A NULL new time makes the comparison NULL,
            // so CASE falls to ELSE and the stored time stays. CASE is used because SQLite and
            // PostgreSQL name their two-value minimum differently.
            Upsert(connection, tx, "level_progress (install_id, level, started, completed, failed, first_start_ms, first_complete_ms)", levels,
                (k, r) => [k.Install, k.Level, r.Started, r.Completed, r.Failed, r.FirstStart, r.FirstComplete],
                "ON CONFLICT (install_id, level) DO UPDATE SET started = level_progress.started + excluded.started, " +
                "completed = level_progress.completed + excluded.completed, failed = level_progress.failed + excluded.failed, " +
                "first_start_ms = CASE WHEN level_progress.first_start_ms IS NULL OR excluded.first_start_ms < level_progress.first_start_ms THEN excluded.first_start_ms ELSE level_progress.first_start_ms END, " +
                "first_complete_ms = CASE WHEN level_progress.first_complete_ms IS NULL OR excluded.first_complete_ms < level_progress.first_complete_ms THEN excluded.first_complete_ms ELSE level_progress.first_complete_ms END");
            Upsert(connection, tx, "tutorial_progress (install_id, step, step_name, started, completed)", tutorial,
                (k, r) => [k.Install, k.Step, r.StepName, r.Started, r.Completed],
                "ON CONFLICT (install_id, step) DO UPDATE SET step_name = excluded.step_name, started = tutorial_progress.started + excluded.started, completed = tutorial_progress.completed + excluded.completed");
            Upsert(connection, tx, "level_totals (level, reached, finished, deaths)", totals, (k, v) => [k, v.Reached, v.Finished, v.Deaths],
                "ON CONFLICT (level) DO UPDATE SET reached = level_totals.reached + excluded.reached, finished = level_totals.finished + excluded.finished, deaths = level_totals.deaths + excluded.deaths");
            Upsert(connection, tx, "level_clear_times (level, tenths, installs)", clears, (k, v) => [k.Level, k.Tenths, v],
                "ON CONFLICT (level, tenths) DO UPDATE SET installs = level_clear_times.installs + excluded.installs");
            Upsert(connection, tx, "ad_daily (day, ad_format, impressions, revenue)", ads, (k, v) => [k.Day, k.Format, v.Impressions, v.Revenue],
                "ON CONFLICT (day, ad_format) DO UPDATE SET impressions = ad_daily.impressions + excluded.impressions, revenue = ad_daily.revenue + excluded.revenue");
            // The keys of counts are event names alone; the service is added here, as a batch
            // belongs to one service.
            Upsert(connection, tx, "event_counts (service, name, events, last_ms)", counts, (k, v) => [service, k, v.Events, v.LastMs],
                "ON CONFLICT (service, name) DO UPDATE SET events = event_counts.events + excluded.events, " +
                "last_ms = CASE WHEN excluded.last_ms > event_counts.last_ms THEN excluded.last_ms ELSE event_counts.last_ms END");
        }

        /// <summary>
        /// One INSERT of many rows (a hundred at most) per statement, each value a parameter: a
        /// round trip per table, not per row. The keys are unique and in order, as one statement
        /// may touch a row only once.
        /// </summary>
        private static void Upsert<TKey, TValue>(DbConnection connection, DbTransaction tx, string table, IEnumerable<KeyValuePair<TKey, TValue>> rows,
            Func<TKey, TValue, object?[]> values, string conflict)
        {
            // Table and conflict become part of the SQL text, so callers must pass fixed strings
            // only. The values function must return its cells in the order of the columns listed
            // in table.
            using var enumerator = rows.GetEnumerator();
            // With no rows, more is false at once and nothing is sent, so callers need not check
            // for empty collections.
            bool more = enumerator.MoveNext();
            while (more)
            {
                using var command = connection.CreateCommand();
                command.Transaction = tx;
                var sql = new StringBuilder("INSERT INTO ").Append(table).Append(" VALUES ");
                int row = 0;
                // The enumerator moves on in the loop's last clause, so when a statement is full
                // it already stands on the next row. The following statement begins with that row,
                // and none is lost or repeated.
                for (; more && row < ROWS_PER_STATEMENT; row++, more = enumerator.MoveNext())
                {
                    var cells = values(enumerator.Current.Key, enumerator.Current.Value);
                    sql.Append(row == 0 ? "(" : ",(");
                    for (int c = 0; c < cells.Length; c++)
                    {
                        string name = string.Create(System.Globalization.CultureInfo.InvariantCulture, $"@r{row}c{c}");
                        sql.Append(c == 0 ? "" : ", ").Append(name);
                        CollectorDatabase.Add(command, name, cells[c]);
                    }
                    sql.Append(')');
                }
                command.CommandText = sql.Append(' ').Append(conflict).ToString();
                command.ExecuteNonQuery();
            }
        }
    }
}
