/*
 * Turns recorded analytics events into readable text or files from two sources: one JSON-lines log
 * per service under a data folder, and the backend collector's database. The command tree parses
 * the arguments and calls the summary or export action, which returns the exit code. Both actions
 * get the database from one shared opener; summary can do without it, export cannot. Logs are read
 * line by line into a tally per service and printed from that, while the database side is left to
 * CollectorReport.
 */
using System.CommandLine;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Slidefire.Engine;
using Slidefire.Platform;

namespace Slidefire.App;

/// <summary>
/// "analytics summary [DIR]": what the game reported to its analytics services in a data folder
/// (default: the player's), as tables per service: every event name with its count, when it was
/// last sent and its last values; then what the publisher backend's collector stored in its
/// database ("collector.db" of the folder, or the PostgreSQL one --db names). "analytics export
/// OUT" writes the collector's events as JSON lines again, one file per service. Exit code 1 when
/// there is nothing to read, 2 for a bad command line.
/// </summary>
public static class AnalyticsCommand
{
    private const int VALUES_WIDTH = 120;

    /// <summary>Runs "analytics ARGS" through the command tree.</summary>
    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter errors) =>
        new CommandTree(output, errors).Run(["analytics", .. args]);

    public static Command Build(TextWriter output, TextWriter errors)
    {
        var analytics = new Command("analytics", "what the game reported to its analytics services");
        var summary = new Command("summary", "the events in the data folder DIR as tables per service, then what the publisher backend's collector took in");
        var dir = new Argument<string?>("DIR") { Description = "the data folder (default: the player's)", Arity = ArgumentArity.ZeroOrOne };
        var db = Database();
        summary.Add(dir);
        summary.Add(db);
        summary.SetAction(r => Summary(r.GetValue(dir) ?? DataFolder.UserDataDirectory(), r.GetValue(db), output, errors));
        analytics.Add(summary);

        var export = new Command("export", "write the events the publisher backend's collector stored as JSON lines again, one file NAME.jsonl per service, into OUT");
        var into = new Argument<string>("OUT") { Description = "the folder to write into (made when missing)" };
        var from = OptionValues.Text("--data-dir", "DIR", "the data folder whose collector.db to read (default: the player's)", "--data-dir needs a folder");
        var exportDb = Database();
        export.Add(into);
        export.Add(from);
        export.Add(exportDb);
        export.SetAction(r => Export(r.GetValue(into)!, r.GetValue(from) ?? DataFolder.UserDataDirectory(), r.GetValue(exportDb), output, errors));
        analytics.Add(export);
        return analytics;
    }

    private static Option<string?> Database() =>
        OptionValues.Text("--db", "CONNECTION", "read the collector's PostgreSQL database (\"Host=...;Database=...\"; default: " +
            CollectorDatabase.CONNECTION_VARIABLE + " if set, else DIR/" + CollectorDatabase.FILE_NAME + ")", "--db needs a connection string");

    /// <summary>The collector's database of a folder, or the named PostgreSQL one; null when there is none (said on errors).</summary>
    private static CollectorDatabase? OpenCollector(string dir, string? connection, bool required, TextWriter errors)
    {
        // Order of choice: --db, then the environment variable, then the SQLite file in the
        // folder. A blank --db counts as not given, so it too falls through to the variable.
        string? named = string.IsNullOrWhiteSpace(connection) ? Environment.GetEnvironmentVariable(CollectorDatabase.CONNECTION_VARIABLE) : connection;
        string file = Path.Combine(dir, CollectorDatabase.FILE_NAME);
        // The file matters only while no connection is named; with one, the folder may lack
        // collector.db and opening still goes ahead.
        if (string.IsNullOrWhiteSpace(named) && !File.Exists(file))
        {
            if (required) errors.WriteLine($"Slidefire: no collector database in '{dir}' (no '{CollectorDatabase.FILE_NAME}')");
            return null;
        }
        try
        {
            return CollectorDatabase.Open(dir, named);
        }
        catch (Exception e) when (CollectorDatabase.IsOpenFailure(e))
        {
            // Written whatever required says: a database that was found or named but will not open
            // deserves a message even in summary, which then carries on with the logs if there are
            // any.
            errors.WriteLine($"Slidefire: the collector database cannot be opened: {e.Message}");
            return null;
        }
    }

    private static int Summary(string dir, string? connection, TextWriter output, TextWriter errors)
    {
        string analytics = Path.Combine(dir, AnalyticsServiceLog.FOLDER);
        using var collector = OpenCollector(dir, connection, required: false, errors);
        // Fails only when both sources are missing. With logs and no database, or the reverse, the
        // command prints what it has and returns 0.
        if (!Directory.Exists(analytics) && collector is null)
        {
            errors.WriteLine($"Slidefire: no analytics in '{dir}' (no '{AnalyticsServiceLog.FOLDER}' folder, no '{CollectorDatabase.FILE_NAME}')");
            return 1;
        }
        if (Directory.Exists(analytics))
        {
            output.WriteLine($"Analytics events in {Path.GetFullPath(analytics)}");
            // Goes by the fixed service list rather than by the files found, so a service without
            // a log still gets its "no events" line.
            foreach (string service in AnalyticsCollectorEndpoint.Services)
            {
                string file = Path.Combine(analytics, service + ".jsonl");
                output.WriteLine();
                WriteService(output, service, file);
            }
        }
        if (collector is not null)
        {
            if (Directory.Exists(analytics)) output.WriteLine();
            CollectorReport.Summary(collector, output);
        }
        return 0;
    }

    private static int Export(string into, string dir, string? connection, TextWriter output, TextWriter errors)
    {
        using var collector = OpenCollector(dir, connection, required: true, errors);
        if (collector is null) return 1;
        try
        {
            var counts = CollectorReport.Export(collector, into);
            foreach (string service in AnalyticsCollectorEndpoint.Services)
                output.WriteLine($"{Path.Combine(Path.GetFullPath(into), service + ".jsonl")}: {Events((int)counts[service])}");
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.WriteLine($"Slidefire: the events cannot be written into '{into}': {e.Message}");
            return 1;
        }
    }

    private static string Events(int n) => n.ToString(CultureInfo.InvariantCulture) + (n == 1 ? " event" : " events");

    /// <summary>
    /// Running tally of one event name. LastTime is Unix time in milliseconds and stays 0 while no
    /// line has carried a time, which the table shows as a blank.
    /// </summary>
    private sealed class EventRow
    {
        public int Count;
        public long LastTime;
        public string LastValues = "";
    }

    /// <summary>
    /// Tally of one log file. Total equals the sum of the rows' counts; unreadable lines are in
    /// neither. Names are compared ordinally, so "Start" and "start" are two rows.
    /// </summary>
    private sealed class ServiceSummary
    {
        public readonly Dictionary<string, EventRow> Rows = new(StringComparer.Ordinal);
        public int Total;
        public int Unreadable;
        public double Revenue;
    }

    private static void WriteService(TextWriter output, string service, string file)
    {
        var summary = Summarize(file);
        // Null means there is no log or it could not be opened. A log that exists but is empty
        // takes the other path and prints "0 events" above a table with only its header.
        if (summary is null)
        {
            output.WriteLine($"{service}: no events");
            return;
        }
        output.Write($"{service}: {Events(summary.Total)}");
        if (summary.Revenue > 0) output.Write(string.Create(CultureInfo.InvariantCulture, $", ad revenue {summary.Revenue:0.######} USD"));
        if (summary.Unreadable > 0) output.Write($", {summary.Unreadable} unreadable lines left out");
        output.WriteLine();
        // Five is the length of the EVENT heading and so the least width; a longer name widens the
        // column, for example to 14 for "level_complete".
        int nameWidth = 5;
        foreach (string name in summary.Rows.Keys) nameWidth = Math.Max(nameWidth, name.Length);
        output.WriteLine($"  {"EVENT".PadRight(nameWidth)}  {"COUNT",6}  {"LAST SENT (UTC)",-19}  LAST VALUES");
        var names = new List<string>(summary.Rows.Keys);
        names.Sort(StringComparer.Ordinal);
        foreach (string name in names)
        {
            var row = summary.Rows[name];
            string when = row.LastTime > 0
                ? DateTimeOffset.FromUnixTimeMilliseconds(row.LastTime).UtcDateTime.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture)
                : "";
            // Keeps 119 characters and adds the ellipsis, so a text of 300 comes out at exactly
            // 120, while one of 120 is left whole.
            string values = row.LastValues.Length > VALUES_WIDTH ? row.LastValues[..(VALUES_WIDTH - 1)] + "\u2026" : row.LastValues;
            output.WriteLine($"  {name.PadRight(nameWidth)}  {row.Count,6}  {when,-19}  {values}");
        }
    }

    private static ServiceSummary? Summarize(string file)
    {
        if (!File.Exists(file)) return null;
        var summary = new ServiceSummary();
        IEnumerable<string> lines;
        try { lines = File.ReadLines(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        foreach (string line in lines)
        {
            if (line.Length == 0) continue;
            // Each line has its own try, so one that is cut off or garbled only adds to Unreadable
            // and the lines after it still count.
            try
            {
                using var doc = JsonDocument.Parse(line);
                var root = doc.RootElement;
                // Valid JSON is not enough: the line must be an object whose "event" is a string,
                // because that name is the key of the row. Both [1] and {"event":5} count as
                // unreadable.
                if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("event", out var name) || name.ValueKind != JsonValueKind.String)
                {
                    summary.Unreadable++;
                    continue;
                }
                string key = name.GetString()!;
                if (!summary.Rows.TryGetValue(key, out var row)) summary.Rows[key] = row = new EventRow();
                row.Count++;
                summary.Total++;
                // Lines are taken in file order and the last one wins; a line without a time
                // leaves the earlier LastTime in place.
                if (root.TryGetProperty("time", out var time) && time.TryGetInt64(out long ms)) row.LastTime = ms;
                row.LastValues = Values(root, out double revenue);
                summary.Revenue += revenue;
            }
            catch (JsonException)
            {
                summary.Unreadable++;
            }
        }
        return summary;
    }

    /// <summary>"key=value" for each parameter, in order, whichever form the service keeps them in.</summary>
    private static string Values(JsonElement root, out double revenue)
    {
        revenue = 0;
        var text = new StringBuilder();
        if (root.TryGetProperty("params", out var p))
        {
            // Two shapes give the same text: {"level":3,"mode":"easy"} and
            // [{"name":"level","value":3},{"name":"mode","value":"easy"}] both become level=3,
            // mode="easy". An array item lacking its name or value is skipped.
            if (p.ValueKind == JsonValueKind.Object)
            {
                foreach (var property in p.EnumerateObject()) Append(text, property.Name, property.Value);
            }
            else if (p.ValueKind == JsonValueKind.Array)
            {
                foreach (var item in p.EnumerateArray())
                {
                    if (item.ValueKind == JsonValueKind.Object && item.TryGetProperty("name", out var n) && item.TryGetProperty("value", out var v))
                        Append(text, n.ToString(), v);
                }
            }
        }
        if (root.TryGetProperty("revenue", out var r) && r.ValueKind == JsonValueKind.Object)
        {
            // The number goes to the caller for the total and the text into the values: amount
            // 0.012 with currency USD gives 0.012 and "revenue=0.012 USD". Without a revenue
            // object the out value stays 0.
            if (r.TryGetProperty("amount", out var amount) && amount.TryGetDouble(out double value)) revenue = value;
            if (r.TryGetProperty("currency", out var currency)) Append(text, "revenue", amount + " " + currency.GetString());
            if (r.TryGetProperty("network", out var network)) Append(text, "network", network);
        }
        return text.ToString();
    }

    /// <summary>
    /// Strings are quoted and other values keep their raw JSON text, so the text "3" and the number
    /// 3 can be told apart in the table.
    /// </summary>
    private static void Append(StringBuilder text, string key, JsonElement value) =>
        Append(text, key, value.ValueKind == JsonValueKind.String ? "\"" + value.GetString() + "\"" : value.GetRawText());

    /// <summary>
    /// Takes the value as it stands; the revenue text comes straight here so that it gets no
    /// quotes.
    /// </summary>
    private static void Append(StringBuilder text, string key, string value)
    {
        if (text.Length > 0) text.Append(", ");
        text.Append(key).Append('=').Append(value);
    }
}
