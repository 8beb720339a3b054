using System.Diagnostics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Slidefire.Desktop;

/// <summary>
/// Loads the native libraries the window will need on a helper thread while the game reads its
/// command line and opens its session. Opening the window loads them anyway, on the main thread:
/// raylib, the system GL library and, on a software renderer, Mesa's software driver, whose load
/// (it links all of LLVM) is about 30 ms of the window's start here. A library already loaded is
/// only counted again when the window asks for it. Nothing is called in them.
/// </summary>
public static class WindowLibraries
{
    private static Task<string>? ahead;

    /// <summary>Starts the loads (once); a run without a window never calls this.</summary>
    public static void BeginLoading()
    {
        if (ahead is not null || !DesktopHost.HasDisplay(Environment.GetEnvironmentVariable, OperatingSystem.IsLinux())) return;
        bool software = GraphicsRenderer.ExpectSoftware();
        ahead = Task.Run(() => LoadAll(SystemLibraries(software, OperatingSystem.IsLinux(), Environment.GetEnvironmentVariable("LIBGL_DRIVERS_PATH"), File.Exists)));
    }

    /// <summary>What the loads came to, once done; null when none was begun or it is still running.</summary>
    public static string? Outcome() =>
        ahead is { IsCompleted: true } done ? (done.IsCompletedSuccessfully ? done.Result : "window libraries not loaded ahead: " + done.Exception?.GetBaseException().Message) : null;

    /// <summary>Loads raylib and <paramref name="system"/>; a library that will not load is named so, the window then says why.</summary>
    internal static string LoadAll(IReadOnlyList<string> system)
    {
        long started = Stopwatch.GetTimestamp();
        var said = new List<string>();
        // raylib through the same search as its own calls, so the later lookup finds this one.
        said.Add(NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out _) ? "raylib" : "raylib (not found)");
        foreach (string library in system)
            said.Add(NativeLibrary.TryLoad(library, out _) ? Path.GetFileName(library) : Path.GetFileName(library) + " (not loaded)");
        return $"window libraries loaded ahead in {Stopwatch.GetElapsedTime(started).TotalMilliseconds:0} ms: {string.Join(", ", said)}";
    }

    /// <summary>Mesa's software driver, the one a window without a GPU gets.</summary>
    public const string SOFTWARE_DRIVER = "swrast_dri.so";

    /// <summary>
    /// The system libraries to load ahead: on Linux the GL library, and on a software renderer the
    /// first software driver found in the driver folders. Other systems and GPU drivers are left
    /// to the window: which driver a GPU gets is the GL library's choice.
    /// </summary>
    public static IReadOnlyList<string> SystemLibraries(bool software, bool isLinux, string? driversPath, Func<string, bool> exists)
    {
        if (!isLinux) return [];
        var libraries = new List<string> { "libGL.so.1" };
        if (!software) return libraries;
        // Mesa looks only in the folders its variable names, when it is set.
        string triple = RuntimeInformation.ProcessArchitecture == Architecture.Arm64 ? "aarch64-linux-gnu" : "x86_64-linux-gnu";
        string[] folders = !string.IsNullOrEmpty(driversPath)
            ? driversPath.Split(':', StringSplitOptions.RemoveEmptyEntries)
            : [$"/usr/lib/{triple}/dri", "/usr/lib64/dri", "/usr/lib/dri"];
        foreach (string folder in folders)
        {
            string driver = Path.Combine(folder, SOFTWARE_DRIVER);
            if (!exists(driver)) continue;
            libraries.Add(driver);
            break;
        }
        return libraries;
    }
}
