/*
 * Checks that what the host reports (input, screen, focus, frame times) can be recorded to bytes
 * and played back to the same result. Record runs a Mover under the made-up reports of Host and
 * FrameTime and returns the file with the place the Mover ended. Play resets the engine, builds
 * the same Mover and lets a ReplayPlayer drive the frames, comparing state hashes on the way. Both
 * have to start first and then create the same objects in the same order. The remaining tests feed
 * a recorder by hand to check the file format itself.
 */
using System.Numerics;
using Slidefire.Engine;

namespace Engine.Tests.Replay;

using Input = Slidefire.Engine.Input;
using Replay = Slidefire.Engine.Replay;

/// <summary>Recording what the host reports and playing it back frame for frame.</summary>
public sealed class ReplayTests : IDisposable
{
    public ReplayTests() => EngineRuntime.Reset();

    // The recorded host changes the screen; the tests after these get the default one back.
    public void Dispose()
    {
        EngineRuntime.Reset();
        ScreenInfo.Reset();
    }

    /// <summary>Moves by every kind of input it can read, rolls the shared dice, and follows the screen and the focus.</summary>
    private sealed class Mover : Behaviour
    {
        public bool Focused = true;

        protected internal override void OnFrame()
        {
            var step = Vector3.Zero;
            // W is read as held and S as pressed in this frame. Host presses and releases S within
            // frame 50, so only the second kind of question can see it.
            if (Input.IsKeyHeld(Key.W)) step.Z += 1f;
            if (Input.IsKeyDown(Key.S)) step.Z -= 3f;
            if (Input.IsPadHeld(PadButton.DpadLeft)) step.X -= 1f;
            step.X += Input.PadStick.X;
            if (Input.TouchCount > 0) step.Y += Input.GetTouch(0).Position.X * 0.001f;
            if (Input.IsMouseHeld(1)) step.Y -= 0.5f;
            // Frame time, focus and screen width all scale the step, so a mistake in playing back
            // one of them shows in the final position.
            step *= GameTime.Delta * (Focused ? 1f : 0.25f) * (ScreenInfo.Width / 1000f);
            // The small random push draws from the shared dice on each frame, which makes the
            // position depend on the seed and on the number of draws so far.
            Transform.LocalPosition += step + new Vector3(GameRandom.Range(0f, 0.01f), 0f, 0f);
        }

        protected internal override void OnFocusChanged(bool focused) => Focused = focused;
    }

    /// <summary>A host that reports something different on many frames, with uneven frame times.</summary>
    private static void Host(int frame)
    {
        if (frame == 5) InputFeed.SetKey(Key.W, true);
        if (frame == 40) InputFeed.SetKey(Key.W, false);
        // Both reports fall between two frames, so playback has to keep the order of reports
        // within a frame and not just the last state.
        if (frame == 50) { InputFeed.SetKey(Key.S, true); InputFeed.SetKey(Key.S, false); }
        if (frame == 60) InputFeed.SetPadButton(PadButton.DpadLeft, true);
        if (frame == 90) InputFeed.SetPadButton(PadButton.DpadLeft, false);
        // The stick reports a new value on each of the frames 101 to 139, where the other reports
        // are single events.
        if (frame is > 100 and < 140) InputFeed.SetPadStick(new Vector2(MathF.Sin(frame * 0.1f), 0f));
        if (frame == 150) InputFeed.TouchDown(3, new Vector2(400, 300));
        if (frame == 160) InputFeed.TouchMove(3, new Vector2(420, 330));
        if (frame == 170) InputFeed.TouchUp(3, new Vector2(430, 340));
        if (frame == 180) InputFeed.SetMouse(new Vector2(10, 20), leftDown: true);
        if (frame == 185) InputFeed.SetMouseButton(1, true);
        if (frame == 195) InputFeed.ReleaseAll();
        if (frame == 200) ScreenInfo.SetSize(800, 1200, 320f);
        if (frame == 210) ScreenInfo.SetSafeArea(new RectF(0, 40, 800, 1100));
        if (frame == 220) Slidefire.Engine.Device.SetFocus(false);
        if (frame == 240) Slidefire.Engine.Device.SetFocus(true);
        // W goes down again after ReleaseAll and stays down to the end of a 300-frame run, so the
        // last stretch depends on input too.
        if (frame == 250) InputFeed.SetKey(Key.W, true);
    }

