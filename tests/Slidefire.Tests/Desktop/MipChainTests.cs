/*
 * Checks the smaller copies of a font texture, stored one after another from full size to one
 * pixel. MipChainBytes gives the buffer's size and level count; the caller copies in the first
 * level, and FillMipChain derives the rest from it.
 */
using Slidefire.Desktop;

namespace Slidefire.Tests.Desktop;

public class MipChainTests
{
    /// <summary>
    /// Each side halves, rounding down but not below 1: 8 x 2 goes to 4 x 1, 2 x 1 and 1 x 1.
    /// </summary>
    [Theory]
    [InlineData(1024, 1024, 2, 11, 2 * (1024 * 1024 + 512 * 512 + 256 * 256 + 128 * 128 + 64 * 64 + 32 * 32 + 16 * 16 + 8 * 8 + 4 * 4 + 2 * 2 + 1))]
    [InlineData(8, 2, 2, 4, 2 * (16 + 4 + 2 + 1))]
    [InlineData(3, 3, 1, 2, 9 + 1)]
    [InlineData(1, 4, 4, 3, 4 * (4 + 2 + 1))]
    public void A_chain_runs_down_to_one_pixel_as_a_texture_upload_reads_it(int width, int height, int bytesPerPixel, int levels, int bytes)
    {
        Assert.Equal(bytes, FontSet.MipChainBytes(width, height, bytesPerPixel, out int counted));
        Assert.Equal(levels, counted);
    }

    [Fact]
    public void Each_level_is_the_rounded_mean_of_the_two_by_two_above_it_per_channel()
    {
        // 4 x 2 pixels of grey and alpha: two blocks of four.
        byte[] first =
        [
            0, 255, 10, 255, 100, 0, 101, 1,
            20, 255, 30, 254, 102, 2, 103, 3,
        ];
        var chain = new byte[FontSet.MipChainBytes(4, 2, 2, out _)];
        first.CopyTo(chain, 0);

        // Each level is averaged from the rounded bytes above it: (15 + 102) / 2 = 58.5 gives 59,
        // where the unrounded 101.5 would have led to 58.
        FontSet.FillMipChain(chain, 4, 2, 2);

        // 2 x 1: (0+10+20+30)/4 = 15, (255*3+254)/4 = 254.75; (100..103)/4 = 101.5, (0+1+2+3)/4 = 1.5.
        Assert.Equal(new byte[] { 15, 255, 102, 2 }, chain[16..20]);
        // 1 x 1: the mean of the two, odd rows repeating.
        Assert.Equal(new byte[] { 59, 129 }, chain[20..22]);
        Assert.Equal(first, chain[..16]);
    }
}
