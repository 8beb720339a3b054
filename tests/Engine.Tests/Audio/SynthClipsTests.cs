/*
 * Checks the synthesized sound clips from three sides: the samples themselves, their relative
 * lengths, and the shared clips reached by enum value or by name. The constructor resets the
 * engine before each case, so no clip handed out earlier carries over.
 */
using Slidefire.Engine;

namespace Engine.Tests.Audio;

public sealed class SynthClipsTests
{
    public SynthClipsTests() => EngineRuntime.Reset();

    [Theory]
    [InlineData(SynthSound.GunShot)]
    [InlineData(SynthSound.EnemyShot)]
    [InlineData(SynthSound.BossShot)]
    [InlineData(SynthSound.Pickup)]
    [InlineData(SynthSound.Coin)]
    [InlineData(SynthSound.Hit)]
    public void Clips_are_short_audible_and_start_and_end_silent(SynthSound sound)
    {
        var clip = SynthClips.ToClip(sound);
        float[] pcm = clip.Samples;

        Assert.Equal(sound.ToString(), clip.Name);
        Assert.Equal(SynthClips.DurationOf(sound), clip.Length, 3);
        // Bounds the sample count between a twentieth and half of a second's worth of samples.
        Assert.InRange(pcm.Length, SynthClips.SampleRate / 20, SynthClips.SampleRate / 2);
        Assert.Equal(0f, pcm[0]);
        Assert.InRange(pcm[^1], -0.01f, 0.01f);
        float peak = 0f;
        foreach (float s in pcm) peak = MathF.Max(peak, MathF.Abs(s));
        Assert.InRange(peak, 0.25f, 1f);
        // Making the sound a second time must give equal samples, so synthesis may not depend on
        // unseeded randomness or on earlier calls.
        Assert.Equal(pcm, SynthClips.Make(sound));
    }

    [Fact]
    public void The_boss_shot_is_the_longest_and_the_player_shot_the_shortest()
    {
        // Fire rate is high: the player's shot must be short enough not to smear into a hum.
        Assert.True(SynthClips.DurationOf(SynthSound.GunShot) < SynthClips.DurationOf(SynthSound.EnemyShot));
        Assert.True(SynthClips.DurationOf(SynthSound.BossShot) > SynthClips.DurationOf(SynthSound.EnemyShot));
    }

    [Fact]
    public void Shared_clips_are_made_once_and_found_by_their_name()
    {
        var coin = SynthClips.Get(SynthSound.Coin);
        Assert.Same(coin, SynthClips.Get(SynthSound.Coin));
        Assert.Same(coin, SynthClips.Find("Coin"));
        Assert.Same(SynthClips.Get(SynthSound.BossShot), SynthClips.Find("BossShot"));
    }

    /// <summary>
    /// Names match exactly and by case. "3" and "-1" are here because Enum.TryParse accepts numeric
    /// text, so a lookup resting on it alone would let them through.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("coin")]
    [InlineData("3")]
    [InlineData("-1")]
    [InlineData("Explosion")]
    public void Unknown_names_find_no_clip(string? name) => Assert.Null(SynthClips.Find(name));
}
