using System.Data.Common;
using System.Globalization;

namespace Slidefire.Platform;

public readonly record struct LevelFunnelRow(int Level, long Reached, long Finished, long Deaths, double? MedianClearSeconds);

public readonly record struct TutorialFunnelRow(int Step, string StepName, long Started, long Completed);

public readonly record struct AdDayRow(int Day, string Format, long Impressions, double Revenue);

public readonly record struct ReturnRow(int InstallDay, long Installs, long NextDay, long SeventhDay);

public readonly record struct DayCount(int Day, long Count);

public readonly record struct EventCountRow(string Service, string Name, long Events, long LastMs);

public readonly record struct StoredEvent(long Id, string Service, string InstallId, string Name, long TimeMs, string Line);

/// <summary>What the dashboard, the summary and the export read from the collector's database; the same SQL on SQLite and PostgreSQL.</summary>
public static class CollectorQueries
{
    private static long Long(DbDataReader r, int i) => r.IsDBNull(i) ? 0 : Convert.ToInt64(r.GetValue(i), CultureInfo.InvariantCulture);

    private static int Int(DbDataReader r, int i) => (int)Long(r, i);

    private static List<T> Read<T>(CollectorDatabase db, string sql, Func<DbDataReader, T> row, params (string, object?)[] parameters)
    {
        using var connection = db.OpenRead();
        using var command = CollectorDatabase.Command(connection, null, sql, parameters);
        using var reader = command.ExecuteReader();
        var rows = new List<T>();
        while (reader.Read()) rows.Add(row(reader));
        return rows;
    }

    public static long EventTotal(CollectorDatabase db)
    {
        using var connection = db.OpenRead();
        return CollectorDatabase.Scalar(connection, null, "SELECT CAST(COALESCE(SUM(events), 0) AS BIGINT) FROM event_counts");
    }

    public static long InstallTotal(CollectorDatabase db)
    {
        using var connection = db.OpenRead();
        return CollectorDatabase.Scalar(connection, null, "SELECT COUNT(*) FROM installs");
    }

    /// <summary>Per level: installs that reached it (started or finished it), installs that finished it, deaths, and the median time from first start to first finish.</summary>
    public static List<LevelFunnelRow> LevelFunnel(CollectorDatabase db)
    {
        var clears = new Dictionary<int, List<(long Tenths, long Count)>>();
        foreach (var (level, tenths, count) in Read(db, "SELECT level, tenths, installs FROM level_clear_times ORDER BY level, tenths", r => (Int(r, 0), Long(r, 1), Long(r, 2))))
        {
            if (!clears.TryGetValue(level, out var list)) clears[level] = list = new List<(long, long)>();
            list.Add((tenths, count));
        }
        return Read(db, "SELECT level, reached, finished, deaths FROM level_totals ORDER BY level",
            r =>
            {
                int level = Int(r, 0);
                return new LevelFunnelRow(level, Long(r, 1), Long(r, 2), Long(r, 3), clears.TryGetValue(level, out var list) ? Median(list) / 10.0 : null);
            });
    }

    /// <summary>The median of values given as (value, how many times), in order of value.</summary>
    public static double Median(List<(long Value, long Count)> sorted)
    {
        long n = 0;
        foreach (var (_, c) in sorted) n += c;
        double Nth(long k)
        {
            foreach (var (v, c) in sorted)
            {
                if (k < c) return v;
                k -= c;
            }
            return sorted[^1].Value;
        }
        return n % 2 == 1 ? Nth(n / 2) : (Nth(n / 2 - 1) + Nth(n / 2)) / 2.0;
    }

    /// <summary>The middle value; the mean of the two middle ones for an even count.</summary>
    public static double Median(List<long> values)
    {
        values.Sort();
        int n = values.Count;
        return n % 2 == 1 ? values[n / 2] : (values[n / 2 - 1] + values[n / 2]) / 2.0;
    }

