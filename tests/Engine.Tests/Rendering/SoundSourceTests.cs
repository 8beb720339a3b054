/*
 * Checks how a SoundSource keeps its own play time and which requests it leaves in the static
 * SoundEvents queue. No host empties the queue here, so the tests dequeue the requests themselves,
 * in the order they were made.
 */
using Slidefire.Engine;

namespace Engine.Tests.Rendering;

public class SoundSourceTests
{
    private readonly HeadlessDriver driver = new(0.1f);

    public SoundSourceTests() => EngineRuntime.Reset();

    /// <summary>
    /// The object is inactive while the source is set up, so the clip and PlayOnCreate are in place
    /// when SetActive(true) lets it start.
    /// </summary>
    private static SoundSource MakeSource(float seconds, bool playOnCreate = false)
    {
        var obj = new SceneObject("Gun");
        obj.SetActive(false);
        var s = obj.Add<SoundSource>();
        s.Clip = AudioClip.Tone("shot", 440f, seconds, sampleRate: 1000);
        s.PlayOnCreate = playOnCreate;
        obj.SetActive(true);
        return s;
    }

    [Fact]
    public void A_played_clip_advances_in_real_time_times_pitch_and_stops_at_its_end()
    {
        var s = MakeSource(0.5f);
        s.Pitch = 2f;
        GameTime.Scale = 0f; // sound ignores the pause

        s.Play();
        driver.Step(2);
        Assert.True(s.IsPlaying);
        // Two steps of 0.1 s at pitch 2 give 0.4 s; the third would reach 0.6 s, past the end at
        // 0.5 s.
        Assert.Equal(0.4f, s.Time, 3);

        driver.Step(1);
        Assert.False(s.IsPlaying);
        Assert.True(SoundEvents.TryDequeue(out var e));
        Assert.Equal(SoundEventKind.Play, e.Kind);
        Assert.Same(s, e.Source);
    }

    [Fact]
    public void A_looping_clip_wraps_and_disabling_the_object_stops_it()
    {
        var s = MakeSource(0.25f, playOnCreate: true);
        s.Loop = true;
        Assert.True(s.IsPlaying);

        driver.Step(3);
        Assert.True(s.IsPlaying);
        // 0.3 s played in a 0.25 s clip leaves 0.05 s after the wrap.
        Assert.Equal(0.05f, s.Time, 3);

        s.Owner.SetActive(false);
        Assert.False(s.IsPlaying);
        Assert.True(SoundEvents.TryDequeue(out var play));
        Assert.True(SoundEvents.TryDequeue(out var stop));
        Assert.Equal((SoundEventKind.Play, SoundEventKind.Stop), (play.Kind, stop.Kind));
    }

    [Fact]
    public void Without_a_host_the_request_queue_keeps_only_the_newest_requests()
    {
        var s = MakeSource(1f);
        for (int i = 0; i < SoundEvents.Capacity + 10; i++) s.PlayOneShot(s.Clip!);

        Assert.Equal(SoundEvents.Capacity, SoundEvents.Count);
        Assert.Equal(10, SoundEvents.Dropped);
    }

    [Fact]
    public void Clip_length_comes_from_its_frames_and_rate()
    {
        // The array counts samples, not frames: 88200 / 2 channels = 44100 frames, and at 22050 a
        // second that is 2 s.
        var stereo = new AudioClip("s", new float[44100 * 2], channels: 2, sampleRate: 22050);
        Assert.Equal(2f, stereo.Length, 4);
        Assert.Equal(0f, new AudioClip("e", Array.Empty<float>(), 1, 8000).Length);
    }
}
