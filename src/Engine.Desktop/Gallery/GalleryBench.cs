using Slidefire.Engine;

namespace Slidefire.Desktop;

/// <summary>
/// The host's own scenes (the gallery, the cube field), opened to look at or measured without a
/// frame cap. The cube field is measured twice in one run: merged per material first, then one
/// draw call per cube.
/// </summary>
public static class GalleryBench
{
    public const int GALLERY_BUILD_INDEX = 100;
    public const int CUBE_FIELD_BUILD_INDEX = GALLERY_BUILD_INDEX + 1;
    public const int DEFAULT_FRAMES = 600;

    /// <summary>Registers a scene under a build index of its own and opens it at once.</summary>
    public static void Open(int index, string name, Action build)
    {
        SceneLoader.Register(index, name, build);
        SceneLoader.LoadImmediately(name);
    }

    /// <summary>
    /// Runs "gallery" or "cubes" uncapped for <paramref name="frames"/> measured frames and prints
    /// the figures; <paramref name="look"/> gives the window's size and the picture to take.
    /// </summary>
    public static int Run(string bench, int? frames, HostSettings look)
    {
        int measured = frames ?? DEFAULT_FRAMES;
        int warm = DesktopHost.WarmUpFrames;
        bool cubes = bench == "cubes";
        var settings = new HostSettings
        {
            Width = look.Width,
            Height = look.Height,
            Uncapped = true,
            ScreenshotPath = look.ScreenshotPath,
            ReferencePath = look.ReferencePath,
            UpdateReference = look.UpdateReference,
            FixedStep = look.ScreenshotPath is not null,
            Frames = cubes ? 2 * (measured + warm) : measured + warm,
            AfterFrame = (frame, host) =>
            {
                if (frame == measured + warm || frame == 2 * (measured + warm))
                {
                    string what = !cubes ? "gallery" : host.CubeMode == CubeDrawMode.Batched ? "cubes, merged per material" : "cubes, one draw call per cube";
                    Console.WriteLine($"Slidefire bench ({what}, {look.Width}x{look.Height}, {host.LastCubeDrawCalls} cube draw calls): {host.Stats.Summarize()}");
                }
                if (cubes && frame == measured + warm) host.CubeMode = CubeDrawMode.OneCallPerCube;
                // The first frames after the switch upload nothing new but are left out all the same.
                if (cubes && frame == measured + 2 * warm) host.Stats.Clear();
            },
        };
        return DesktopHost.Run(settings, () =>
        {
            if (cubes) Open(CUBE_FIELD_BUILD_INDEX, CubeFieldScene.Name, CubeFieldScene.Build);
            else Open(GALLERY_BUILD_INDEX, GalleryScene.Name, GalleryScene.Build);
        });
    }
}
