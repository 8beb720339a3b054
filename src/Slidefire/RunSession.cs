using Slidefire.Engine;
using Slidefire.Autoplay;

namespace Slidefire.App;

/// <summary>
/// What a run of the game keeps besides the game: its recording (for --record, and for the bug
/// reports kept when a problem is logged), the recording it plays back (--replay), and the render
/// of its sound (--audio-out).
/// </summary>
public sealed class RunSession : IDisposable
{
    private RunSession(Options options) => Options = options;

    /// <summary>The options in force: with --replay, the recorded run's own play-shaping choices.</summary>
    public Options Options { get; private set; }

    public ReplayRecorder? Recorder { get; private set; }
    public ReplayPlayer? Player { get; private set; }
    public SoundMixer? Mixer { get; private set; }
    public BugReports? BugReports { get; private set; }

    /// <summary>The recording named by --replay; null with the reason when it cannot be played.</summary>
    public static Replay? LoadReplay(string path, out string? problem)
    {
        var replay = Replay.Load(path, out problem);
        return replay is not null && RunRecording.SameContent(replay, out problem) ? replay : null;
    }

    /// <summary>
    /// Sets the run up in its data folder, before the publisher services open: the recorded files
    /// of a replay go in first; a run that records notes the files as they are. The window always
    /// records (a bug report is a replay), a headless run only with --record.
    /// </summary>
    public static RunSession Open(Options options, Replay? replay)
    {
        var session = new RunSession(options);
        if (replay is not null)
        {
            session.Options = options.ForReplay(replay.Header);
            session.Player = RunRecording.NewPlayer(replay);
        }
        else if (options.Bench is null && (options.RecordFile is not null || !options.Headless))
        {
            // A recording needs a seed: a run given none draws one, so it can be played again.
            int seed = options.Seed ?? Random.Shared.Next(1, int.MaxValue);
            session.Options = options.WithSeed(seed);
            session.Recorder = RunRecording.NewRecorder(seed, session.Options.PlayShaping(), options.Headless ? "headless" : "window");
            session.BugReports = new BugReports(session.Recorder);
        }
        if (options.AudioOut is { } wav) session.OpenMix(wav);
        return session;
    }

    private void OpenMix(string path)
    {
        var sound = WaveWriter.Create(path, SoundMixer.SampleRate);
        if (sound is null) return;
        var vibration = WaveWriter.Create(VibrationPath(path), SoundMixer.SampleRate);
        Mixer = new SoundMixer(sound, vibration);
        Mixer.Attach();
    }

    /// <summary>Where the vibration track of a mix goes: "run.wav" has "run.vibration.wav" beside it.</summary>
    public static string VibrationPath(string wav) =>
        Path.Combine(Path.GetDirectoryName(wav) ?? "", Path.GetFileNameWithoutExtension(wav) + ".vibration.wav");

    /// <summary>
    /// After the run: writes the --record file, and says how a replay went. The exit code for it,
    /// or <paramref name="exitCode"/> when there is nothing to add.
    /// </summary>
    public int Finish(int exitCode)
    {
        Mixer?.Dispose();
        Mixer = null;
        if (Options.RecordFile is { } file && Recorder is not null)
        {
            Recorder.Stop();
            if (!Recorder.Save(file))
            {
                Console.Error.WriteLine($"Slidefire: the recording could not be written to \"{file}\"; see the log.");
                if (exitCode == 0) exitCode = 1;
            }
        }
        if (Player is not { } player) return exitCode;
        player.Stop();
        if (player.Divergence is { } what)
        {
            Console.Error.WriteLine($"Slidefire: the replay diverged at frame {player.DivergedAt}: {what}");
            return ExitCodes.ReplayDiverged;
        }
        Console.Error.WriteLine(player.IsDone
            ? $"Slidefire: the replay matched its recording: {player.Played} frames, {player.HashesChecked} state checks"
            : $"Slidefire: the replay was left after {player.Played} of {player.Replay.FrameCount} frames; it matched so far ({player.HashesChecked} state checks)");
        return exitCode;
    }

    public void Dispose()
    {
        Mixer?.Dispose();
        BugReports?.Dispose();
        Recorder?.Stop();
        Player?.Stop();
    }
}
