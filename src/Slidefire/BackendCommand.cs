/*
 * Describes the backend command's options and turns the parsed values into one BackendRunOptions
 * record, which BackendRun.Serve acts on. Range checks and error texts are attached to the options
 * themselves, so the action deals only with defaults. Serving and the load loop share this one
 * command; the --load value, null when absent, goes along in the record with the rest.
 */
using System.CommandLine;
using Slidefire.Platform;

namespace Slidefire.App;

/// <summary>
/// <c>Slidefire backend</c>: the publisher backend on its own, until Ctrl+C; or, with --load, a
/// bounded load loop against its time check (or its collector) that prints the rate and stops by itself.
/// The collector keeps its events in "collector.db" of --data-dir (default: the player's data
/// folder), or in the PostgreSQL database --db or SLIDEFIRE_COLLECTOR_DB names.
/// </summary>
public static class BackendCommand
{
    /// <summary>
    /// The help text of --port spells this number out as well, so the two have to change together.
    /// </summary>
    public const int DEFAULT_PORT = 8765;

    /// <summary>Runs "backend ARGS" through the command tree.</summary>
    public static int Run(IReadOnlyList<string> args) => new CommandTree(Console.Out, Console.Error).Run(["backend", .. args]);

    public static Command Build()
    {
        var backend = new Command("backend", "run the publisher backend alone, until Ctrl+C; or, with --load, a bounded load loop against its time check");
        var port = OptionValues.Whole("--port", "N", "loopback port to listen on (default 8765; 0 takes a free one)",
            "--port needs a port number from 0 to 65535", 0, 65535);
        var values = OptionValues.Text("--remote-values", "FILE",
            "the JSON object of remote keys and text values to serve (default: the one shipped next to the program)",
            "--remote-values needs a file name");
        // The check gives null for a folder that does not exist and a full path otherwise, so what
        // reaches the action no longer depends on the current directory.
        var hosting = OptionValues.One<string>("--hosting", "DIR",
            "serve DIR as the publisher's hosting account: the control panel's file manager and the download (both behind the token in the " +
            BackendSettings.HostingTokenVariable + " environment variable) and the web server's version file from DIR/www",
            "--hosting needs a folder that exists", d => Directory.Exists(d) ? Path.GetFullPath(d) : null);
        var load = OptionValues.Whole("--load", "SECONDS",
            "start a backend on a free port, hit its time check from --clients parallel clients for SECONDS (1 to 60), print the requests per second, then stop",
            "--load needs a number of seconds from 1 to 60", 1, 60);
        var clients = OptionValues.Whole("--clients", "N", "parallel clients of --load (default 16, at most 256)",
            "--clients needs a number from 1 to 256", 1, 256);
        var target = OptionValues.Word("--load-target", "WHAT",
            "what --load hits: \"time\" (the time check, the default) or \"collector\" (batches of " + CollectorLoad.EVENTS_PER_BATCH +
            " events from each client, one install each, printing the events stored per second)", "--load-target is \"time\" or \"collector\"", "time", "collector");
        var dataDir = OptionValues.Text("--data-dir", "DIR",
            "the backend's data folder: the collector's SQLite database " + CollectorDatabase.FILE_NAME + " is kept there (default: the player's data folder; a fresh one for --load)",
            "--data-dir needs a folder");
        var db = OptionValues.Text("--db", "CONNECTION",
            "keep the collector's events in this PostgreSQL database instead (\"Host=...;Database=...;Username=...\"; default: the " +
            CollectorDatabase.CONNECTION_VARIABLE + " environment variable when set)", "--db needs a connection string");
        var synthetic = OptionValues.Whole("--synthetic", "EVENTS",
            "before serving, store about EVENTS events of simulated players (a fixed seed), to try the dashboard at scale", "--synthetic needs a number of events from 1 to 100000000", 1, 100_000_000);
        // An option declared above takes effect only if it is in this list, since the command
        // parses just the options added to it.
        foreach (var option in new Option[] { port, values, hosting, dataDir, db, synthetic, load, target, clients }) backend.Add(option);
        // Absent options read as null, which is why ?? fills the defaults: an explicit --port 0 is
        // kept and not replaced by 8765. The data folder, database, synthetic count and load
        // seconds pass on as null when not given. The defaults "time" and 16 are also written in
        // the help texts and must agree with them.
        backend.SetAction(r => BackendRun.Serve(new BackendRunOptions(r.GetValue(port) ?? DEFAULT_PORT,
            r.GetValue(values) is { } file ? Path.GetFullPath(file) : BackendSettings.DefaultRemoteValuesFile,
            r.GetValue(hosting), r.GetValue(dataDir), r.GetValue(db), r.GetValue(synthetic), r.GetValue(load), r.GetValue(target) ?? "time", r.GetValue(clients) ?? 16)));
        return backend;
    }
}
