using Kestrova;
using Slidefire.Engine;

namespace Slidefire.Bench;

/// <summary>
/// What a running tutorial step costs a frame, headless at 1/60 s with the layout refreshed each
/// frame as the window does: each step's prompt pulsing (with its pointer: the square highlights,
/// the tapping hand, the arrows), beside the same scene with the tutorial finished and nothing
/// shown. The steps are moved on through the hub as the game's actions raise them; the frames
/// right after each step start (tween and particle taken) are left out and counted apart.
/// dotnet run -c Release --project bench/Slidefire.Bench -- tutorial-frames
/// </summary>
public static class TutorialFrames
{
    private const int WARM_FRAMES = 30;
    private const int FRAMES = 600;

    public static void Run()
    {
        var driver = PlayingGame.Start();

        Print("SwipeToMove (prompt pulsing)", driver, null);
        Print("CollectBullet", driver, () => ActionManager.OnSwipe!());
        Print("UpgradePlayer (square highlights)", driver, () => ActionManager.OnBulletCollect!());
        var hand = ActionManager.GetHand?.Invoke();
        Print("UpgradePlayer, hand tapping", driver, () => hand?.SetActive(true));
        // Its first taps warm something once (about 20 KB in all); the steady cost is the next frames.
        Print("UpgradePlayer, hand tapping, the next frames", driver, null);
        Print("GoLevelArea (arrow)", driver, () => ActionManager.UpdateData!(UpgradeType.Damage));
        // The level-area check runs at every move's end; here it is asked every frame, short of the line.
        Print("GoLevelArea, area check every frame", driver, null, () => ActionManager.MoveEnd?.Invoke());
        Print("KillAllEnemies", driver, () =>
        {
            var swipe = World.FindFirst<SwipeTutorialObject>()!;
            var player = Player.Instance!;
            player.Transform.Position = player.Transform.Position.SetZNoRef(swipe.LevelAreaArrowPosition.Z + 6f);
            ActionManager.MoveEnd?.Invoke();
        });
        Print("GoNextLevel (arrow)", driver, () => ActionManager.OnKillAllEnemy!());

        // The same scene for a player past the tutorial.
        PrefManager.SetTutorialIndex(TutorialManager.COMPLETED_INDEX_RAISE);
        GameManager.Instance.RestartLevel();
        PlayingGame.TapPlay(driver);
        Print("tutorial finished, nothing shown", driver, null);
    }

    private static void Print(string what, HeadlessDriver driver, Action? start, Action? eachFrame = null)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        start?.Invoke();
        driver.Step(WARM_FRAMES);
        long startBytes = GC.GetAllocatedBytesForCurrentThread() - before;

        var clock = System.Diagnostics.Stopwatch.StartNew();
        before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < FRAMES; i++)
        {
            eachFrame?.Invoke();
            driver.Step();
        }
        double perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)FRAMES;
        double ms = clock.Elapsed.TotalMilliseconds / FRAMES;
        Console.WriteLine($"{what}: {perFrame:F1} bytes per frame, {ms:F3} ms per frame; its start and first {WARM_FRAMES} frames: {startBytes} bytes");
    }
}
