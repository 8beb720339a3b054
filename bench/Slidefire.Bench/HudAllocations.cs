using Kestrova;
using Slidefire.Engine;

namespace Slidefire.Bench;

/// <summary>
/// Bytes allocated per frame with the interface on screen, headless at 1/60 s with the layout
/// refreshed each frame as the window does before drawing: play with the status bar up and
/// nothing changing, the settings panel standing open over the paused game, the win panel with
/// its confetti falling, and the money changing every tenth frame (one new text per change).
/// The first frames after each switch (panel creation, first pop-in) are left out.
/// dotnet run -c Release --project bench/Slidefire.Bench -- hud-frames
/// </summary>
public static class HudAllocations
{
    private const int WARM_FRAMES = 30;
    private const int FRAMES = 600;

    public static void Run()
    {
        var driver = PlayingGame.Start();

        Print("play, status bar up, values unchanged", Measure(driver, null));

        SettingPanelController.Instance!.ActivateSettingPanel();
        Print("settings panel open, game paused", Measure(driver, null));
        SettingPanelController.Instance!.ClosePopUpButton();

        int frame = 0;
        // For comparison: the same stored writes with nobody showing them.
        Print("play, a preference written every 10th frame (no text)", Measure(driver, () =>
        {
            if (++frame % 10 == 0) PreferenceStore.SetInt("BenchCounter", frame);
        }));
        frame = 0;
        Print("play, money changing every 10th frame", Measure(driver, () =>
        {
            if (++frame % 10 == 0) PrefManager.ChangeMoney(1);
        }));

        GameManager.Instance.GameWin!();
        Print("win panel, confetti falling (first 3 s)", Measure(driver, null, frames: 150));
    }

    private static double Measure(HeadlessDriver driver, Action? eachFrame, int frames = FRAMES)
    {
        driver.Step(WARM_FRAMES);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            eachFrame?.Invoke();
            driver.Step();
        }
        return (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames;
    }

    private static void Print(string what, double bytesPerFrame) =>
        Console.WriteLine($"{what}: {bytesPerFrame:F1} bytes per frame");
}
