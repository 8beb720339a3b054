/*
 * Plays generated tones through a SoundMixer that writes to memory, then checks the samples read
 * back for onset, length, loudness and silence. Each test builds a Mix, starts a source, steps
 * frames of 1/60 s and calls Close, which yields the sound and vibration tracks. Expected
 * positions are frame counts turned into sample indexes, so all timing rests on RATE.
 */
using Slidefire.Engine;

namespace Engine.Tests.Audio;

/// <summary>The software mix: a sound starts in the file at the moment of its frame, as loud and as fast as its source says.</summary>
public sealed class SoundMixerTests
{
    private const int RATE = SoundMixer.SampleRate;

    /// <summary>
    /// xUnit builds a new instance for each test case, so every case starts from a reset engine.
    /// </summary>
    public SoundMixerTests() => EngineRuntime.Reset();

    private sealed class Mix : IDisposable
    {
        private readonly MemoryStream sound = new(), vibration = new();
        public readonly SoundMixer Mixer;

        public Mix()
        {
            Mixer = new SoundMixer(new WaveWriter(sound, RATE, ownsStream: false), new WaveWriter(vibration, RATE, ownsStream: false));
            Mixer.Attach();
        }

        public void Frames(int n)
        {
            for (int i = 0; i < n; i++)
            {
                // The game frame runs first, so EndFrame closes a frame whose sources have already
                // been updated.
                GameLoop.RunFrame(1f / 60f);
                Mixer.EndFrame();
            }
        }

        public (float[] Sound, float[] Vibration) Close()
        {
            // The mixer is disposed before the bytes are read; the streams outlive it because the
            // writers do not own them.
            Mixer.Dispose();
            return (WaveFile.Read("sound", sound.ToArray())!.Samples, WaveFile.Read("vibration", vibration.ToArray())!.Samples);
        }

        public void Dispose()
        {
            sound.Dispose();
            vibration.Dispose();
        }
    }

    private static SoundSource Source(AudioClip clip, float volume = 1f, float pitch = 1f)
    {
        // With PlayOnCreate off, the tone starts only at the test's own Play call, which fixes the
        // expected onset.
        var source = new SceneObject("Speaker").Add(new SoundSource { Clip = clip, PlayOnCreate = false, Volume = volume });
        source.Pitch = pitch;
        return source;
    }

    private static int FirstAbove(float[] samples, float level, int from = 0)
    {
        for (int i = from; i < samples.Length; i++) if (MathF.Abs(samples[i]) > level) return i;
        // No sample above the level gives -1, which falls below the ranges the tests assert, so a
        // silent track fails.
        return -1;
    }

    private static int LastAbove(float[] samples, float level)
    {
        for (int i = samples.Length - 1; i >= 0; i--) if (MathF.Abs(samples[i]) > level) return i;
        return -1;
    }

    [Theory]
    [InlineData(1f, 0.25f)]
    [InlineData(2f, 0.125f)]
    [InlineData(0.5f, 0.5f)]
    public void A_sound_sets_in_at_its_frame_and_lasts_as_its_pitch_says(float pitch, float seconds)
    {
        using var mix = new Mix();
        var tone = AudioClip.Tone("Tone", 440f, 0.25f, RATE, volume: 0.8f);
        var source = Source(tone, pitch: pitch);
        mix.Frames(30);
        source.Play();
        mix.Frames(60);
        var (sound, _) = mix.Close();

        // 30 frames are half a second, so the onset is due at RATE / 2, with 2 ms of slack.
        int start = (int)Math.Round(30 / 60.0 * RATE);
        int heard = FirstAbove(sound, 0.01f);
        Assert.InRange(heard, start, start + RATE / 1000 * 2);
        // Pitch divides the length: 0.25 s at pitch 2 lasts 0.125 s.
        Assert.InRange(LastAbove(sound, 0.01f) - heard, seconds * RATE * 0.9, seconds * RATE * 1.01);
    }

    [Theory]
    [InlineData(1f, 1f, 0.8f)]
    [InlineData(0.5f, 1f, 0.4f)]
    [InlineData(1f, 0f, 0f)]
    public void The_source_and_the_listener_set_how_loud_it_is(float sourceVolume, float listener, float loudest)
    {
        using var mix = new Mix();
        AudioSettings.Volume = listener;
        var source = Source(AudioClip.Tone("Tone", 440f, 0.2f, RATE, volume: 0.8f), sourceVolume);
        source.Play();
        mix.Frames(30);
        var (sound, _) = mix.Close();

        float peak = 0f;
        foreach (float s in sound) peak = MathF.Max(peak, MathF.Abs(s));
        // The peak is the product of tone, source and listener volumes: 0.8 * 0.5 * 1 = 0.4.
        Assert.Equal(loudest, peak, 0.01f);
    }

    [Fact]
    public void A_stopped_source_falls_silent_and_a_buzz_is_heard_on_its_own_track()
    {
        using var mix = new Mix();
        // The tone outlasts the 42 frames run (0.7 s), so only Stop can end it early.
        var source = Source(AudioClip.Tone("Long", 300f, 2f, RATE));
        source.Play();
        mix.Frames(12);
        source.Stop();
        Vibration.Buzz(0.1f);
        mix.Frames(30);
        var (sound, vibration) = mix.Close();

        int stop = (int)Math.Round(12 / 60.0 * RATE);
        Assert.InRange(LastAbove(sound, 1e-4f), stop - RATE / 100, stop);
        int buzz = FirstAbove(vibration, 0.01f);
        Assert.InRange(buzz, stop - 10, stop + 10);
        Assert.InRange(LastAbove(vibration, 0.01f) - buzz, RATE / 10 - RATE / 100, RATE / 10);
        Assert.Equal(1, mix.Mixer.Buzzes);
    }
}