    /// <summary>
    /// Every seventh frame takes 1/30 s, the others 1/60 s plus 0, 0.0007 or 0.0014. Frame 100, for
    /// example, has 100 % 3 = 1 and so 1/60 + 0.0007.
    /// </summary>
    private static float FrameTime(int frame) => frame % 7 == 0 ? 1f / 30f : 1f / 60f + frame % 3 * 0.0007f;

    private static (byte[] File, Vector3 End) Record(int frames)
    {
        GameRandom.Seed(5);
        // The seed in the header must match the one given to GameRandom, since playback takes its
        // seed from the header.
        var header = new ReplayHeader { seed = 5, hashEvery = 30 };
        var recorder = new ReplayRecorder(header);
        recorder.Start();
        var mover = new SceneObject("Mover").Add<Mover>();
        for (int f = 0; f < frames; f++)
        {
            // Reports come before the frame they belong to, as the frame reads the input they
            // leave behind.
            Host(f);
            GameLoop.RunFrame(FrameTime(f));
        }
        recorder.Stop();
        return (recorder.ToBytes(), mover.Transform.LocalPosition);
    }

    private static (ReplayPlayer Player, Vector3 End) Play(Replay replay)
    {
        EngineRuntime.Reset();
        var player = new ReplayPlayer(replay);
        player.Start();
        var mover = new SceneObject("Mover").Add<Mover>();
        // Step returns false once the recorded frames have run out.
        while (player.Step()) { }
        player.Stop();
        return (player, mover.Transform.LocalPosition);
    }

    [Fact]
    public void A_recorded_run_plays_back_to_the_same_place_and_state()
    {
        var (file, end) = Record(300);
        var replay = Replay.Parse(file, out string? problem);
        Assert.True(replay is not null, problem);
        Assert.Equal(300, replay.FrameCount);

        var (player, replayedEnd) = Play(replay);

        Assert.Null(player.Divergence);
        // 300 frames with a hash every 30 give 10 checks. Without this count, a player that
        // compared nothing would pass as well.
        Assert.Equal(10, player.HashesChecked);
        Assert.Equal(end, replayedEnd);
        // Two runs in which nothing moved would be equal too, so the end must differ from the
        // start.
        Assert.NotEqual(Vector3.Zero, end);
    }

    [Theory]
    [InlineData("seed")]
    [InlineData("input")]
    [InlineData("frame time")]
    public void A_run_that_goes_another_way_is_caught(string change)
    {
        var (file, _) = Record(300);
        var replay = Replay.Parse(file, out _)!;
        switch (change)
        {
            case "seed": replay.Header.seed = 6; break;
            // EventStarts holds the index of each frame's first report in Events. With index 0
            // gone, later starts move down by one, while frames that started at 0 stay there.
            case "input": replay.Events.RemoveAt(0); break;
            case "frame time": replay.Deltas[100] *= 2f; break;
        }
        // Removing a report shifts every frame's reports; keep the frames' starts in range.
        if (change == "input") for (int i = 1; i < replay.EventStarts.Count; i++) replay.EventStarts[i] = Math.Max(0, replay.EventStarts[i] - 1);

        var (player, _) = Play(replay);

        Assert.NotNull(player.Divergence);
        // A wrong turn is noticed at a hash check, so the frame reported lies after the start of
        // the run.
        Assert.True(player.DivergedAt > 0);
    }

