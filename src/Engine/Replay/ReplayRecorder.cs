namespace Slidefire.Engine;

/// <summary>
/// Records a run as it is played: every report of the host between frames, each frame's real
/// length, the web answers with their frames, and a state hash every <see cref="HashEvery"/>
/// frames. It starts before the first frame and can be written out at any moment, as often as
/// wanted (at the end of a --record run, or when a problem is logged: a bug report is a replay).
/// Recording costs a few bytes a frame and no garbage.
/// </summary>
public sealed class ReplayRecorder : IFeedListener, IWebRecorder
{
    public const int DefaultHashEvery = 180;

    /// <summary>A recording stops growing past this; what it holds can still be written.</summary>
    public const long MaxBytes = 64L * 1024 * 1024;

    private readonly ByteLog log = new();
    private readonly ReplayHeader header;
    private bool started;
    private bool fullSaid;
    private float lastDelta = float.NaN;

    public ReplayRecorder(ReplayHeader header)
    {
        this.header = header;
        HashEvery = header.hashEvery;
    }

    public int HashEvery { get; }

    /// <summary>Called with the header just before it is written, to add what was only known later.</summary>
    public Action<ReplayHeader>? BeforeSave { get; set; }

    public long Bytes => log.Length;

    /// <summary>Frames recorded so far.</summary>
    public int Frames { get; private set; }

    public bool IsFull => log.Length >= MaxBytes;

    /// <summary>
    /// Starts listening: the screen and focus as they are now go in the header, so a replay boots
    /// on the same screen. Call before the game boots.
    /// </summary>
    public void Start()
    {
        if (started) return;
        started = true;
        header.screen = [ScreenInfo.Width, ScreenInfo.Height, ScreenInfo.Dpi];
        var a = ScreenInfo.SafeArea;
        header.safeArea = a == new RectF(0, 0, ScreenInfo.Width, ScreenInfo.Height) ? null : [a.X, a.Y, a.Width, a.Height];
        header.focused = Device.HasFocus;
        FeedTap.Listener = this;
        WebRequests.Recorder = this;
    }

    /// <summary>Stops listening (what was recorded stays).</summary>
    public void Stop()
    {
        if (FeedTap.Listener == this) FeedTap.Listener = null;
        if (WebRequests.Recorder == this) WebRequests.Recorder = null;
    }

    public void OnFeed(in FeedEvent e)
    {
        if (Room()) Write(e);
    }

    private void Write(in FeedEvent e) => Replay.WriteFeed(log, e);

    private string? savePath;
    private int saveWatchFrom;
    private string saveReason = "";

    /// <summary>
    /// Writes the replay once the frame running now is done (a replay ends between two frames), or
    /// at once when no frame is running. A later call before then replaces the earlier one.
    /// </summary>
    public void SaveBetweenFrames(string path, int watchFrom, string reason)
    {
        if (!GameLoop.InFrame)
        {
            Save(path, watchFrom, reason);
            return;
        }
        savePath = path;
        saveWatchFrom = watchFrom;
        saveReason = reason;
    }

    /// <summary>Raised after a replay asked for with <see cref="SaveBetweenFrames"/> was written (or failed), with its path.</summary>
    public Action<string, bool>? Saved { get; set; }

    public void OnFrame(float realDelta)
    {
        if (savePath is { } due)
        {
            savePath = null;
            Saved?.Invoke(due, Save(due, saveWatchFrom, saveReason));
        }
        if (!Room()) return;
        int done = GameTime.FrameCount;
        if (done > 0 && done % HashEvery == 0)
        {
            log.Byte(Replay.HASH);
            log.Var((ulong)done);
            log.U64(StateHash.Compute());
        }
        if (BitConverter.SingleToInt32Bits(realDelta) == BitConverter.SingleToInt32Bits(lastDelta)) log.Byte(Replay.FRAME_SAME);
        else
        {
            log.Byte(Replay.FRAME_NEW);
            log.Float(realDelta);
            lastDelta = realDelta;
        }
        Frames++;
    }

    public void Answered(int sequence, string method, string url, int frame, WebResponse response)
    {
        if (Room()) Replay.WriteAnswer(log, sequence, method, url, frame, response);
    }

    private bool Room()
    {
        if (!IsFull) return true;
        if (!fullSaid)
        {
            fullSaid = true;
            EngineLog.Warning($"The replay of this run is full after {Frames} frames; later frames are not kept.");
        }
        return false;
    }

    /// <summary>
    /// The run so far as a replay file's bytes, ending with the state now. <paramref name="watchFrom"/>
    /// marks the frame worth watching from; <paramref name="reason"/> says why it was kept.
    /// </summary>
    public byte[] ToBytes(int watchFrom = 0, string reason = "")
    {
        BeforeSave?.Invoke(header);
        var end = new ByteLog();
        end.Byte(Replay.END);
        end.Var((ulong)GameTime.FrameCount);
        end.U64(StateHash.Compute());
        header.watchFrom = Math.Clamp(watchFrom, 0, Frames);
        header.reason = reason ?? "";
        return Replay.Pack(header, log, end);
    }

    /// <summary>Writes the replay atomically; false (with a log line) when it cannot be written.</summary>
    public bool Save(string path, int watchFrom = 0, string reason = "")
    {
        if (AtomicFile.WriteAllBytes(path, ToBytes(watchFrom, reason), out string? failure)) return true;
        EngineLog.Error($"The replay could not be written to \"{path}\": {failure}");
        return false;
    }

    /// <summary>The data folder's small files as they are now (logs and locks left out), for a header.</summary>
    public static Dictionary<string, string> SnapshotFolder(string folder, long maxFileBytes = 1024 * 1024)
    {
        var files = new Dictionary<string, string>(StringComparer.Ordinal);
        if (!Directory.Exists(folder)) return files;
        var names = Directory.GetFiles(folder);
        Array.Sort(names, StringComparer.Ordinal);
        foreach (string path in names)
        {
            string name = Path.GetFileName(path);
            if (name.EndsWith(".log", StringComparison.Ordinal) || name.EndsWith(".lock", StringComparison.Ordinal) ||
                name.EndsWith(AtomicFile.TemporarySuffix, StringComparison.Ordinal) || name.StartsWith('.')) continue;
            try
            {
                if (new FileInfo(path).Length > maxFileBytes) continue;
                files[name] = Convert.ToBase64String(File.ReadAllBytes(path));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                EngineLog.Warning($"\"{name}\" could not be kept in the replay: {e.Message}");
            }
        }
        return files;
    }
}
