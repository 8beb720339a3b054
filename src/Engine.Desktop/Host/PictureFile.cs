using Raylib_cs;

namespace Slidefire.Desktop;

/// <summary>
/// Writes a picture as PNG into a folder that must exist already: a mistyped path is refused, not
/// turned into folders from the root, and a write that fails says why in one line of ours rather
/// than the window library's own warnings.
/// </summary>
public static unsafe class PictureFile
{
    /// <summary>Why a picture cannot go to <paramref name="path"/>, or null when its folder is there.</summary>
    public static string? FolderProblem(string path)
    {
        string full;
        try
        {
            full = Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"'{path}' is not a file name ({e.Message})";
        }
        if (Directory.Exists(full)) return $"'{path}' is a folder, not a file name";
        string? folder = Path.GetDirectoryName(full);
        if (folder is null || Directory.Exists(folder)) return null;
        return File.Exists(folder) ? $"'{folder}' is a file, not a folder" : $"the folder '{folder}' does not exist";
    }

    /// <summary>Writes <paramref name="image"/> to <paramref name="path"/>; on failure says so on standard error, naming <paramref name="what"/>.</summary>
    internal static bool Write(Image image, string path, string what)
    {
        if (FolderProblem(path) is { } problem)
        {
            Console.Error.WriteLine($"Slidefire: could not write the {what}: {problem}.");
            return false;
        }
        int size = 0;
        using var type = ".png".ToUtf8Buffer();
        byte* data = (byte*)Raylib.ExportImageToMemory(image, type.AsPointer(), &size);
        if (data is null || size <= 0)
        {
            Console.Error.WriteLine($"Slidefire: could not encode the {what} as PNG.");
            return false;
        }
        try
        {
            using var file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None);
            file.Write(new ReadOnlySpan<byte>(data, size));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Slidefire: could not write the {what} to '{path}': {e.Message}");
            return false;
        }
        finally
        {
            Raylib.MemFree(data);
        }
    }
}
