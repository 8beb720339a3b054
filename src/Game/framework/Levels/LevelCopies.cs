using Slidefire.Engine;

/// <summary>
/// The copies numbered parts are built from, kept for the game: a part put away gives its copy
/// back, and the next level (of any number or shape, generated or not) is written into it. A
/// scene that closes gives back every copy its parts held. Made with room for the largest level
/// while a scene loads, so a level built in play makes no copy of its own.
/// </summary>
public static class LevelCopies
{
    private static readonly Stack<LevelScriptable> idle = new();
    private static readonly List<LevelScriptable> lent = new();

    /// <summary>Copies waiting for a level.</summary>
    public static int IdleCount => idle.Count;

    /// <summary>Copies held by parts of the scene (or by a build under way).</summary>
    public static int LentCount => lent.Count;

    /// <summary>A kept copy to write a level into, or null when none waits; lent until given back.</summary>
    public static LevelScriptable? Take()
    {
        if (idle.Count == 0) return null;
        var copy = idle.Pop();
        lent.Add(copy);
        return copy;
    }

    /// <summary>Counts a copy made afresh (none was waiting) as lent, so it comes back like the others.</summary>
    public static void Lend(LevelScriptable copy)
    {
        if (copy.IsCopy && !lent.Contains(copy)) lent.Add(copy);
    }

    /// <summary>Takes back a copy play has finished with; anything not lent (a shared asset) is left alone.</summary>
    public static void GiveBack(LevelScriptable? copy)
    {
        if (copy is null) return;
        int at = lent.IndexOf(copy);
        if (at < 0) return;
        // Order among the lent does not matter: the last fills the hole.
        lent[at] = lent[^1];
        lent.RemoveAt(lent.Count - 1);
        idle.Push(copy);
    }

    /// <summary>Every lent copy back: the parts holding them go with the scene.</summary>
    public static void TakeBackAll()
    {
        for (int i = 0; i < lent.Count; i++) idle.Push(lent[i]);
        lent.Clear();
    }

    /// <summary>Makes copies until <paramref name="count"/> wait, each with room for <paramref name="rows"/> × <paramref name="columns"/> cells.</summary>
    public static void Warm(int count, int rows, int columns)
    {
        foreach (var copy in idle) copy.EnsureRoom(rows, columns);
        while (idle.Count < count) idle.Push(LevelScriptable.Spare(rows, columns));
    }

    /// <summary>Forgets every copy (a new content root, or a test).</summary>
    public static void Clear()
    {
        idle.Clear();
        lent.Clear();
    }
}
