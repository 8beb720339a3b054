namespace Slidefire.Desktop;

/// <summary>
/// Whether drawing will be done in software. On a software renderer (Mesa's llvmpipe, softpipe or
/// swrast, as under a virtual display) four-sample antialiasing costs more than the whole scene,
/// so the host opens its window without it there. The window must be asked for before the
/// renderer can be read, so the host goes by what the machine offers: on Linux, no graphics device
/// node or Mesa told to draw in software.
/// </summary>
internal static class GraphicsRenderer
{
    public static bool ExpectSoftware()
    {
        if (!OperatingSystem.IsLinux()) return false;
        string? forced = Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE");
        if (forced is "1" or "true") return true;
        try
        {
            return !Directory.Exists("/dev/dri") || Directory.GetFileSystemEntries("/dev/dri").Length == 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
