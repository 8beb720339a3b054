using Slidefire.Engine;

namespace Slidefire.Desktop;

/// <summary>How level cubes reach the GPU: merged per material (the game's way) or one draw call each (for comparison).</summary>
public enum CubeDrawMode
{
    Batched = 0,
    OneCallPerCube = 1,
}

/// <summary>What the window host is asked to do.</summary>
public sealed class HostSettings
{
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;
    public string Title { get; init; } = "Slidefire";

    /// <summary>Save a PNG here after <see cref="Frames"/> frames, then quit.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Compare the screenshot with this small reference picture; a mismatch fails the run.</summary>
    public string? ReferencePath { get; init; }

    /// <summary>Write the reference picture from this run instead of comparing with it.</summary>
    public bool UpdateReference { get; init; }

    /// <summary>Advance the game by exactly 1/60 s a frame whatever the clock says, so frame N always shows the same moment.</summary>
    public bool FixedStep { get; init; }

    /// <summary>Quit after this many frames (with or without a screenshot).</summary>
    public int? Frames { get; init; }

    /// <summary>Print frame-time figures when the window closes.</summary>
    public bool FpsReport { get; init; }

    /// <summary>No frame-rate cap and no vsync, to measure what the drawing costs.</summary>
    public bool Uncapped { get; init; }

    /// <summary>Four-sample antialiasing: on, off, or null for on except on a software renderer.</summary>
    public bool? Antialias { get; init; }

    /// <summary>The device the window stands for; null lets its shape decide (see <see cref="DeviceDensity"/>).</summary>
    public DeviceKind? Device { get; init; }

    public CubeDrawMode CubeMode { get; set; } = CubeDrawMode.Batched;

    /// <summary>Folder of the shipped assets (fonts); defaults to Assets next to the executable.</summary>
    public string AssetFolder { get; init; } = Path.Combine(AppContext.BaseDirectory, "Assets");

    /// <summary>Called after every frame with the frame number (from 1); a measuring run can switch modes here.</summary>
    public Action<int, DesktopHost>? AfterFrame { get; init; }

    /// <summary>Asked after every frame: true closes the window (the game found it cannot go on).</summary>
    public Func<bool>? QuitNow { get; init; }

    /// <summary>
    /// For a replay: reports a recorded frame's input and gives its length, or null when the
    /// recording is over (the window then closes). The window's own input is not read meanwhile.
    /// </summary>
    public Func<float?>? ReplayFrame { get; init; }

    /// <summary>Called once when the window is about to close (flush saved state here).</summary>
    public Action? OnQuit { get; init; }
}
