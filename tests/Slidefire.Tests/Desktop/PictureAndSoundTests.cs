/*
 * Feeds hand-built four-byte pixels to the single-colour check and sample sound card lists to the
 * sound probe, so neither test needs a window or a sound device.
 */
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

        // Index ^2 is byte 254 of 256, so a single step from 120 to 121 in the last pixel must be
        // enough, and the scan has to reach the end.
        pixels[^2] = 121; // the blue of the last pixel
        Assert.False(PictureCheck.IsSingleColour(pixels));
        Assert.True(PictureCheck.IsSingleColour(ReadOnlySpan<byte>.Empty));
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
