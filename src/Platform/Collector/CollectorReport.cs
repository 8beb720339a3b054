/*
 * Turns the collector's database into text for people and files. Lines and Export walk every
 * stored event through CollectorQueries.All and pick by service, while Summary prints from the
 * ready-made counts and fetches one stored line per event name, which LastValues shortens to
 * key=value text. AnalyticsCollectorEndpoint.Services decides which files Export writes and which
 * tables Summary prints, and in what order. No state is kept between calls.
 */
using System.Globalization;
using System.Text;

namespace Slidefire.Platform;

/// <summary>The collector's database for people and files: the summary table per service, and the JSON lines written out again.</summary>
public static class CollectorReport
{
    private const int VALUES_WIDTH = 120;

    /// <summary>Each service's stored lines, in the order they were stored.</summary>
    public static List<string> Lines(CollectorDatabase db, string service)
    {
        // The whole table is paged through, whatever the service, and the matching lines are all
        // held in memory at once; the comparison is exact, including case.
        var lines = new List<string>();
        foreach (var e in CollectorQueries.All(db))
        {
            if (e.Service == service) lines.Add(e.Line);
        }
        return lines;
    }

    /// <summary>Writes "NAME.jsonl" per service into <paramref name="folder"/> (replacing what was there); the events written per service.</summary>
    public static Dictionary<string, long> Export(CollectorDatabase db, string folder)
    {
        Directory.CreateDirectory(folder);
        var counts = new Dictionary<string, long>(StringComparer.Ordinal);
        var writers = new Dictionary<string, StreamWriter>(StringComparer.Ordinal);
        var utf8 = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false);
        // Everything goes to .tmp files first. If reading or writing throws, the finally closes
        // the files and the moves below are not reached, so the .jsonl files of an earlier export
        // stay as they were.
        try
        {
            foreach (string service in AnalyticsCollectorEndpoint.Services)
            {
                writers[service] = new StreamWriter(Path.Combine(folder, service + ".jsonl.tmp"), append: false, utf8) { NewLine = "\n" };
                // Each service gets a file and a count before any event is read, so one without
                // events ends as an empty file and a 0 in the result.
                counts[service] = 0;
            }
            foreach (var e in CollectorQueries.All(db))
            {
                // An event whose service is not in the list has no writer; it is left out of both
                // files and counts.
                if (!writers.TryGetValue(e.Service, out var writer)) continue;
                writer.WriteLine(e.Line);
                counts[e.Service]++;
            }
        }
        finally
        {
            // Disposing flushes the buffered text and closes the files, which has to happen before
            // they are renamed.
            foreach (var writer in writers.Values) writer.Dispose();
        }
        foreach (string service in AnalyticsCollectorEndpoint.Services)
            File.Move(Path.Combine(folder, service + ".jsonl.tmp"), Path.Combine(folder, service + ".jsonl"), overwrite: true);
        return counts;
    }

    /// <summary>Per service: every event name with its count, when it was last sent and its last values.</summary>
    public static void Summary(CollectorDatabase db, TextWriter output)
    {
        var rows = CollectorQueries.EventCounts(db);
        output.WriteLine($"Taken in by the publisher backend's collector ({db.Description}): {Events(CollectorQueries.EventTotal(db))} from {Installs(CollectorQueries.InstallTotal(db))}");
        foreach (string service in AnalyticsCollectorEndpoint.Services)
        {
            var mine = rows.FindAll(r => r.Service == service);
            output.WriteLine();
            if (mine.Count == 0)
            {
                output.WriteLine($"{service}: no events");
                continue;
            }
            long total = 0;
            foreach (var r in mine) total += r.Events;
            output.WriteLine($"{service}: {Events(total)}");
            // Five is the length of the heading EVENT, so the column is never narrower than its
            // title.
            int width = 5;
            foreach (var r in mine) width = Math.Max(width, r.Name.Length);
            output.WriteLine($"  {"EVENT".PadRight(width)}  {"COUNT",8}  {"LAST SENT (UTC)",-19}  LAST VALUES");
            foreach (var r in mine)
            {
                // The upper bound is the last millisecond of the year 9999, the largest
                // FromUnixTimeMilliseconds accepts. A time outside the range would throw and end
                // the summary; clamped, a negative one prints as 1970-01-01 00:00:00.
                string when = DateTimeOffset.FromUnixTimeMilliseconds(Math.Clamp(r.LastMs, 0, 253402300799999)).UtcDateTime.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);
                string values = LastValues(CollectorQueries.LastLine(db, service, r.Name));
                // A longer text keeps its first 119 characters and gets the ellipsis as its 120th.
                if (values.Length > VALUES_WIDTH) values = values[..(VALUES_WIDTH - 1)] + "\u2026";
                output.WriteLine($"  {r.Name.PadRight(width)}  {r.Events,8}  {when,-19}  {values}");
            }
        }
    }

    private static string Installs(long n) => n.ToString(CultureInfo.InvariantCulture) + (n == 1 ? " install" : " installs");

    private static string Events(long n) => n.ToString(CultureInfo.InvariantCulture) + (n == 1 ? " event" : " events");

    /// <summary>"key=value" for each parameter of a stored line, in order, whichever form the service keeps them in.</summary>
    public static string LastValues(string? line)
    {
        // Null is what LastLine returns when no event matches. A line without params, or one that
        // is not JSON, gives an empty text too.
        if (line is null) return "";
        try
        {
            using var doc = System.Text.Json.JsonDocument.Parse(line);
            var text = new StringBuilder();
            if (!doc.RootElement.TryGetProperty("params", out var p)) return "";
            if (p.ValueKind == System.Text.Json.JsonValueKind.Object)
            {
                foreach (var property in p.EnumerateObject()) Append(text, property.Name, property.Value);
            }
            else if (p.ValueKind == System.Text.Json.JsonValueKind.Array)
            {
                // The array form holds items with a name and a value:
                // {"name":"level","type":"int64","value":3} becomes level=3. An item lacking
                // either is passed over.
                foreach (var item in p.EnumerateArray())
                {
                    if (item.ValueKind == System.Text.Json.JsonValueKind.Object && item.TryGetProperty("name", out var n) && item.TryGetProperty("value", out var v))
                        Append(text, n.ToString(), v);
                }
            }
            return text.ToString();
        }
        catch (System.Text.Json.JsonException)
        {
            return "";
        }
    }

    private static void Append(StringBuilder text, string key, System.Text.Json.JsonElement value)
    {
        // Text is put in quotes and other values keep their JSON spelling, so the text "3" and the
        // number 3 can be told apart.
        if (text.Length > 0) text.Append(", ");
        text.Append(key).Append('=').Append(value.ValueKind == System.Text.Json.JsonValueKind.String ? "\"" + value.GetString() + "\"" : value.GetRawText());
    }
}
