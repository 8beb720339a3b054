using System.Globalization;

namespace Slidefire.Engine;

/// <summary>
/// A bug report is a replay: when an error or an exception is logged in play, the run recorded
/// so far is written to "replays" in the data folder, marked to be watched from a few minutes
/// before the problem. At most one report per <see cref="MinSecondsApart"/> seconds of play, and
/// only the newest <see cref="Kept"/> files stay, so a run that keeps failing cannot fill the disk.
/// </summary>
public sealed class BugReports : IDisposable
{
    public const string FOLDER = "replays";
    public const string PREFIX = "bug-";
    public const string EXTENSION = ".replay";
    public const float WatchSecondsBefore = 180f;
    public const float MinSecondsApart = 60f;
    public const int Kept = 5;

    private readonly ReplayRecorder recorder;
    private readonly Action<string> onProblem;
    private float lastAt = float.NegativeInfinity;

    public BugReports(ReplayRecorder recorder)
    {
        this.recorder = recorder;
        onProblem = OnProblem;
        recorder.Saved = (path, ok) =>
        {
            if (!ok) return;
            Written++;
            LastPath = path;
            EngineLog.Info($"A replay of the problem was kept: \"{path}\"");
            Prune();
        };
        EngineLog.ProblemLogged += onProblem;
    }

    /// <summary>Reports written in this run.</summary>
    public int Written { get; private set; }

    public string? LastPath { get; private set; }

    public static string Folder => Path.Combine(DataFolder.Path, FOLDER);

    private void OnProblem(string line)
    {
        float now = GameTime.UnscaledNow;
        if (now - lastAt < MinSecondsApart) return;
        lastAt = now;
        int frame = GameTime.FrameCount;
        int watchFrom = Math.Max(0, frame - (int)(WatchSecondsBefore * 60f));
        // Named by the moment, so the newest sort last and a later run never writes over an earlier one.
        string name = PREFIX + DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture) + "-f" + frame.ToString(CultureInfo.InvariantCulture) + EXTENSION;
        try { Directory.CreateDirectory(Folder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Said once through the sink only: an error line here would report itself.
            EngineLog.Warning($"No replay of the problem could be kept: {e.Message}");
            return;
        }
        recorder.SaveBetweenFrames(Path.Combine(Folder, name), watchFrom, line.Length > 500 ? line[..500] : line);
    }

    private static void Prune()
    {
        try
        {
            var files = Directory.GetFiles(Folder, PREFIX + "*" + EXTENSION);
            Array.Sort(files, StringComparer.Ordinal);
            for (int i = 0; i < files.Length - Kept; i++) File.Delete(files[i]);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning($"Old problem replays could not be cleared away: {e.Message}");
        }
    }

    public void Dispose()
    {
        EngineLog.ProblemLogged -= onProblem;
        recorder.Saved = null;
    }
}