    /// <summary>
    /// The list mixes negative and plain ids, both button states, and very large, very small and
    /// negative numbers, so that each kind of report goes through writing and reading with values
    /// that are easy to lose.
    /// </summary>
    public static TheoryData<FeedEvent> Reports() =>
    [
        new FeedEvent(FeedKind.MousePosition, X: 12.5f, Y: -3f),
        new FeedEvent(FeedKind.MouseButton, 2, true),
        new FeedEvent(FeedKind.Key, (int)Key.F12, true),
        new FeedEvent(FeedKind.Key, (int)Key.A, false),
        new FeedEvent(FeedKind.TouchDown, -1, true, 1e6f, 0.001f),
        new FeedEvent(FeedKind.TouchUp, 9),
        new FeedEvent(FeedKind.TouchUpAt, 4, false, 5f, 6f),
        new FeedEvent(FeedKind.CancelTouches),
        new FeedEvent(FeedKind.ReleaseAll),
        new FeedEvent(FeedKind.Screen, X: 1080, Y: 2340, Z: 411.5f),
        new FeedEvent(FeedKind.SafeArea, X: 0, Y: 80, Z: 1080, W: 2200),
        new FeedEvent(FeedKind.NoSafeArea),
        new FeedEvent(FeedKind.Focus, Down: false),
        new FeedEvent(FeedKind.PadButton, (int)PadButton.Start, true),
        new FeedEvent(FeedKind.PadStick, X: -1f, Y: 0.5f),
    ];

    [Theory]
    [MemberData(nameof(Reports))]
    public void Every_kind_of_report_comes_back_as_it_was_written(FeedEvent report)
    {
        var recorder = new ReplayRecorder(new ReplayHeader { seed = 1 });
        recorder.Start();
        recorder.OnFeed(report);
        // OnFrame closes the frame. The report handed in before it then belongs to frame 0, which
        // is where it is looked up.
        recorder.OnFrame(1f / 60f);
        var replay = Replay.Parse(recorder.ToBytes(), out string? problem);
        Assert.True(replay is not null, problem);
        Assert.Equal([report], replay.EventsOf(0).ToArray());
    }

    [Fact]
    public void A_steady_headless_frame_with_nothing_reported_costs_one_byte()
    {
        var recorder = new ReplayRecorder(new ReplayHeader { seed = 1 });
        recorder.Start();
        recorder.OnFrame(1f / 60f);
        // The first frame is left out of the count, so what it costs on its own does not matter;
        // the 100 repeats must add exactly 100 bytes.
        long first = recorder.Bytes;
        for (int i = 0; i < 100; i++) recorder.OnFrame(1f / 60f);
        Assert.Equal(first + 100, recorder.Bytes);
    }

    [Theory]
    [InlineData("empty", "not a Slidefire replay")]
    [InlineData("other magic", "not a Slidefire replay")]
    [InlineData("other format", "format 9")]
    [InlineData("cut short", "damaged")]
    public void A_file_that_is_no_replay_we_can_play_says_why(string damage, string said)
    {
        var recorder = new ReplayRecorder(new ReplayHeader { seed = 1 });
        recorder.Start();
        for (int i = 0; i < 50; i++)
        {
            InputFeed.SetKey(Key.W, i % 2 == 0);
            recorder.OnFrame(1f / 60f);
        }
        recorder.Stop();
        byte[] good = recorder.ToBytes();
        // The first 8 bytes are the magic and the next one is the format number. The replacement
        // magic is 8 bytes long as well, so each case spoils one thing; half a file keeps both and
        // fails further in.
        byte[] bad = damage switch
        {
            "empty" => [],
            "other magic" => [.. "NOTAREPL"u8, .. good[8..]],
            "other format" => [.. good[..8], 9, .. good[9..]],
            _ => good[..(good.Length / 2)],
        };
        Assert.Null(Replay.Parse(bad, out string? problem));
        Assert.Contains(said, problem);
    }
}
