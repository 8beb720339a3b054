using Slidefire.Engine;

namespace Slidefire.Platform;

/// <summary>
/// The haptics service. A phone would buzz; the desktop has no motor, so a soft impact gives
/// the main camera a tiny, quick widening of its view instead, so a person at the window
/// still feels the beat. The vibration switch turns both off. Every played impact is counted.
/// </summary>
public static class Haptics
{
    public const string NUDGE_TWEEN_ID = "HapticNudge";

    /// <summary>Degrees the field of view widens for a soft impact, and back.</summary>
    public static float SoftNudgeDegrees { get; set; } = 0.6f;

    /// <summary>Seconds of real time the view takes to widen (as long again to come back).</summary>
    public static float SoftNudgeSeconds { get; set; } = 0.05f;

    /// <summary>False leaves the camera alone; impacts are still counted.</summary>
    public static bool NudgeCamera { get; set; } = true;

    /// <summary>The vibration switch.</summary>
    public static bool IsActive { get; private set; } = true;

    /// <summary>Soft impacts played since start (or the last <see cref="ResetCounts"/>).</summary>
    public static int SoftImpactCount { get; private set; }

    /// <summary>Soft impacts asked for while the switch was off.</summary>
    public static int SilencedCount { get; private set; }

    private static Camera? nudged;
    private static float restFov;
    private static readonly Func<float> readFov = () => nudged is { } c && !c.IsDestroyed ? c.FieldOfView : restFov;
    private static readonly Action<float> writeFov = v => { if (nudged is { } c && !c.IsDestroyed) c.FieldOfView = v; };
    private static readonly Action nudgeEnded = () =>
    {
        if (nudged is { } c && !c.IsDestroyed) c.FieldOfView = restFov;
        nudged = null;
    };

    /// <summary>Switches haptics on or off.</summary>
    public static void SetHapticsActive(bool active) => IsActive = active;

    /// <summary>Plays a soft impact; false when the switch is off.</summary>
    public static bool PlaySoftImpact()
    {
        if (!IsActive)
        {
            SilencedCount++;
            return false;
        }
        SoftImpactCount++;
        Vibration.Buzz(2f * SoftNudgeSeconds);
        if (NudgeCamera && !Accessibility.ReducedMotion) Nudge(SoftNudgeDegrees, SoftNudgeSeconds);
        return true;
    }

    public static void ResetCounts()
    {
        SoftImpactCount = 0;
        SilencedCount = 0;
    }

    private static void Nudge(float degrees, float seconds)
    {
        var cam = Camera.Main;
        if (cam is null || cam.Orthographic || degrees == 0f || seconds <= 0f) return;
        // An impact during an impact starts again from the resting view, so they never add up.
        Tweens.Kill(NUDGE_TWEEN_ID);
        nudged = cam;
        restFov = cam.FieldOfView;
        Tweens.Float(readFov, writeFov, restFov + degrees, seconds)
            .Ease(Ease.OutSine).Loops(2, LoopKind.Yoyo).Unscaled().Id(NUDGE_TWEEN_ID).OnKill(nudgeEnded);
    }
}
