namespace Slidefire.Engine;

/// <summary>
/// Plays a recorded run back: before each frame it reports what the host reported then, runs the
/// frame for the recorded real length, answers every web request from the recording on its
/// recorded frame (nothing is sent), and compares the state hash wherever the recording took
/// one. The first difference is kept as <see cref="Divergence"/>: from there on the run is not the
/// recorded one. The window host and the headless driver both step it, one frame at a time.
/// </summary>
public sealed class ReplayPlayer : IFeedListener, IWebPlayback
{
    private readonly Replay replay;
    private int next;

    public ReplayPlayer(Replay replay) => this.replay = replay;

    public Replay Replay => replay;

    /// <summary>Frames played so far.</summary>
    public int Played => next;

    public bool IsDone => next >= replay.FrameCount;

    /// <summary>Hashes compared so far (the end state included once it was reached).</summary>
    public int HashesChecked { get; private set; }

    /// <summary>What went differently first, or null while the run follows its recording.</summary>
    public string? Divergence { get; private set; }

    /// <summary>The frame of the first difference; -1 while there is none.</summary>
    public int DivergedAt { get; private set; } = -1;

    /// <summary>
    /// Takes over input and the network for the replay: the recorded screen and focus, the recorded
    /// seed. Call before the game boots. The caller has put the recorded files in the data folder and applied the recorded options.
    /// </summary>
    public void Start()
    {
        var h = replay.Header;
        if (h.screen.Length == 3) ScreenInfo.SetSize((int)h.screen[0], (int)h.screen[1], h.screen[2]);
        ScreenInfo.SetSafeArea(h.safeArea is { Length: 4 } a ? new RectF(a[0], a[1], a[2], a[3]) : null);
        Device.SetFocus(h.focused);
        GameRandom.Seed(h.seed);
        WebRequests.Pacing = null;
        WebRequests.Playback = this;
        FeedTap.Listener = this;
    }

    public void Stop()
    {
        if (FeedTap.Listener == this) FeedTap.Listener = null;
        if (WebRequests.Playback == this) WebRequests.Playback = null;
    }

    /// <summary>Writes the recorded data files into <paramref name="folder"/> (an existing file of the same name is replaced).</summary>
    public void RestoreFiles(string folder)
    {
        Directory.CreateDirectory(folder);
        foreach (var (name, base64) in replay.Header.files)
        {
            // A name from the file must stay a plain name inside the folder.
            if (name.Length == 0 || name != Path.GetFileName(name) || name is "." or "..")
            {
                EngineLog.Warning($"The replay names a data file \"{name}\" outside its folder; it is left out.");
                continue;
            }
            byte[] bytes;
            try { bytes = Convert.FromBase64String(base64); }
            catch (FormatException)
            {
                EngineLog.Warning($"The replay's copy of \"{name}\" is damaged; it is left out.");
                continue;
            }
            if (!AtomicFile.WriteAllBytes(Path.Combine(folder, name), bytes, out string? failure))
                EngineLog.Error($"The replay's \"{name}\" could not be written: {failure}");
        }
    }

    /// <summary>
    /// Reports the next frame's input and gives its real length; false when the recording is over.
    /// The caller then runs the frame (<see cref="GameLoop.RunFrame"/>) with that length.
    /// </summary>
    public bool TryNextFrame(out float realDelta)
    {
        if (IsDone)
        {
            realDelta = 0f;
            return false;
        }
        foreach (ref readonly var e in replay.EventsOf(next)) FeedTap.Apply(e);
        realDelta = replay.DeltaOf(next);
        next++;
        return true;
    }

    /// <summary>Plays the next frame headless; false when the recording is over.</summary>
    public bool Step()
    {
        if (!TryNextFrame(out float delta)) return false;
        GameLoop.RunFrame(delta);
        if (IsDone) CheckEnd();
        return true;
    }

    /// <summary>Compares the end state once the last frame has run (the window host calls it; <see cref="Step"/> does by itself).</summary>
    public void CheckEnd()
    {
        if (replay.EndFrame != GameTime.FrameCount || Divergence is not null) return;
        HashesChecked++;
        ulong now = StateHash.Compute();
        if (now != replay.EndHash) Diverge(GameTime.FrameCount, $"the end state differs (hash {now:x16}, recorded {replay.EndHash:x16})");
    }

    public void OnFeed(in FeedEvent e) { }

    public void OnFrame(float realDelta)
    {
        int done = GameTime.FrameCount;
        if (Divergence is not null || !replay.Hashes.TryGetValue(done, out ulong recorded)) return;
        HashesChecked++;
        ulong now = StateHash.Compute();
        if (now != recorded) Diverge(done, $"the state after frame {done} differs (hash {now:x16}, recorded {recorded:x16})");
    }

    public bool TryAnswer(int sequence, string method, string url, out int frame, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out WebResponse? response)
    {
        if (replay.Answers.TryGetValue(sequence, out var answer) && answer.Method == method && answer.Url == url)
        {
            frame = answer.Frame;
            response = answer.Response;
            return true;
        }
        Diverge(GameTime.FrameCount, answer is null
            ? $"web request {sequence} ({method} {url}) was never answered in the recording"
            : $"web request {sequence} went to {method} {url}, in the recording to {answer.Method} {answer.Url}");
        frame = 0;
        response = null;
        return false;
    }

    private void Diverge(int frame, string what)
    {
        if (Divergence is not null) return;
        Divergence = what;
        DivergedAt = frame;
        EngineLog.Error("Replay diverged: " + what);
    }
}
