/*
 * Turns the game's command line into one settings object that the rest of the program reads.
 * GameOptions declares the option objects with their readers and messages, and Options holds the
 * values of one run in init-only properties. Parse builds a command tree, stops at the first
 * problem and otherwise hands the result to From, which looks each value up by the option object
 * it was parsed with. For recordings, PlayShaping writes some of the choices out as text and the
 * private ForReplay reads them back into a new Options, so the names and spellings used by those
 * two must agree.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using Slidefire.Autoplay;
using Slidefire.Engine;
using Slidefire.TestScenes;

namespace Slidefire.App;

/// <summary>Everything the command line can set for a run of the game, read from the command tree.</summary>
public sealed class Options
{
    public bool Headless { get; private init; }
    /// <summary>
    /// Null when no count was given; WindowRun then takes 60 frames for a screenshot run and passes
    /// on null for any other.
    /// </summary>
    public int? Frames { get; private init; }
    /// <summary>
    /// Null when none was given. RunSession.Open draws one for a run that records and puts it in
    /// through WithSeed, so the session's options can carry a seed that the command line never had.
    /// </summary>
    public int? Seed { get; private init; }
    /// <summary>
    /// WindowRun ignores this while a replay plays, because the recorded input already holds the
    /// autoplay's presses.
    /// </summary>
    public bool Autoplay { get; private init; }
    public string? ReportFile { get; private init; }
    public string? DataDir { get; private init; }
    public bool Verbose { get; private init; }
    /// <summary>
    /// From sets both sizes itself, so these starting values count only for an object built without
    /// it. WindowRun prefers the screen size in a replay's header when there is one.
    /// </summary>
    public int WindowWidth { get; private init; } = 540;
    public int WindowHeight { get; private init; } = 960;
    public string Scene { get; private init; } = "game";
    public string? Screenshot { get; private init; }
    public string? Reference { get; private init; }
    public bool UpdateReference { get; private init; }
    public bool FpsReport { get; private init; }
    /// <summary>
    /// When set, the run neither records nor reads the boot data early, and WindowRun returns from
    /// the bench before any scene is built.
    /// </summary>
    public string? Bench { get; private init; }
    public bool Uncapped { get; private init; }
    public string? Publisher { get; private init; }
    /// <summary>
    /// Read once, when the publisher connection opens, which a replay skips. F2 changes the
    /// connection's state and leaves this value as it was.
    /// </summary>
    public bool Offline { get; private init; }
    public bool Unpaced { get; private init; }
    public SystemLanguage? Language { get; private init; }
    public DeviceKind? Device { get; private init; }
    /// <summary>
    /// Tells a typed --window 540x960 from the same size reached by default, which the width and
    /// height alone cannot show.
    /// </summary>
    public bool WindowGiven { get; private init; }
    public string? ShowPanel { get; private init; }
    public bool DevKeys { get; private init; }
    public string? FreezeOn { get; private init; }
    /// <summary>
    /// PlayShaping uses the numeric value as an index into ShopPolicies.Names, so the enum's values
    /// and that array must keep the same order.
    /// </summary>
    public ShopPolicy Shop { get; private init; }
    public bool Ads { get; private init; } = true;
    /// <summary>
    /// WithSeed keeps this and the public ForReplay clears it, so a replay started with --record
    /// has no file name left for RunSession.Finish to write to.
    /// </summary>
    public string? RecordFile { get; private init; }
    public string? ReplayFile { get; private init; }
    public string? AudioOut { get; private init; }

    /// <summary>The choices of a recorded run that shape its play, by option name, for its replay's header.</summary>
    public Dictionary<string, string> PlayShaping() => new(StringComparer.Ordinal)
    {
        ["autoplay"] = Autoplay ? "true" : "false",
        ["scene"] = Scene,
        ["devKeys"] = DevKeys ? "true" : "false",
        ["show"] = ShowPanel ?? "",
        ["freezeOn"] = FreezeOn ?? "",
        ["language"] = Language?.ToString() ?? "",
        ["shop"] = ShopPolicies.Names[(int)Shop],
        ["ads"] = Ads ? "on" : "off",
    };

    /// <summary>These options with <paramref name="seed"/> as the run's seed.</summary>
    public Options WithSeed(int seed) => ForReplay(new ReplayHeader { seed = seed, options = PlayShaping() }, RecordFile);

    /// <summary>These options with the play-shaping choices of a recorded run put back (the autoplay's input is in the recording).</summary>
    public Options ForReplay(ReplayHeader header) => ForReplay(header, null);

    /// <summary>
    /// Builds a whole new object, so a property left out here silently falls back to its default.
    /// WithSeed comes through here as well: a play-shaping choice missing from PlayShaping would be
    /// lost in an ordinary recorded run, not only in a replay. Choices that don't shape play come
    /// from this object, the others and the seed from the header.
    /// </summary>
    private Options ForReplay(ReplayHeader header, string? record)
    {
        // A name missing from the header reads the same as an empty value. A header without any
        // names therefore gives scene "game", shop All, advertisements on, no autoplay, no
        // development keys, and null for language, panel and freeze moment.
        string Get(string name) => header.options.TryGetValue(name, out string? v) ? v : "";
        return new Options
        {
            Headless = Headless, Frames = Frames, Seed = header.seed, Autoplay = Get("autoplay") == "true", ReportFile = ReportFile,
            DataDir = DataDir, Verbose = Verbose, WindowWidth = WindowWidth, WindowHeight = WindowHeight,
            Scene = Get("scene") is { Length: > 0 } scene ? scene : "game", Screenshot = Screenshot, Reference = Reference,
            UpdateReference = UpdateReference, FpsReport = FpsReport, Bench = Bench, Uncapped = Uncapped, Publisher = Publisher,
            Offline = Offline, Unpaced = Unpaced, Language = Enum.TryParse(Get("language"), out SystemLanguage l) ? l : null, Device = Device,
            WindowGiven = WindowGiven, ShowPanel = Get("show") is { Length: > 0 } show ? show : null, DevKeys = Get("devKeys") == "true",
            FreezeOn = Get("freezeOn") is { Length: > 0 } freeze ? freeze : null, ReplayFile = ReplayFile, AudioOut = AudioOut,
            RecordFile = record,
            Shop = ShopPolicies.Parse(Get("shop")) ?? ShopPolicy.All,
            Ads = Get("ads") != "off",
        };
    }

    /// <summary>Parses a line of game options; on failure returns null and the reason, as the command line says it.</summary>
    public static Options? Parse(IReadOnlyList<string> args, out string? error)
    {
        // The null writers keep the tree from printing, since the caller gets the reason through
        // the out parameter. From must receive this same tree's Game, because values are found by
        // option object and not by name.
        var tree = new CommandTree(TextWriter.Null, TextWriter.Null);
        var result = tree.Root.Parse(args);
        // Null means the line was accepted; only then are values read, so From never sees a line
        // with a known problem.
        error = OptionValues.FirstProblem(result);
        return error is null ? From(result, tree.Game) : null;
    }

    /// <summary>
    /// Does no checking of its own and relies on the option readers having refused bad text. A new
    /// option needs a line here, a place in GameOptions.All and a copy in the private ForReplay.
    /// </summary>
    public static Options From(ParseResult r, GameOptions o)
    {
        var device = r.GetValue(o.Device);
        var window = r.GetValue(o.Window);
        // A typed size wins over the device's shape, and 540 by 960 is the last resort. With
        // --device tablet --window 800x600 the window is 800 by 600 while Device stays tablet.
        var (w, h) = window ?? (device is { } kind ? DeviceDensity.WindowFor(kind) : (540, 960));
        return new Options
        {
            Headless = r.GetValue(o.Headless),
            Frames = r.GetValue(o.Frames),
            Seed = r.GetValue(o.Seed),
            Autoplay = r.GetValue(o.Autoplay),
            ReportFile = r.GetValue(o.Report),
            DataDir = r.GetValue(o.DataDir),
            Verbose = r.GetValue(o.Verbose),
            WindowWidth = w,
            WindowHeight = h,
            WindowGiven = window is not null,
            Scene = r.GetValue(o.Scene) ?? "game",
            Screenshot = r.GetValue(o.Screenshot),
            Reference = r.GetValue(o.Reference),
            UpdateReference = r.GetValue(o.UpdateReference),
            FpsReport = r.GetValue(o.FpsReport),
            Bench = r.GetValue(o.Bench),
            Uncapped = r.GetValue(o.Uncapped),
            Publisher = r.GetValue(o.Publisher),
            Offline = r.GetValue(o.Offline),
            Unpaced = r.GetValue(o.Unpaced),
            Language = r.GetValue(o.Language),
            Device = device,
            ShowPanel = r.GetValue(o.Show),
            DevKeys = r.GetValue(o.DevKeys),
            FreezeOn = r.GetValue(o.FreezeOn),
            Shop = ShopPolicies.Parse(r.GetValue(o.Shop)) ?? ShopPolicy.All,
            Ads = r.GetValue(o.Ads) != "off",
            RecordFile = r.GetValue(o.Record),
            ReplayFile = r.GetValue(o.Replay),
            AudioOut = r.GetValue(o.AudioOut),
        };
    }
}

/// <summary>The options of a game run: the root of the command tree.</summary>
public sealed class GameOptions
{
    /// <summary>
    /// ReadWindow answers null for text it does not accept, as do the other readers passed to
    /// OptionValues.One here.
    /// </summary>
    public readonly Option<(int Width, int Height)?> Window = OptionValues.One<(int, int)?>("--window", "WxH",
        "window size in pixels (default 540x960, or the device's shape)", "--window needs a size like 540x960", ReadWindow);
    public readonly Option<DeviceKind?> Device = OptionValues.One<DeviceKind?>("--device", "KIND",
        "the device the window stands for: \"phone\" (9:16), \"tall-phone\" (9:19.5) or \"tablet\" (3:4); without it the window's shape decides (headless: the screen imitated)",
        "--device must be phone, tall-phone or tablet", t => DeviceDensity.TryParse(t, out var kind) ? kind : null);
    public readonly Option<string?> Show = OptionValues.Word("--show", "PANEL",
        "development: open \"win\", \"fail\", \"settings\" or \"options\" 30 frames into the game scene (for screenshots)",
        "--show must be win, fail, settings or options", "win", "fail", "settings", "options");
    public readonly Option<bool> DevKeys = OptionValues.Flag("--dev-keys", "development keys: F9 wins the level, F10 fails it");
    /// <summary>
    /// The help, the message and the accepted words all draw on BossFreeze.Moments, so a moment
    /// added there shows up in all three.
    /// </summary>
    public readonly Option<string?> FreezeOn = OptionValues.Word("--freeze-on", "MOMENT",
        "development: stop the game's clock just after a boss moment (" + string.Join(", ", BossFreeze.Moments) + "), so the --screenshot at the end shows it",
        "--freeze-on must be one of " + string.Join(", ", BossFreeze.Moments), BossFreeze.Moments);
    /// <summary>
    /// Only game, gallery and ragdoll are accepted by name here; any other text, "fighters"
    /// included, must be known to TestSceneCatalog.Resolve. WindowRun.BuildScene opens the game for
    /// a name it has no branch for, so a new fixed name needs one there too.
    /// </summary>
    public readonly Option<string?> Scene = OptionValues.One<string>("--scene", "NAME",
        "open a scene directly: \"game\" (default), \"gallery\", \"ragdoll\" (a fighter falling as a ragdoll onto cubes), \"fighters\" (30 fighters aiming, 60 bullets, effects from the pools), " +
        "or \"test:NAME\", a scene the tests build (" + string.Join(", ", TestSceneCatalog.Names) + ")",
        "--scene must be game, gallery, ragdoll, fighters or test:NAME with NAME one of " + string.Join(", ", TestSceneCatalog.Names),
        t => t is "game" or "gallery" or "ragdoll" || TestSceneCatalog.Resolve(t) is not null ? t : null);
    public readonly Option<bool> Uncapped = OptionValues.Flag("--uncapped", "draw as fast as possible instead of at the game's frame rate");
    public readonly Option<string?> Screenshot = OptionValues.Text("--screenshot", "FILE",
        "save a PNG after --frames frames and quit (the game then steps exactly 1/60 s a frame, so frame N is always the same moment)",
        "--screenshot needs a file name");
    public readonly Option<string?> Reference = OptionValues.Text("--reference", "FILE",
        "with --screenshot: compare the frame with this small reference picture (a quarter of the window each side); exit code 3 when more than 1.5 % of its pixels differ by more than 24 in a channel",
        "--reference needs a file name");
    public readonly Option<bool> UpdateReference = OptionValues.Flag("--update-reference", "write the reference picture instead of comparing");
    public readonly Option<int?> Frames = OptionValues.Whole("--frames", "N", "number of frames to run (headless or screenshot)",
        "--frames needs a positive whole number", min: 1);
    public readonly Option<bool> FpsReport = OptionValues.Flag("--fps-report", "print median / 99th-percentile frame time and fps at the end");
    public readonly Option<string?> Bench = OptionValues.Word("--bench", "NAME",
        "measure drawing without a frame cap: \"gallery\", or \"cubes\" (1,125 cubes merged, then one draw call per cube; --frames each)",
        "--bench must be gallery or cubes", "gallery", "cubes");
    /// <summary>
    /// Program.MayOpenWindow looks for this exact word in the raw arguments before anything is
    /// parsed, so a change of spelling must be made there as well.
    /// </summary>
    public readonly Option<bool> Headless = OptionValues.Flag("--headless", "run the game without a window (fixed 1/60 s frames)");
    /// <summary>
    /// No minimum is passed, unlike for --frames.
    /// </summary>
    public readonly Option<int?> Seed = OptionValues.Whole("--seed", "S", "seed the shared random generator (reproducible run)", "--seed needs a whole number");
    public readonly Option<bool> Autoplay = OptionValues.Flag("--autoplay", "tap play on the first frame and play like a person");
    public readonly Option<string?> Shop = OptionValues.Word("--shop", "POLICY",
        "what the autoplay pays upgrades with: \"all\" (default: coins, or a rewarded advertisement when short), \"coins\", or \"none\" (only a free level)",
        "--shop must be all, coins or none", ShopPolicies.Names);
    /// <summary>
    /// From compares with "off" alone, so leaving the option out means on.
    /// </summary>
    public readonly Option<string?> Ads = OptionValues.Word("--ads", "on|off",
        "advertisements: \"on\" (default) or \"off\" (no advertisement is ever found)", "--ads must be on or off", "on", "off");
    public readonly Option<string?> Report = OptionValues.Text("--report", "FILE", "write the JSON run report to FILE (default: standard output)", "--report needs a file name");
    /// <summary>
    /// Validate returns null for an acceptable address, the reverse of what a reader returns, hence
    /// the swap in the lambda.
    /// </summary>
    public readonly Option<string?> Publisher = OptionValues.One<string>("--publisher", "URL",
        "use the publisher backend at URL (default: one started in this process on a free loopback port)",
        "--publisher needs an absolute http or https address without query, fragment or user name",
        t => Slidefire.Platform.PublisherServices.Validate(t) is null ? t : null);
    public readonly Option<bool> Offline = OptionValues.Flag("--offline",
        "every request fails as if there were no network, so the blocking network panels show (F2 in the window brings the network back, then RETRY goes on)");
    public readonly Option<bool> Unpaced = OptionValues.Flag("--unpaced",
        "headless: the start scene waits for the network's answers, not for the clock, so the run never sleeps (\"startupMs\" then counts no logo)");
    public readonly Option<string?> DataDir = OptionValues.Text("--data-dir", "DIR",
        "persistent data folder (default: the user's data folder for Slidefire, or the SLIDEFIRE_DATA_DIR environment variable)",
        "--data-dir needs a folder");
    /// <summary>
    /// Names and codes are understood only here. A recording stores the enum's own name, which
    /// ForReplay reads with Enum.TryParse, so "de" never reaches a header.
    /// </summary>
    public readonly Option<SystemLanguage?> Language = OptionValues.One<SystemLanguage?>("--language", "L",
        "interface language by name or code (\"German\", \"de\", \"tr\"); default: the SLIDEFIRE_LANGUAGE variable, else the system locale",
        "--language needs a language name or code, like German or de", LanguageCodes.Parse);
    public readonly Option<bool> Verbose = OptionValues.Flag("--verbose", "write the game's diagnostic lines to standard error");
    public readonly Option<string?> Record = OptionValues.Text("--record", "FILE",
        "record the run to FILE: seed, options, content version and every frame's input", "--record needs a file name");
    /// <summary>
    /// Program loads the recording before it chooses a data folder, and an unusable one ends the
    /// run with ReplayUnusable.
    /// </summary>
    public readonly Option<string?> Replay = OptionValues.Text("--replay", "FILE",
        "play a recorded run back (headless or in the window), checking its state every few seconds", "--replay needs a file name");
    public readonly Option<string?> AudioOut = OptionValues.Text("--audio-out", "FILE.wav",
        "write the game's sound mix to FILE.wav, and the vibration to FILE.vibration.wav (headless too)", "--audio-out needs a file name");

    /// <summary>Every game option, in the order the help lists them.</summary>
    public Option[] All => [Window, Device, Show, DevKeys, FreezeOn, Scene, Uncapped, Screenshot, Reference, UpdateReference, Frames,
        FpsReport, Bench, Headless, Seed, Autoplay, Shop, Ads, Report, Publisher, Offline, Unpaced, DataDir, Language, Verbose, Record, Replay, AudioOut];

    /// <summary>The options only a window run can honour, with how a problem names each.</summary>
    public (Option Option, Func<OptionResult, string?> Name)[] WindowOnly =>
    [
        (FpsReport, _ => "--fps-report"), (Uncapped, _ => "--uncapped"), (Screenshot, _ => "--screenshot"),
        (Scene, r => r.GetValueOrDefault<string?>() == "gallery" ? "--scene gallery" : null),
        (Bench, _ => "--bench"), (Window, _ => "--window"), (FreezeOn, _ => "--freeze-on"),
    ];

    /// <summary>
    /// Both sides must lie from 64 to 8192, limits included: "64x8192" gives (64, 8192), while
    /// "63x960" gives null.
    /// </summary>
    private static (int, int)? ReadWindow(string text)
    {
        // Exactly two parts are needed: "540X960" passes, "540" gives one part and "1x2x3" three.
        // "540x" does give two, but the empty second one fails to parse.
        var parts = text.Split('x', 'X');
        // NumberStyles.None takes digits only, so a sign, a space or a separator is refused, as in
        // "+540x960" or "540 x 960". A number too large for an int makes TryParse return false
        // instead of throwing.
        return parts.Length == 2 && int.TryParse(parts[0], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int w)
               && int.TryParse(parts[1], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int h)
               && w >= 64 && h >= 64 && w <= 8192 && h <= 8192
            ? (w, h) : null;
    }
}
