namespace Slidefire.Engine;

/// <summary>
/// The one owner of "the game stands still". Anything that must stop the game (a settings panel,
/// a full-screen advertisement, a blocking network panel) holds a pause under its own identity and
/// releases it when it is done; the game runs again only when no one holds a pause. Nobody saves
/// and restores the time scale by hand, so opening one pause over another, or the same one twice,
/// can never leave the game frozen once they are closed.
/// </summary>
/// <remarks>
/// <see cref="GameTime.Scale"/> reads 0 while any pause is held and the chosen speed otherwise;
/// setting it changes the chosen speed, never the pauses.
/// </remarks>
public static class GamePause
{
    private static readonly List<object> holders = new(4);
    private static readonly List<string> names = new(4);

    /// <summary>True while at least one pause is held.</summary>
    public static bool IsPaused => holders.Count > 0;

    /// <summary>Pauses held right now.</summary>
    public static int HeldCount => holders.Count;

    /// <summary>
    /// Stops the game on behalf of <paramref name="holder"/>. A holder holds at most one pause: asking
    /// again while it holds one changes nothing and returns false.
    /// </summary>
    /// <param name="holder">Whoever will release the pause; compared by reference.</param>
    /// <param name="name">What the pause is for, for the log and the report.</param>
    public static bool Hold(object holder, string name)
    {
        ArgumentNullException.ThrowIfNull(holder);
        if (IndexOf(holder) >= 0) return false;
        holders.Add(holder);
        names.Add(name ?? "");
        return true;
    }

    /// <summary>Gives back <paramref name="holder"/>'s pause; false when it held none.</summary>
    public static bool Release(object holder)
    {
        int i = holder is null ? -1 : IndexOf(holder);
        if (i < 0) return false;
        holders.RemoveAt(i);
        names.RemoveAt(i);
        return true;
    }

    /// <summary>True when <paramref name="holder"/> holds a pause.</summary>
    public static bool IsHeldBy(object holder) => holder is not null && IndexOf(holder) >= 0;

    /// <summary>The name given with the <paramref name="index"/>th pause still held, oldest first.</summary>
    public static string NameAt(int index) => names[index];

    /// <summary>
    /// Drops every pause and sets the chosen speed back to 1: for leaving the scene for a fresh
    /// start, where nothing that paused the old one is left to release it.
    /// </summary>
    public static void ReleaseAll()
    {
        holders.Clear();
        names.Clear();
        GameTime.Scale = 1f;
    }

    /// <summary>
    /// Releases pauses whose holder is a destroyed object: a panel destroyed by a scene load must not
    /// keep the next scene frozen. Runs at the start of every frame.
    /// </summary>
    internal static void DropDeadHolders()
    {
        for (int i = holders.Count - 1; i >= 0; i--)
        {
            if (holders[i] is EngineObject { IsDestroyed: true })
            {
                EngineLog.Info($"Pause \"{names[i]}\" released: its holder is gone.");
                holders.RemoveAt(i);
                names.RemoveAt(i);
            }
        }
    }

    private static int IndexOf(object holder)
    {
        for (int i = 0; i < holders.Count; i++)
        {
            if (ReferenceEquals(holders[i], holder)) return i;
        }
        return -1;
    }

    internal static void Reset()
    {
        holders.Clear();
        names.Clear();
    }
}
