namespace Slidefire.Engine;

/// <summary>The listener: one volume over every sound (the sound switch of the settings panel sets it).</summary>
public static class AudioSettings
{
    private static float volume = 1f;

    /// <summary>0 silences everything, 1 plays sounds at their own volume.</summary>
    public static float Volume
    {
        get => volume;
        set => volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Holds every sound where it is (the host pauses its voices; sources stop advancing).</summary>
    public static bool Paused { get; set; }

    internal static void Reset()
    {
        volume = 1f;
        Paused = false;
    }
}
