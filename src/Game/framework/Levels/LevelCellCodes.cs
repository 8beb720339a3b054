/// <summary>
/// The one-letter codes of the level files. A map line of a file is read as the level seen
/// from above with the road running up the page: the first line is the far end (the door),
/// the last line the near end (the start).
/// </summary>
public static class LevelCellCodes
{
    public const char EMPTY = '.';

    private static readonly (char Code, ModulType Type)[] table =
    [
        ('.', ModulType.Wall),
        ('W', ModulType.Way),
        ('S', ModulType.Start),
        ('E', ModulType.Enemy),
        ('D', ModulType.Dungeon),
        ('B', ModulType.Bullet),
        ('U', ModulType.UpgradeTrigger),
        ('X', ModulType.Boss),
        ('Y', ModulType.BigBoss),
        ('L', ModulType.AreaText),
    ];

    public static bool TryGetType(char code, out ModulType type)
    {
        foreach (var entry in table)
        {
            if (entry.Code != code) continue;
            type = entry.Type;
            return true;
        }
        type = ModulType.Wall;
        return false;
    }

    /// <summary>The code of a kind; '?' for a value outside the table.</summary>
    public static char GetCode(ModulType type)
    {
        foreach (var entry in table)
            if (entry.Type == type) return entry.Code;
        return '?';
    }

    /// <summary>Where cell (row, column) of the grid stands in a level file, as a designer reads it.</summary>
    public static string DescribeCell(int row, int column) => $"line {column + 1} col {row + 1}";
}
