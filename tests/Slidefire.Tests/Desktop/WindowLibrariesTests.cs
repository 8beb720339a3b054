/*
 * Checks which native libraries a window run loads ahead, in three separate steps: choosing the
 * paths, loading them, and deciding from the command line whether a window may open at all. The
 * choice is tested without touching the disk, because the file check is handed in as a function;
 * the loading test does go to the real loader.
 */
using Slidefire.App;
using Slidefire.Desktop;

namespace Slidefire.Tests.Desktop;

public class WindowLibrariesTests
{
    private const string Debian = "/usr/lib/x86_64-linux-gnu/dri/swrast_dri.so";

    [Theory]
    [InlineData(true, true, null, Debian, "libGL.so.1|" + Debian)]
    [InlineData(true, true, null, "/usr/lib64/dri/swrast_dri.so", "libGL.so.1|/usr/lib64/dri/swrast_dri.so")]
    [InlineData(true, true, null, "", "libGL.so.1")]                                            // no driver found: the window finds its own
    [InlineData(false, true, null, Debian, "libGL.so.1")]                                       // a GPU's driver is the GL library's choice
    [InlineData(true, true, "/opt/mesa/dri:/more", "/more/swrast_dri.so|" + Debian, "libGL.so.1|/more/swrast_dri.so")]
    [InlineData(true, true, "/opt/mesa/dri", Debian, "libGL.so.1")]                             // Mesa looks nowhere else then
    [InlineData(true, false, null, Debian, "")]
    public void The_software_driver_is_taken_from_where_mesa_looks(bool software, bool linux, string? driversPath, string existing, string expected)
    {
        // An empty string gives no entries, so in that row no path exists and only libGL.so.1
        // comes back.
        var files = existing.Split('|', StringSplitOptions.RemoveEmptyEntries);
        var libraries = WindowLibraries.SystemLibraries(software, linux, driversPath, path => files.Contains(path));
        Assert.Equal(expected, string.Join('|', libraries));
    }

    [Fact]
    public void A_library_that_will_not_load_is_named_and_the_rest_still_load()
    {
        string missing = Path.Combine(Path.GetTempPath(), "slidefire-no-such-library-" + Guid.NewGuid().ToString("N") + ".so");
        string said = WindowLibraries.LoadAll([missing]);
        Assert.StartsWith("window libraries loaded ahead in ", said);
        // Only the missing path was passed in, yet raylib comes first in the message: LoadAll puts
        // it there itself. A failed load is reported in the text and must not throw.
        Assert.EndsWith(": raylib, " + Path.GetFileName(missing) + " (not loaded)", said);
    }

    [Theory]
    [InlineData("", true)]
    [InlineData("--autoplay --seed 7 --window 540x960", true)]
    [InlineData("--scene gallery", true)]
    [InlineData("--autoplay --headless --frames 10", false)]
    [InlineData("levels check", false)]
    [InlineData("balance --runs 3", false)]
    public void Only_a_window_run_loads_the_window_libraries_ahead(string line, bool expected)
    {
        // The empty line becomes an empty argument array, a plain start of the game, which opens a
        // window.
        Assert.Equal(expected, Program.MayOpenWindow(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)));
    }
}
