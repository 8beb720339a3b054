namespace Slidefire.Engine;

/// <summary>
/// The player's accessibility choices as the engine and its host honour them: a palette that does
/// not lean on telling red from green, a larger text step, reduced motion (no camera shakes, no
/// full-screen flashes, no view nudges) and pausing while the window is away. The game stores them
/// with its preferences and sets them here.
/// </summary>
public static class Accessibility
{
    /// <summary>The text sizes the settings step through, as factors of the designed size.</summary>
    public static readonly float[] TextSteps = [1f, 1.15f, 1.3f];

    private static int textStep;

    public static bool ColourSafe { get; set; }

    public static bool ReducedMotion { get; set; }

    public static bool PauseWhenAway { get; set; }

    /// <summary>Index into <see cref="TextSteps"/>; out-of-range values are taken as the nearest step.</summary>
    public static int TextStep
    {
        get => textStep;
        set => textStep = Math.Clamp(value, 0, TextSteps.Length - 1);
    }

    /// <summary>The factor every interface text is drawn at.</summary>
    public static float TextScale => TextSteps[textStep];

    internal static void Reset()
    {
        ColourSafe = ReducedMotion = PauseWhenAway = false;
        textStep = 0;
    }
}
