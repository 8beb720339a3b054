/*
 * Measures game balance by running this same program once per seed as a child process and
 * gathering the reports the children write. The parsed options become a Settings record; Run makes
 * the output folder, starts the seeds together, waits for them, then prints the table and saves
 * the CSV and the plot. Children share no state here: each has its own data folder, report and
 * log, told apart by seed number or a fresh GUID. A child that fails becomes a SeedRun with a
 * problem text, so the other seeds still reach the table.
 */
using System.CommandLine;
using System.Diagnostics;
using System.Globalization;

namespace Slidefire.App.Balance;

/// <summary>
/// "balance --seeds N --frames F [--shop P] [--ads on|off] [--out DIR] [--publisher URL]": plays
/// seeds 1 to N with the headless autoplay, each in a process of this executable with a fresh
/// data folder of its own, all at once; then prints the balance table and writes DIR/balance.csv
/// and DIR/balance.png. Each seed's report and log stay in DIR. Exit code 1 when a run failed.
/// </summary>
public static class BalanceCommand
{
    public const string CSV_FILE = "balance.csv";
    public const string PNG_FILE = "balance.png";

    public static Command Build(TextWriter output, TextWriter errors)
    {
        var seeds = OptionValues.Whole("--seeds", "N", "how many seeds to play (1 to N, default 2)", "--seeds needs a whole number from 1 to 64", min: 1, max: 64);
        var frames = OptionValues.Whole("--frames", "F", "frames of each run (default 36000: ten minutes of play)", "--frames needs a positive whole number", min: 1);
        var shop = OptionValues.Word("--shop", "POLICY", "what the autoplay pays upgrades with: all (default), coins or none",
            "--shop must be all, coins or none", Slidefire.Autoplay.ShopPolicies.Names);
        var ads = OptionValues.Word("--ads", "on|off", "advertisements on (default) or off (no fill)", "--ads must be on or off", "on", "off");
        var outDir = OptionValues.Text("--out", "DIR", "folder for the reports, balance.csv and balance.png (default: \"balance\")", "--out needs a folder");
        // Validate returns null for an acceptable address, so the test is turned round here: the
        // text itself for a good address, null for a bad one.
        var publisher = OptionValues.One<string>("--publisher", "URL", "the publisher backend each run talks to (default: each starts its own)",
            "--publisher needs an absolute http or https address without query, fragment or user name",
            t => Slidefire.Platform.PublisherServices.Validate(t) is null ? t : null);
        var command = new Command("balance", "play seeds with the headless autoplay, in parallel processes, and print the balance table; writes balance.csv and balance.png")
        {
            seeds, frames, shop, ads, outDir, publisher,
        };
        command.SetAction(r => Run(new Settings(
            r.GetValue(seeds) ?? 2, r.GetValue(frames) ?? 36000, r.GetValue(shop) ?? "all", r.GetValue(ads) ?? "on",
            r.GetValue(outDir) ?? "balance", r.GetValue(publisher)), output, errors));
        return command;
    }

    /// <summary>
    /// One run's choices with the defaults already filled in by the command's action. Publisher
    /// stays null when not given, and the children then get no --publisher argument.
    /// </summary>
    public sealed record Settings(int Seeds, int Frames, string Shop, string Ads, string Out, string? Publisher);

