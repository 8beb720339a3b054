using Slidefire.Engine;

namespace Slidefire.Bench;

/// <summary>
/// The game scene being played, as the interface benches measure it: a scratch data folder, the
/// layout refreshed each frame as the window does before drawing, and the play surface tapped once
/// the interface stands. Straight into the game scene: the start scene waits on the publisher's
/// network check.
/// </summary>
internal static class PlayingGame
{
    /// <summary>Frames the scene settles before the tap.</summary>
    private const int SETTLE_FRAMES = 30;

    /// <summary>
    /// Frames of play before anything is measured: the advertising's start loads (3 and 4 s in) and
    /// the banner's first load are one-offs of a new scene, not what a frame of play costs.
    /// </summary>
    private const int SERVICES_UP_FRAMES = 600;

    public static HeadlessDriver Start()
    {
        MainThread.Claim();
        DataFolder.Override(Path.Combine(Path.GetTempPath(), "slidefire-bench-" + Guid.NewGuid().ToString("N")));
        var driver = new HeadlessDriver(seed: 1) { AfterFrame = UiLayout.Refresh };
        GameBoot.RegisterScenes();
        SceneLoader.LoadImmediately(GameBoot.MAIN_SCENE_INDEX);
        TapPlay(driver);
        driver.Step(SERVICES_UP_FRAMES);
        return driver;
    }

    /// <summary>Waits for the (re)loaded scene's interface, lets it settle and taps play.</summary>
    public static void TapPlay(HeadlessDriver driver)
    {
        driver.StepUntil(() => World.FindFirst<PlayButton>() is { } p && p.Owner.ActiveInHierarchy && CanvasManager.Instance is not null, 2000);
        driver.Step(SETTLE_FRAMES);
        World.FindFirst<PlayButton>()!.ButtonClick();
    }
}
