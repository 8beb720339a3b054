/*
 * Checks the comparison of rendered pictures held as four bytes a pixel. ChangedShare gives the
 * part of the pixels that differ beyond a tolerance, BoxDown shrinks a picture by averaging, and
 * Difference paints where two pictures disagree. DifferencePath only derives the file name for
 * that painting.
 */
using Slidefire.Desktop;

namespace Slidefire.Tests.Desktop;

public class PictureCompareTests
{
    /// <summary>
    /// Fills an opaque picture of one colour. Only the pixel count matters to the comparisons, so
    /// no width or height is given.
    /// </summary>
    private static byte[] Flat(int pixels, byte r, byte g, byte b)
    {
        var p = new byte[pixels * 4];
        for (int i = 0; i < p.Length; i += 4)
        {
            p[i] = r; p[i + 1] = g; p[i + 2] = b; p[i + 3] = 255;
        }
        return p;
    }

    [Fact]
    public void Small_shifts_pass_while_a_changed_patch_counts_by_its_share()
    {
        var a = Flat(100, 100, 150, 200);
        var b = Flat(100, 100, 150, 200);
        Assert.Equal(0f, PictureCompare.ChangedShare(a, b, 40));

        // Every pixel a little off (rounding on another renderer): still the same picture.
        for (int i = 0; i < b.Length; i += 4) b[i + 1] = 180;
        // Green moved from 150 to 180, and 30 is within the tolerance of 40.
        Assert.Equal(0f, PictureCompare.ChangedShare(a, b, 40));

        // Ten pixels very different in one channel only (blue): a tenth of the picture changed.
        for (int i = 0; i < 10 * 4; i += 4) b[i + 2] = 90;
        // Blue fell from 200 to 90, a change of 110. One channel past the tolerance is enough to
        // count a pixel: 10 of 100 gives 0.1.
        Assert.Equal(0.1f, PictureCompare.ChangedShare(a, b, 40), 4);
        Assert.True(PictureCompare.ChangedShare(a, b, 40) > PictureCompare.DefaultChangedShare);

        // Alpha is not looked at.
        var c = Flat(100, 100, 150, 200);
        // Even at tolerance 0, a full change of alpha must not count.
        c[3] = 0;
        Assert.Equal(0f, PictureCompare.ChangedShare(a, c, 0));

        // Pictures of 100 and 99 pixels cannot be paired, so they are refused rather than compared
        // in part.
        Assert.Throws<ArgumentException>(() => PictureCompare.ChangedShare(a, Flat(99, 0, 0, 0), 40));
    }

    [Fact]
    public void Boxing_down_averages_each_box()
    {
        // 4x2 picture: left half black, right half white, down to 2x1.
        var p = new byte[4 * 2 * 4];
        for (int y = 0; y < 2; y++)
        {
            for (int x = 0; x < 4; x++)
            {
                int at = (y * 4 + x) * 4;
                // The second column is 100, so the left box mixes two values: (0 + 100 + 0 + 100)
                // / 4 = 50. Taking a single pixel would give 0 or 100.
                byte v = x >= 2 ? (byte)255 : (byte)(x == 1 ? 100 : 0);
                p[at] = p[at + 1] = p[at + 2] = v;
                p[at + 3] = 255;
            }
        }
        var small = PictureCompare.BoxDown(p, 4, 2, 2, 1);
        Assert.Equal(new byte[] { 50, 50, 50, 255, 255, 255, 255, 255 }, small);
        // Going from 4 to 8 pixels wide would be enlarging, which is refused.
        Assert.Throws<ArgumentException>(() => PictureCompare.BoxDown(p, 4, 2, 8, 1));
    }

    [Fact]
    public void The_difference_picture_marks_changed_pixels_red_on_the_dimmed_reference()
    {
        var reference = Flat(4, 90, 120, 150);
        var frame = Flat(4, 90, 120, 150);
        frame[4 + 1] = 120 + 30;          // pixel 1: a change just past the tolerance
        frame[8] = 90 + 10;               // pixel 2: within it
        frame[12 + 2] = 150 - 150;        // pixel 3: a large change

        var diff = PictureCompare.Difference(frame, reference, 24);

        // An unchanged pixel becomes grey at a third of its mean: 360 / 9 = 40.
        byte dim = (90 + 120 + 150) / 9;
        Assert.Equal(new byte[] { dim, dim, dim, 255 }, diff[0..4]);
        // Red starts at 128 and adds half the largest change: 30 / 2 = 15 here, 150 / 2 = 75 for
        // pixel 3.
        Assert.Equal(new byte[] { 128 + 15, 0, 0, 255 }, diff[4..8]);
        Assert.Equal(new byte[] { dim, dim, dim, 255 }, diff[8..12]);
        Assert.Equal(new byte[] { 128 + 75, 0, 0, 255 }, diff[12..16]);
        Assert.Throws<ArgumentException>(() => PictureCompare.Difference(frame, Flat(3, 0, 0, 0), 24));
    }

    /// <summary>
    /// The ending is replaced by .diff.png, or the suffix is appended when the name has none.
    /// </summary>
    [Theory]
    [InlineData("/tmp/shots/gallery.png", "/tmp/shots/gallery.diff.png")]
    [InlineData("game.png", "game.diff.png")]
    [InlineData("/tmp/frame", "/tmp/frame.diff.png")]
    public void The_difference_picture_is_written_beside_the_frame(string frame, string expected) =>
        Assert.Equal(expected, PictureCompare.DifferencePath(frame));
}
