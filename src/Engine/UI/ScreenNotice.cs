namespace Slidefire.Engine;

/// <summary>
/// One line the host draws over the game for a few seconds, for what the player must know even
/// when the game's own interface is busy (a save that failed). Headless it is only data.
/// </summary>
public static class ScreenNotice
{
    public const float DefaultSeconds = 8f;

    private static string? text;
    private static float until;

    /// <summary>Shows <paramref name="line"/> from now for <paramref name="seconds"/> of real time, replacing any other.</summary>
    public static void Show(string line, float seconds = DefaultSeconds)
    {
        text = line;
        until = GameTime.UnscaledNow + seconds;
    }

    /// <summary>The line to draw this frame, or null.</summary>
    public static string? Visible => text is not null && GameTime.UnscaledNow < until ? text : null;

    /// <summary>The last line shown, whether or not it is still up.</summary>
    public static string? Last => text;

    internal static void Reset()
    {
        text = null;
        until = 0f;
    }
}