    public static int Run(Settings settings, TextWriter output, TextWriter errors)
    {
        string dir = Path.GetFullPath(settings.Out);
        try { Directory.CreateDirectory(dir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.WriteLine($"Slidefire: cannot make the folder \"{dir}\": {e.Message}");
            return 1;
        }
        output.WriteLine($"Playing {settings.Seeds} seeds of {settings.Frames} frames (shop {settings.Shop}, advertisements {settings.Ads}) in \"{dir}\" ...");
        var clock = Stopwatch.StartNew();
        // WhenAll walks the whole sequence at once, and each PlayAsync runs up to its first real
        // wait, so with 8 seeds 8 processes run side by side with no lower limit. The results come
        // back in seed order, not in order of finishing. The calling thread blocks until the last
        // one ends.
        var runs = Task.WhenAll(Enumerable.Range(1, settings.Seeds).Select(seed => PlayAsync(seed, settings, dir))).GetAwaiter().GetResult();
        output.WriteLine($"... done in {clock.Elapsed.TotalSeconds:0} s.");
        output.WriteLine();

        var table = new BalanceTable(runs);
        // Printed before the files are written, so the table is still seen when the folder turns
        // out not to be writable.
        output.Write(table.Text());
        try
        {
            File.WriteAllText(Path.Combine(dir, CSV_FILE), table.Csv());
            BalancePlot.Save(table, settings.Seeds, Path.Combine(dir, PNG_FILE));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.WriteLine($"Slidefire: cannot write the balance files in \"{dir}\": {e.Message}");
            return 1;
        }
        output.WriteLine($"Wrote {Path.Combine(dir, CSV_FILE)} and {Path.Combine(dir, PNG_FILE)}.");
        // The table and files are written even when a seed failed; only the exit code tells, and
        // one bad seed is enough to make it 1.
        return runs.Any(r => r.Problem is not null || r.ExitCode != 0) ? 1 : 0;
    }

    /// <summary>One seed in a child process: its report and log in <paramref name="dir"/>, its data folder fresh.</summary>
    private static async Task<SeedRun> PlayAsync(int seed, Settings settings, string dir)
    {
        string seedText = seed.ToString(CultureInfo.InvariantCulture);
        string report = Path.Combine(dir, "seed-" + seedText + ".json");
        // A new GUID for each run keeps parallel seeds, and separate balance commands, from
        // sharing saved progress, which would make a seed's result depend on earlier play.
        string data = Path.Combine(Path.GetTempPath(), "slidefire-balance-" + Guid.NewGuid().ToString("N"));
        // A report left by an earlier run in the same folder would otherwise be read as this run's
        // result if the child ended before writing its own.
        File.Delete(report);
        var (program, prefix) = OwnExecutable();
        var start = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string a in prefix) start.ArgumentList.Add(a);
        foreach (string a in new[]
                 {
                     // Unpaced: a seed plays the same however busy the machine is, and no logo is waited for.
                     "--headless", "--unpaced", "--autoplay", "--frames", settings.Frames.ToString(CultureInfo.InvariantCulture), "--seed", seedText,
                     "--shop", settings.Shop, "--ads", settings.Ads, "--data-dir", data, "--report", report,
                 })
            start.ArgumentList.Add(a);
        if (settings.Publisher is { } url)
        {
            start.ArgumentList.Add("--publisher");
            start.ArgumentList.Add(url);
        }
        try
        {
            using var process = Process.Start(start);
            if (process is null) return new SeedRun { Seed = seed, ExitCode = -1, Problem = "the run could not be started" };
            // Both reads start before the wait for exit. A child that fills a redirected pipe
            // nobody reads would block on its next write, and the wait would never end.
            var said = process.StandardOutput.ReadToEndAsync();
            var complained = process.StandardError.ReadToEndAsync();
            await process.WaitForExitAsync().ConfigureAwait(false);
            await File.WriteAllTextAsync(Path.Combine(dir, "seed-" + seedText + ".log"), await said.ConfigureAwait(false) + await complained.ConfigureAwait(false)).ConfigureAwait(false);
            // A child that ended without a report gives null here; its exit code still goes to
            // SeedRun.Read.
            string? json = File.Exists(report) ? await File.ReadAllTextAsync(report).ConfigureAwait(false) : null;
            return SeedRun.Read(seed, process.ExitCode, json);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or IOException)
        {
            // Win32Exception is what Process.Start throws when the program cannot be launched.
            // Returning a run instead of throwing keeps WhenAll from failing and losing the other
            // seeds' results.
            return new SeedRun { Seed = seed, ExitCode = -1, Problem = "the run failed: " + e.Message };
        }
        finally
        {
            // Runs on success and failure alike. A folder that is missing or still locked is
            // passed over, since leftover temporary data does not change the result.
            try { Directory.Delete(data, recursive: true); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    /// <summary>How to start this very game again: the apphost itself, or the host with this assembly when run as "dotnet Slidefire.dll".</summary>
    public static (string Program, string[] Prefix) OwnExecutable()
    {
        string host = Environment.ProcessPath ?? "dotnet";
        string name = Path.GetFileNameWithoutExtension(host);
        // Under "dotnet" the process path is the host, which needs the DLL as its first argument:
        // /usr/bin/dotnet gives that path with [Slidefire.dll in the base directory]. Under
        // "testhost" the path is the test runner, so plain "dotnet" from the search path is used
        // instead. Another name is taken as the apphost and needs no prefix.
        if (name.Equals("dotnet", StringComparison.OrdinalIgnoreCase) || name.Equals("testhost", StringComparison.OrdinalIgnoreCase))
        {
            string dll = Path.Combine(AppContext.BaseDirectory, "Slidefire.dll");
            return (name.Equals("dotnet", StringComparison.OrdinalIgnoreCase) ? host : "dotnet", [dll]);
        }
        return (host, []);
    }
}
