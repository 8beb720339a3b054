namespace Slidefire.Desktop;

/// <summary>
/// Compares a frame with a small reference picture kept in the repository: both are boxed down
/// to the reference's size, then a pixel counts as changed when any channel differs by more than
/// the tolerance. A drawing fault changes many pixels a lot; the renderer's rounding, a few a little.
/// </summary>
public static class PictureCompare
{
    /// <summary>Per-channel difference (0 to 255) a pixel may have and still count as the same.</summary>
    public const int DefaultChannelTolerance = 24;

    /// <summary>Share of changed pixels (0 to 1) a frame may have and still match.</summary>
    public const float DefaultChangedShare = 0.015f;

    /// <summary>Reference pictures are this many times smaller than the window, each side.</summary>
    public const int ReferenceScale = 4;

    /// <summary>The share of pixels of two same-sized RGBA pictures that differ by more than <paramref name="channelTolerance"/> in R, G or B.</summary>
    public static float ChangedShare(ReadOnlySpan<byte> a, ReadOnlySpan<byte> b, int channelTolerance)
    {
        if (a.Length != b.Length || a.Length % 4 != 0) throw new ArgumentException("pictures of different sizes");
        int pixels = a.Length / 4;
        if (pixels == 0) return 0f;
        int changed = 0;
        for (int i = 0; i < a.Length; i += 4)
        {
            if (Math.Abs(a[i] - b[i]) > channelTolerance || Math.Abs(a[i + 1] - b[i + 1]) > channelTolerance
                || Math.Abs(a[i + 2] - b[i + 2]) > channelTolerance)
            {
                changed++;
            }
        }
        return changed / (float)pixels;
    }

    /// <summary>
    /// A picture of where two same-sized RGBA pictures differ: a pixel that counts as changed is
    /// red, brighter the larger its largest channel difference; the others show the reference
    /// greyed and dimmed, so the changes stand out against what the frame should have been.
    /// </summary>
    public static byte[] Difference(ReadOnlySpan<byte> frame, ReadOnlySpan<byte> reference, int channelTolerance)
    {
        if (frame.Length != reference.Length || frame.Length % 4 != 0) throw new ArgumentException("pictures of different sizes");
        var result = new byte[frame.Length];
        for (int i = 0; i < frame.Length; i += 4)
        {
            int d = Math.Max(Math.Abs(frame[i] - reference[i]), Math.Max(Math.Abs(frame[i + 1] - reference[i + 1]), Math.Abs(frame[i + 2] - reference[i + 2])));
            if (d > channelTolerance)
            {
                result[i] = (byte)(128 + d / 2);
                result[i + 1] = 0;
                result[i + 2] = 0;
            }
            else
            {
                byte grey = (byte)((reference[i] + reference[i + 1] + reference[i + 2]) / 9);
                result[i] = result[i + 1] = result[i + 2] = grey;
            }
            result[i + 3] = 255;
        }
        return result;
    }

    /// <summary>Where the difference picture of a failed comparison goes: beside the frame, "shot.png" giving "shot.diff.png".</summary>
    public static string DifferencePath(string framePath) =>
        Path.Combine(Path.GetDirectoryName(framePath) ?? "", Path.GetFileNameWithoutExtension(framePath) + ".diff.png");

    /// <summary>An RGBA picture averaged down to <paramref name="toWidth"/> x <paramref name="toHeight"/> (each target pixel the mean of its box).</summary>
    public static byte[] BoxDown(ReadOnlySpan<byte> rgba, int width, int height, int toWidth, int toHeight)
    {
        if (toWidth <= 0 || toHeight <= 0 || width < toWidth || height < toHeight) throw new ArgumentException("can only make a picture smaller");
        var result = new byte[toWidth * toHeight * 4];
        for (int ty = 0; ty < toHeight; ty++)
        {
            int y0 = ty * height / toHeight, y1 = (ty + 1) * height / toHeight;
            for (int tx = 0; tx < toWidth; tx++)
            {
                int x0 = tx * width / toWidth, x1 = (tx + 1) * width / toWidth;
                int r = 0, g = 0, b = 0, n = 0;
                for (int y = y0; y < y1; y++)
                {
                    for (int x = x0; x < x1; x++)
                    {
                        int at = (y * width + x) * 4;
                        r += rgba[at];
                        g += rgba[at + 1];
                        b += rgba[at + 2];
                        n++;
                    }
                }
                int to = (ty * toWidth + tx) * 4;
                result[to] = (byte)(r / n);
                result[to + 1] = (byte)(g / n);
                result[to + 2] = (byte)(b / n);
                result[to + 3] = 255;
            }
        }
        return result;
    }
}
