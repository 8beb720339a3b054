using Slidefire.Desktop;
using Slidefire.Engine;

namespace Slidefire.App;

/// <summary>The game in a native window (see <see cref="DesktopHost"/>).</summary>
public static class WindowRun
{
    public static int Run(Options options)
    {
        var settings = new HostSettings
        {
            Width = options.WindowWidth,
            Height = options.WindowHeight,
            ScreenshotPath = options.Screenshot,
            Frames = options.Frames ?? (options.Screenshot is null ? null : 60),
            FpsReport = options.FpsReport,
        };
        return DesktopHost.Run(settings, () => BuildScene(options.Scene));
    }

    private static void BuildScene(string scene)
    {
        if (scene == "gallery")
        {
            SceneLoader.Register(0, GalleryScene.Name, GalleryScene.Build);
            SceneLoader.LoadImmediately(GalleryScene.Name);
            return;
        }
        PlaceholderScene.Build();
    }
}
