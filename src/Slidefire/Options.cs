using Slidefire.Autoplay;
using System.Globalization;
using Slidefire.Engine;
using Slidefire.Desktop;

namespace Slidefire.App;

/// <summary>Everything the command line can set. Parsing never throws: errors come back as text.</summary>
public sealed class Options
{
    public const string Usage = """
        Usage: Slidefire [options]
               Slidefire levels check [DIR]
               Slidefire analytics summary [DIR]
               Slidefire backend [--port N] [--remote-values FILE] [--load SECONDS]

        Play:
          --window WxH        window size in pixels (default 540x960, or the device's shape)
          --device KIND       the device the window stands for: "phone" (9:16),
                              "tall-phone" (9:19.5) or "tablet" (3:4); without it the
                              window's shape decides (headless: the screen imitated)
          --show PANEL        development: open "win", "fail" or "settings" 30 frames
                              into the game scene (for screenshots)
          --dev-keys          development keys: F9 wins the level, F10 fails it
          --freeze-on MOMENT  development: stop the game's clock just after a boss moment
                              ("boss-roam", "boss-burst", "boss-area", "boss-contact"),
                              so the --screenshot at the end shows it
          --scene NAME        open a scene directly: "game" (default), "gallery",
                              "ragdoll" (a fighter falling as a ragdoll onto cubes), or
                              "fighters" (30 fighters aiming, 60 bullets, effects from the pools)
          --uncapped          draw as fast as possible instead of at the game's frame rate
          --screenshot FILE   save a PNG after --frames frames and quit (the game
                              then steps exactly 1/60 s a frame, so frame N is always
                              the same moment)
          --reference FILE    with --screenshot: compare the frame with this small
                              reference picture (a quarter of the window each side);
                              exit code 3 when more than 1.5 % of its pixels differ
                              by more than 24 in a channel
          --update-reference  write the reference picture instead of comparing
          --frames N          number of frames to run (headless or screenshot)
          --fps-report        print median / 99th-percentile frame time and fps at the end
          --bench NAME        measure drawing without a frame cap: "gallery", or "cubes"
                              (1,125 cubes merged, then one draw call per cube; --frames each)

        Headless (no window, fixed 1/60 s frames):
          --headless          run the game without a window
          --seed S            seed the shared random generator (reproducible run)
          --autoplay          tap play on the first frame and play like a person
          --report FILE       write the JSON run report to FILE (default: standard output)

        Publisher services:
          --publisher URL     use the publisher backend at URL (default: one started
                              in this process on a free loopback port)
          --offline           every request fails as if there were no network, so the
                              blocking network panels show (F2 in the window brings the
                              network back, then RETRY goes on)

        Common:
          --data-dir DIR      persistent data folder (default: the user's data folder for
                              Slidefire, or the SLIDEFIRE_DATA_DIR environment variable)
          --language L        interface language by name or code ("German", "de", "tr");
                              default: the SLIDEFIRE_LANGUAGE variable, else the system locale
          --verbose           write the game's diagnostic lines to standard error
          --help              show this text

        Tools:
          levels check [DIR]  check every level asset of DIR (default: the shipped levels)
          backend [--port N]  run the publisher backend alone ("backend --help" for more)
          analytics summary [DIR]
                              what the game reported to its four analytics services in
                              the data folder DIR (default: the player's), as tables
        """;

    public bool Help { get; private set; }
    public bool Headless { get; private set; }
    public int? Frames { get; private set; }
    public int? Seed { get; private set; }
    public bool Autoplay { get; private set; }
    public string? ReportFile { get; private set; }
    public string? DataDir { get; private set; }
    public bool Verbose { get; private set; }
    public int WindowWidth { get; private set; } = 540;
    public int WindowHeight { get; private set; } = 960;
    public string Scene { get; private set; } = "game";
    public string? Screenshot { get; private set; }
    public string? Reference { get; private set; }
    public bool UpdateReference { get; private set; }
    public bool FpsReport { get; private set; }
    public string? Bench { get; private set; }
    public bool Uncapped { get; private set; }
    public string? Publisher { get; private set; }
    public bool Offline { get; private set; }
    public SystemLanguage? Language { get; private set; }
    public DeviceKind? Device { get; private set; }
    public bool WindowGiven { get; private set; }
    public string? ShowPanel { get; private set; }
    public bool DevKeys { get; private set; }
    public string? FreezeOn { get; private set; }

    // The first option given that only a window run can honour.
    private string? windowOnly;

