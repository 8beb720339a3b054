using Slidefire.Desktop;

namespace Slidefire.Tests.Desktop;

public class PictureAndSoundTests
{
    [Fact]
    public void A_flat_picture_is_caught_but_one_differing_pixel_passes()
    {
        var pixels = new byte[64 * 4];
        for (int i = 0; i < pixels.Length; i += 4)
        {
            pixels[i] = 48; pixels[i + 1] = 77; pixels[i + 2] = 120; pixels[i + 3] = 255;
        }
        Assert.True(PictureCheck.IsSingleColour(pixels));

        // Alpha alone does not make a picture.
        pixels[7] = 0;
        Assert.True(PictureCheck.IsSingleColour(pixels));

        pixels[^2] = 121; // the blue of the last pixel
        Assert.False(PictureCheck.IsSingleColour(pixels));
        Assert.True(PictureCheck.IsSingleColour(ReadOnlySpan<byte>.Empty));
    }

    [Theory]
    [InlineData(SynthSound.GunShot)]
    [InlineData(SynthSound.EnemyShot)]
    [InlineData(SynthSound.BossShot)]
    [InlineData(SynthSound.Pickup)]
    [InlineData(SynthSound.Coin)]
    public void Clips_are_short_audible_and_start_and_end_silent(SynthSound sound)
    {
        var clip = ClipSynth.ToClip(sound);
        float[] pcm = clip.Samples;

        Assert.Equal(sound.ToString(), clip.Name);
        Assert.Equal(ClipSynth.DurationOf(sound), clip.Length, 3);
        Assert.InRange(pcm.Length, ClipSynth.SampleRate / 20, ClipSynth.SampleRate / 2);
        Assert.Equal(0f, pcm[0]);
        Assert.InRange(pcm[^1], -0.01f, 0.01f);
        float peak = 0f;
        foreach (float s in pcm) peak = MathF.Max(peak, MathF.Abs(s));
        Assert.InRange(peak, 0.25f, 1f);
        Assert.Equal(pcm, ClipSynth.Make(sound));
    }

    [Fact]
    public void The_boss_shot_is_the_longest_and_the_player_shot_the_shortest()
    {
        // Fire rate is high: the player's shot must be short enough not to smear into a hum.
        Assert.True(ClipSynth.DurationOf(SynthSound.GunShot) < ClipSynth.DurationOf(SynthSound.EnemyShot));
        Assert.True(ClipSynth.DurationOf(SynthSound.BossShot) > ClipSynth.DurationOf(SynthSound.EnemyShot));
    }

    [Theory]
    [InlineData("", false)]
    [InlineData("--- no soundcards ---\n", false)]
    [InlineData(" 0 [PCH            ]: HDA-Intel - HDA Intel PCH\n", true)]
    public void Sound_cards_are_read_from_the_kernel_list(string cards, bool expected)
    {
        Assert.Equal(expected, SoundOutputProbe.HasSoundCard(cards));
    }
}