    public static List<TutorialFunnelRow> TutorialFunnel(CollectorDatabase db) =>
        Read(db,
            "SELECT step, MAX(step_name), CAST(SUM(CASE WHEN started > 0 OR completed > 0 THEN 1 ELSE 0 END) AS BIGINT), " +
            "CAST(SUM(CASE WHEN completed > 0 THEN 1 ELSE 0 END) AS BIGINT) FROM tutorial_progress GROUP BY step ORDER BY step",
            r => new TutorialFunnelRow(Int(r, 0), r.IsDBNull(1) ? "" : r.GetString(1), Long(r, 2), Long(r, 3)));

    public static List<AdDayRow> Advertisements(CollectorDatabase db) =>
        Read(db, "SELECT day, ad_format, impressions, revenue FROM ad_daily ORDER BY day, ad_format",
            r => new AdDayRow(Int(r, 0), r.GetString(1), Long(r, 2), Convert.ToDouble(r.GetValue(3), CultureInfo.InvariantCulture)));

    /// <summary>Runs of the game that sent events, by the day of their first event.</summary>
    public static List<DayCount> GamesPerDay(CollectorDatabase db) =>
        Read(db, "SELECT day, COUNT(*) FROM sessions GROUP BY day ORDER BY day", r => new DayCount(Int(r, 0), Long(r, 1)));

    /// <summary>Per install day: the installs first seen that day, and how many of them sent events one day and seven days later.</summary>
    public static List<ReturnRow> Returns(CollectorDatabase db) =>
        Read(db,
            "SELECT i.first_day, COUNT(*), CAST(SUM(CASE WHEN d1.day IS NULL THEN 0 ELSE 1 END) AS BIGINT), CAST(SUM(CASE WHEN d7.day IS NULL THEN 0 ELSE 1 END) AS BIGINT) " +
            "FROM installs i LEFT JOIN install_days d1 ON d1.install_id = i.install_id AND d1.day = i.first_day + 1 " +
            "LEFT JOIN install_days d7 ON d7.install_id = i.install_id AND d7.day = i.first_day + 7 GROUP BY i.first_day ORDER BY i.first_day",
            r => new ReturnRow(Int(r, 0), Long(r, 1), Long(r, 2), Long(r, 3)));

    public static List<EventCountRow> EventCounts(CollectorDatabase db) =>
        Read(db, "SELECT service, name, events, last_ms FROM event_counts ORDER BY service, name",
            r => new EventCountRow(r.GetString(0), r.GetString(1), Long(r, 2), Long(r, 3)));

    /// <summary>The last line stored of one event of one service.</summary>
    public static string? LastLine(CollectorDatabase db, string service, string name)
    {
        var rows = Read(db, "SELECT line FROM events WHERE service = @s AND name = @n ORDER BY id DESC LIMIT 1", r => r.GetString(0), ("@s", service), ("@n", name));
        return rows.Count == 0 ? null : rows[0];
    }

    public static List<StoredEvent> Latest(CollectorDatabase db, int count) =>
        Read(db, "SELECT id, service, install_id, name, time_ms, line FROM events ORDER BY id DESC LIMIT @c",
            r => new StoredEvent(Long(r, 0), r.GetString(1), r.GetString(2), r.GetString(3), Long(r, 4), r.GetString(5)), ("@c", count));

    /// <summary>Every event in the order stored, read a page at a time so a large database is never held whole.</summary>
    public static IEnumerable<StoredEvent> All(CollectorDatabase db, int pageSize = 10_000)
    {
        long after = 0;
        while (true)
        {
            var page = Read(db, "SELECT id, service, install_id, name, time_ms, line FROM events WHERE id > @a ORDER BY id LIMIT @c",
                r => new StoredEvent(Long(r, 0), r.GetString(1), r.GetString(2), r.GetString(3), Long(r, 4), r.GetString(5)), ("@a", after), ("@c", pageSize));
            foreach (var e in page) yield return e;
            if (page.Count < pageSize) yield break;
            after = page[^1].Id;
        }
    }

    public static string DayText(int day) => DateTime.UnixEpoch.AddDays(day).ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
}
