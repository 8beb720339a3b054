using System.Diagnostics;
using System.Text.Json;
using Slidefire.App.Balance;

namespace Slidefire.Tests.Headless;

/// <summary>
/// A headless autoplay in a child process of the game, unpaced: the same run as
/// <c>HeadlessRun.Execute</c> in a fresh engine gives (the engine's world is this process's own,
/// so a long run played here would hold up every other test), while the tests beside it go on.
/// </summary>
internal static class ChildRun
{
    /// <summary>Runs the game's command line in a child process: its exit code, and what it wrote to standard output and to standard error.</summary>
    public static async Task<(int Code, string Output, string Errors)> CommandAsync(params string[] args)
    {
        var (program, prefix) = BalanceCommand.OwnExecutable();
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // A run of a few thousand frames ends before a profile of its hot code pays back: without
        // it the long road plays about a quarter faster, the same frames (the JIT decides no play).
        start.Environment["DOTNET_TieredPGO"] = "0";
        foreach (string a in prefix) start.ArgumentList.Add(a);
        foreach (string a in args) start.ArgumentList.Add(a);
        using var process = Process.Start(start) ?? throw new InvalidOperationException("the game could not be started");
        var said = process.StandardOutput.ReadToEndAsync();
        var complained = process.StandardError.ReadToEndAsync();
        await process.WaitForExitAsync();
        return (process.ExitCode, await said, await complained);
    }

    /// <summary>Plays and gives the report; the data folder is a fresh one unless <paramref name="dataDir"/> is given (and kept).</summary>
    public static async Task<JsonElement> PlayAsync(int frames, int seed, string shop = "all", bool ads = true, string? dataDir = null)
    {
        string folder = dataDir ?? Directory.CreateTempSubdirectory("slidefire-child-").FullName;
        string report = Path.Combine(Path.GetTempPath(), "slidefire-child-" + Guid.NewGuid().ToString("N") + ".json");
        try
        {
            var (code, output, errors) = await CommandAsync("--headless", "--unpaced", "--autoplay", "--frames", frames.ToString(), "--seed", seed.ToString(),
                "--shop", shop, "--ads", ads ? "on" : "off", "--data-dir", folder, "--report", report);
            Assert.True(code == 0, $"the run ended with exit code {code}:\n{output}{errors}");
            using var doc = JsonDocument.Parse(await File.ReadAllTextAsync(report));
            return doc.RootElement.Clone();
        }
        finally
        {
            File.Delete(report);
            if (dataDir is null) try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }
}
