/*
 * Reads the finished frame back from the window, writes it to a picture file and can hold a
 * reduced copy of it against a stored reference. The longer Save drives the rest: capture, write,
 * flat-colour check, then MatchReference, which either rewrites the reference or compares with it
 * and, on a mismatch, has WriteDifference save the changed pixels. The frame is written before it
 * is judged, so a refused one is still there to look at. The failures checked here go to the error
 * stream or come back as false.
 */
using Raylib_cs;
using Slidefire.Engine;

namespace Slidefire.Desktop;

/// <summary>Saves what the window shows, refusing a picture that is one flat colour (nothing was drawn).</summary>
internal static unsafe class Screenshot
{
    /// <summary>Call between BeginDrawing and EndDrawing, after everything was drawn.</summary>
    public static bool Save(string path) => Save(path, null, false);

    /// <summary>
    /// Saves the frame, then compares it with the reference picture at <paramref name="reference"/>
    /// (see <see cref="PictureCompare"/>), or writes the reference anew when <paramref name="updateReference"/> is set.
    /// </summary>
    public static bool Save(string path, string? reference, bool updateReference)
    {
        // Raylib gathers draw calls into a batch; without this flush, whatever still waits there
        // would be missing from the pixels read back.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (image.Data is null || image.Width <= 0 || image.Height <= 0)
            {
                Console.Error.WriteLine("Slidefire: the screenshot came back empty.");
                return false;
            }
            // A view into the image's native memory at four bytes a pixel, valid only until the
            // finally block unloads it, so the comparison has to finish inside the try.
            var pixels = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4);
            if (!PictureFile.Write(image, path, "screenshot")) return false;
            if (PictureCheck.IsSingleColour(pixels))
            {
                Console.Error.WriteLine($"Slidefire: the screenshot '{path}' is a single flat colour; nothing was drawn.");
                return false;
            }
            Console.WriteLine($"Slidefire: screenshot saved to '{path}' ({image.Width}x{image.Height}).");
            return reference is null || MatchReference(pixels, image.Width, image.Height, reference, updateReference, path);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private static void WriteDifference(byte[] difference, int width, int height, string path)
    {
        fixed (byte* data = difference)
        {
            // The image only borrows the pinned array: it must not go to UnloadImage, which would
            // free memory raylib never allocated.
            var image = new Image { Data = data, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            if (PictureFile.Write(image, path, "difference picture")) Console.Error.WriteLine($"Slidefire: the changed pixels are shown in red in '{path}'.");
        }
    }

    private static bool MatchReference(ReadOnlySpan<byte> pixels, int width, int height, string reference, bool update, string framePath)
    {
        // Whole-number division drops any remainder, and a frame of another size usually gives
        // another w x h, which the size check below then refuses.
        int w = width / PictureCompare.ReferenceScale, h = height / PictureCompare.ReferenceScale;
        var small = PictureCompare.BoxDown(pixels, width, height, w, h);
        if (update)
        {
            fixed (byte* data = small)
            {
                var image = new Image { Data = data, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                if (!PictureFile.Write(image, reference, "reference picture")) return false;
            }
            Console.WriteLine($"Slidefire: reference picture written to '{reference}' ({w}x{h}).");
            return true;
        }
        if (!File.Exists(reference))
        {
            Console.Error.WriteLine($"Slidefire: no reference picture at '{reference}'.");
            return false;
        }
        var expected = Raylib.LoadImage(reference);
        try
        {
            // Data is null when raylib could not read the file, so that case gets the size message
            // too.
            if (expected.Data is null || expected.Width != w || expected.Height != h)
            {
                Console.Error.WriteLine($"Slidefire: the reference picture '{reference}' is not {w}x{h}; write it anew on purpose with --update-reference.");
                return false;
            }
            // A picture stored without alpha loads with three bytes a pixel. Converting can
            // replace the data buffer, so the span is taken only afterwards.
            Raylib.ImageFormat(ref expected, PixelFormat.UncompressedR8G8B8A8);
            var want = new ReadOnlySpan<byte>(expected.Data, w * h * 4);
            float share = PictureCompare.ChangedShare(small, want, PictureCompare.DefaultChannelTolerance);
            // The limit itself still passes. Shares are fractions, so 0.005 is printed as 0.50 %.
            bool same = share <= PictureCompare.DefaultChangedShare;
            string verdict = $"{share * 100f:0.00} % of pixels differ by more than {PictureCompare.DefaultChannelTolerance} in a channel (allowed {PictureCompare.DefaultChangedShare * 100f:0.##} %)";
            if (same) Console.WriteLine($"Slidefire: matches '{reference}': {verdict}.");
            else
            {
                Console.Error.WriteLine($"Slidefire: the frame does not match '{reference}': {verdict}.");
                WriteDifference(PictureCompare.Difference(small, want, PictureCompare.DefaultChannelTolerance), w, h, PictureCompare.DifferencePath(framePath));
            }
            return same;
        }
        finally
        {
            Raylib.UnloadImage(expected);
        }
    }
}
