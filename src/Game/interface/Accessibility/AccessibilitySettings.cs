using Slidefire.Engine;

/// <summary>
/// The accessibility choices of the settings, kept with the preferences: a colour-safe palette,
/// the text size step, reduced motion and pausing while the window is away. Read at boot and
/// after every change, and handed to the engine (<see cref="Accessibility"/>).
/// </summary>
public static class AccessibilitySettings
{
    public const string PKEY_COLOUR_SAFE = "ColourSafe";
    public const string PKEY_TEXT_STEP = "TextSize";
    public const string PKEY_REDUCED_MOTION = "ReducedMotion";
    public const string PKEY_PAUSE_WHEN_AWAY = "PauseWhenAway";

    /// <summary>Takes the stored choices into the engine.</summary>
    public static void Apply()
    {
        Accessibility.ColourSafe = PreferenceStore.GetInt(PKEY_COLOUR_SAFE, 0) != 0;
        Accessibility.TextStep = PreferenceStore.GetInt(PKEY_TEXT_STEP, 0);
        Accessibility.ReducedMotion = PreferenceStore.GetInt(PKEY_REDUCED_MOTION, 0) != 0;
        Accessibility.PauseWhenAway = PreferenceStore.GetInt(PKEY_PAUSE_WHEN_AWAY, 0) != 0;
        PaintBars(Accessibility.ColourSafe);
    }

    // The health bars tell friend from foe by colour too: green against red becomes blue against orange.
    private static readonly Color safePlayerBar = new(0.2f, 0.6f, 1f), safeEnemyBar = new(0.95f, 0.62f, 0f);

    private static void PaintBars(bool safe)
    {
        Paint(CombatTemplates.PlayerBarMaterial, safe ? safePlayerBar : CombatTemplates.PlayerBarColor);
        Paint(CombatTemplates.EnemyBarMaterial, safe ? safeEnemyBar : CombatTemplates.EnemyBarColor);
    }

    private static void Paint(Material material, Color color)
    {
        material.Color = color;
        material.EmissionColor = color * 0.8f;
    }

    public static void ToggleColourSafe() => Flip(PKEY_COLOUR_SAFE);

    public static void ToggleReducedMotion() => Flip(PKEY_REDUCED_MOTION);

    public static void TogglePauseWhenAway() => Flip(PKEY_PAUSE_WHEN_AWAY);

    /// <summary>The next text size, round to the first after the largest.</summary>
    public static void NextTextStep()
    {
        int next = (Accessibility.TextStep + 1) % Accessibility.TextSteps.Length;
        PreferenceStore.SetInt(PKEY_TEXT_STEP, next);
        Apply();
    }

    /// <summary>"100%", "115%" ...: the text size as the settings show it.</summary>
    public static string TextStepLabel =>
        ((int)MathF.Round(Accessibility.TextScale * 100f)).ToString(System.Globalization.CultureInfo.InvariantCulture) + "%";

    private static void Flip(string key)
    {
        PreferenceStore.SetInt(key, PreferenceStore.GetInt(key, 0) != 0 ? 0 : 1);
        Apply();
    }
}
