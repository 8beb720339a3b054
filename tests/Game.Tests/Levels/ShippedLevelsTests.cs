/*
 * Reads the level assets from the build output and holds them first against the rule checker, then
 * against play itself. AssetNames feeds the per-level tests and Load turns a name into a parsed
 * asset. Reachability is searched on the map's characters alone, with x as column and y as row,
 * growing downwards.
 */
namespace Game.Tests.Levels;

/// <summary>The levels that ship: they keep every rule and each can actually be played through.</summary>
public class ShippedLevelsTests
{
    private static readonly string folder = Path.Combine(AppContext.BaseDirectory, "content", "Levels");

    public static TheoryData<string> AssetNames()
    {
        var data = new TheoryData<string> { "Home" };
        for (int n = 1; n <= 20; n++) data.Add("Level " + n);
        return data;
    }

    private static LevelAsset Load(string name) => LevelAsset.Read(name, File.ReadAllText(Path.Combine(folder, name + ".json")));

    [Theory]
    [MemberData(nameof(AssetNames))]
    public void Every_shipped_asset_keeps_the_rules(string name)
    {
        Assert.Empty(LevelAssetChecker.Check(Load(name)));
    }

    [Fact]
    public void The_folder_holds_the_home_and_twenty_numbered_levels()
    {
        var names = Directory.GetFiles(folder, "*.json").Select(Path.GetFileNameWithoutExtension).ToList();
        // The home plus 20 levels; adding a level means changing this count and the loop in
        // AssetNames together.
        Assert.Equal(21, names.Count);
        Assert.Empty(LevelAssetChecker.CheckFolder(names!));
    }

    /// <summary>
    /// A swipe slides to the far end of an unbroken line of floor. Enemies' pedestals and the
    /// label are no floor, and the door is shut until the level is cleared.
    /// </summary>
    [Theory]
    [MemberData(nameof(AssetNames))]
    public void The_door_and_the_upgrade_pad_can_be_reached_by_swipes(string name)
    {
        var lines = Load(name).MapLines;
        // The bounds are tested before the lookup, so a slide may probe past the map's edge or a
        // short row and simply stop there.
        bool Floor(int x, int y) => y >= 0 && y < lines.Count && x >= 0 && x < lines[y].Length && "WSBUXY".Contains(lines[y][x]);
        (int X, int Y) Find(char code)
        {
            for (int y = 0; y < lines.Count; y++)
                if (lines[y].IndexOf(code) is int x and >= 0) return (x, y);
            // A negative X marks a code the map lacks; the pad check relies on it to pass levels
            // without a pad.
            return (-1, -1);
        }

        var start = Find('S');
        // Stops are cells where a slide ends and the next swipe can begin; passed also holds the
        // cells merely crossed.
        var stops = new HashSet<(int, int)> { start };
        var passed = new HashSet<(int, int)> { start };
        var todo = new Stack<(int X, int Y)>();
        todo.Push(start);
        (int, int)[] directions = [(1, 0), (-1, 0), (0, 1), (0, -1)];
        while (todo.Count > 0)
        {
            var p = todo.Pop();
            foreach (var (dx, dy) in directions)
            {
                var q = p;
                while (Floor(q.X + dx, q.Y + dy))
                {
                    q = (q.X + dx, q.Y + dy);
                    passed.Add(q);
                }
                // Add is false for a known stop, and for a swipe blocked at once because q is
                // still p, so each stop is explored once and the search ends.
                if (stops.Add(q)) todo.Push(q);
            }
        }

        var door = Find('D');
        Assert.True(name == "Home" || stops.Contains((door.X, door.Y + 1)), $"{name}: no stop right below the door");
        var pad = Find('U');
        // Sliding across the pad is enough, whereas the door needs a halt on the cell below it.
        Assert.True(pad.X < 0 || passed.Contains(pad), $"{name}: the upgrade pad cannot be reached");
    }

    [Fact]
    public void The_road_gets_harder()
    {
        int Foes(string name) => Load(name).MapLines.Sum(l => l.Count(c => c is 'E' or 'X' or 'Y'));
        int Bosses(string name, char code) => Load(name).MapLines.Sum(l => l.Count(c => c == code));

        Assert.True(Foes("Level 1") <= 3);
        // With 3 foes in Level 1, Level 20 needs at least 10.
        Assert.True(Foes("Level 20") > 3 * Foes("Level 1"));
        for (int n = 1; n <= 4; n++) Assert.Equal(0, Bosses("Level " + n, 'X') + Bosses("Level " + n, 'Y'));
        Assert.Equal(1, Bosses("Level 10", 'Y'));
        Assert.Equal(1, Bosses("Level 20", 'Y'));
    }
}