    /// <summary>Parses <paramref name="args"/>; on failure returns null and the reason.</summary>
    public static Options? Parse(IReadOnlyList<string> args, out string? error)
    {
        var o = new Options();
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            // An option is never a value: "--report --verbose" lacks its file name.
            string? Next()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal)) return null;
                return args[++i];
            }
            switch (a)
            {
                case "--help" or "-h": o.Help = true; break;
                case "--headless": o.Headless = true; break;
                case "--autoplay": o.Autoplay = true; break;
                case "--verbose": o.Verbose = true; break;
                case "--fps-report": o.FpsReport = true; o.windowOnly ??= a; break;
                case "--uncapped": o.Uncapped = true; o.windowOnly ??= a; break;
                case "--offline": o.Offline = true; break;
                case "--publisher":
                    o.Publisher = Next();
                    if (Slidefire.Platform.PublisherServices.Validate(o.Publisher) is { } bad) { error = "--publisher: " + bad; return null; }
                    break;
                case "--frames":
                    if (!TryPositive(Next(), out int frames)) { error = "--frames needs a positive whole number"; return null; }
                    o.Frames = frames;
                    break;
                case "--seed":
                    if (!int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int seed)) { error = "--seed needs a whole number"; return null; }
                    o.Seed = seed;
                    break;
                case "--report":
                    o.ReportFile = Next();
                    if (string.IsNullOrWhiteSpace(o.ReportFile)) { error = "--report needs a file name"; return null; }
                    break;
                case "--data-dir":
                    o.DataDir = Next();
                    if (string.IsNullOrWhiteSpace(o.DataDir)) { error = "--data-dir needs a folder"; return null; }
                    break;
                case "--screenshot":
                    o.Screenshot = Next();
                    if (string.IsNullOrWhiteSpace(o.Screenshot)) { error = "--screenshot needs a file name"; return null; }
                    o.windowOnly ??= a;
                    break;
                case "--reference":
                    o.Reference = Next();
                    if (string.IsNullOrWhiteSpace(o.Reference)) { error = "--reference needs a file name"; return null; }
                    break;
                case "--update-reference":
                    o.UpdateReference = true;
                    break;
                case "--scene":
                    string? scene = Next();
                    if (scene is not ("game" or "gallery" or "ragdoll" or "fighters")) { error = "--scene must be game, gallery, ragdoll or fighters"; return null; }
                    o.Scene = scene;
                    if (scene == "gallery") o.windowOnly ??= "--scene gallery";
                    break;
                case "--bench":
                    string? bench = Next();
                    if (bench is not ("gallery" or "cubes")) { error = "--bench must be gallery or cubes"; return null; }
                    o.Bench = bench;
                    o.windowOnly ??= a;
                    break;
                case "--language":
                    o.Language = LanguageCodes.Parse(Next());
                    if (o.Language is null) { error = "--language needs a language name or code, like German or de"; return null; }
                    break;
                case "--window":
                    if (!TryWindow(Next(), out int w, out int h)) { error = "--window needs a size like 540x960"; return null; }
                    o.WindowWidth = w;
                    o.WindowHeight = h;
                    o.windowOnly ??= a;
                    o.WindowGiven = true;
                    break;
                case "--device":
                    if (!DeviceDensity.TryParse(Next(), out var device)) { error = "--device must be phone, tall-phone or tablet"; return null; }
                    o.Device = device;
                    break;
                case "--show":
                    string? panel = Next();
                    if (panel is not ("win" or "fail" or "settings")) { error = "--show must be win, fail or settings"; return null; }
                    o.ShowPanel = panel;
                    break;
                case "--dev-keys": o.DevKeys = true; break;
                case "--freeze-on":
                    o.FreezeOn = Next();
                    o.windowOnly ??= a;
                    if (o.FreezeOn is null || Array.IndexOf(BossFreeze.Moments, o.FreezeOn) < 0)
                    {
                        error = "--freeze-on must be one of " + string.Join(", ", BossFreeze.Moments);
                        return null;
                    }
                    break;
                default:
                    error = $"unknown option '{a}'";
                    return null;
            }
        }
        if (o.Headless && o.windowOnly is not null)
        {
            error = $"{o.windowOnly} needs the window: it cannot be used with --headless";
            return null;
        }
        if (o.Device is DeviceKind kind && !o.WindowGiven) (o.WindowWidth, o.WindowHeight) = DeviceDensity.WindowFor(kind);
        return o;
    }

    private static bool TryPositive(string? text, out int value) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value) && value > 0;

    private static bool TryWindow(string? text, out int w, out int h)
    {
        w = h = 0;
        if (text is null) return false;
        var parts = text.Split('x', 'X');
        return parts.Length == 2 && TryPositive(parts[0], out w) && TryPositive(parts[1], out h)
               && w >= 64 && h >= 64 && w <= 8192 && h <= 8192;
    }
}
