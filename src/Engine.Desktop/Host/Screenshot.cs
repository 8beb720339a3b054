using Raylib_cs;
using Slidefire.Engine;

namespace Slidefire.Desktop;

/// <summary>Saves what the window shows, refusing a picture that is one flat colour (nothing was drawn).</summary>
internal static unsafe class Screenshot
{
    /// <summary>Call between BeginDrawing and EndDrawing, after everything was drawn.</summary>
    public static bool Save(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (image.Data is null || image.Width <= 0 || image.Height <= 0)
            {
                Console.Error.WriteLine("Slidefire: the screenshot came back empty.");
                return false;
            }
            var pixels = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4);
            string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (folder is not null) Directory.CreateDirectory(folder);
            if (!Raylib.ExportImage(image, path))
            {
                Console.Error.WriteLine($"Slidefire: could not write the screenshot to '{path}'.");
                return false;
            }
            if (PictureCheck.IsSingleColour(pixels))
            {
                Console.Error.WriteLine($"Slidefire: the screenshot '{path}' is a single flat colour; nothing was drawn.");
                return false;
            }
            Console.WriteLine($"Slidefire: screenshot saved to '{path}' ({image.Width}x{image.Height}).");
            return true;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
