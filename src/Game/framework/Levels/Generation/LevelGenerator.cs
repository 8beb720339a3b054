/// <summary>
/// Fresh levels past the authored ones, each made from its number alone, in the authored levels'
/// vocabulary: a road of straight lines from the start up to the door with every turn at the end
/// of a line, enemies on pedestals beside it (none beside its first lines), bullet pickup chains along it, an upgrade pad off
/// its first turn, a small room with a boss, and on every fifth level a hall with two bosses in
/// place of the room, one of them a big boss on every tenth. A drawing is
/// kept only when it passes the level rules and the reachability check; a number that gives no
/// sound drawing in <see cref="MAX_ATTEMPTS"/> tries gives none at all.
/// One generator reuses its buffers from level to level.
/// </summary>
public sealed class LevelGenerator
{
    public const int MAX_ATTEMPTS = 96;
    public const int HALL_EVERY = 5;
    public const int BIG_BOSS_EVERY = 10;

    private const int MIN_WIDTH = 11, MAX_WIDTH = 15;
    private const int MIN_HEIGHT = 20, MAX_HEIGHT = 26;

    /// <summary>The most rows (cells across the road) and cells in a row (lines of the page) a generated level has.</summary>
    public const int MAX_ROWS = MAX_WIDTH, MAX_COLUMNS = MAX_HEIGHT;
    private const int MAX_CORNERS = 32;
    private const int FIRST_ENEMIES = 15;
    // Lines at the start kept free of enemies: the player comes in facing the fights ahead
    // rather than sliding past guns that then stand behind its back.
    private const int ENTRY_LINES = 3;

    private readonly LevelSketch sketch = new();
    private readonly LevelReachability reachability = new();
    private readonly float reach;
    // Turns of the road in the order it is walked, the start first; a turn is where a slide stops.
    private readonly int[] cornerX = new int[MAX_CORNERS], cornerY = new int[MAX_CORNERS];
    private int corners;
    private int hallLeft, hallTop, hallRight, hallBottom;

    // Farthest, in cells squared, an enemy is put from the road cell it stands by.
    private readonly int enemyOffset2;

    /// <summary>A generator that checks its levels against <paramref name="shotReach"/>.</summary>
    public LevelGenerator(float shotReach)
    {
        reach = shotReach;
        float cells = shotReach / LevelAsset.DEFAULT_SPACING;
        enemyOffset2 = cells > 0f ? (int)MathF.Floor(cells * cells) : 0;
    }

    /// <summary>A generator that checks its levels against the base range, no upgrade bought.</summary>
    public LevelGenerator() : this(LevelReachability.ShotReach(LevelReachability.BaseRange)) { }

    /// <summary>Tries the last <see cref="Generate"/> took (its kept drawing included).</summary>
    public int LastAttempts { get; private set; }

    /// <summary>The sketch of the last drawing (kept or not), for a look at it.</summary>
    public LevelSketch Sketch => sketch;

    /// <summary>Whether level <paramref name="number"/> has a boss hall.</summary>
    public static bool HasHall(int number) => number % HALL_EVERY == 0;

    /// <summary>Whether level <paramref name="number"/> has a big boss.</summary>
    public static bool HasBigBoss(int number) => number % BIG_BOSS_EVERY == 0;

    /// <summary>Grows the buffers for the largest level now (a scene's start), so that generating one in play makes none.</summary>
    public void Reserve()
    {
        sketch.Reserve(MAX_WIDTH * MAX_HEIGHT);
        reachability.Reserve(MAX_WIDTH * MAX_HEIGHT);
    }

    /// <summary>Level <paramref name="number"/>, named "Level " and the number; null when no drawing passes.</summary>
    public LevelScriptable? Generate(int number) => Generate(number, null);

    /// <summary>
    /// As <see cref="Generate(int)"/>, written into <paramref name="into"/> (a kept copy, see
    /// <see cref="LevelCopies"/>) when one is given: a level generated in play then makes nothing.
    /// </summary>
    public LevelScriptable? Generate(int number, LevelScriptable? into)
    {
        for (int attempt = 0; attempt < MAX_ATTEMPTS; attempt++)
        {
            LastAttempts = attempt + 1;
            var random = LevelRandom.For(number, attempt);
            if (!Draw(number, ref random)) continue;
            if (!reachability.IsPlayable(sketch.Cells, sketch.Width, sketch.Height, LevelAsset.DEFAULT_SPACING, reach)) continue;
            var level = sketch.ToLevel(LevelNames.Asset(number), random.Range(250, 380), into);
            // The drawing keeps the builder's own rules; asked once more, cheaply, before the game relies on them.
            if (LevelAssetChecker.CanBuild(level)) return level;
        }
        return null;
    }

    /// <summary>One drawing of level <paramref name="number"/>; false when it could not be finished.</summary>
    private bool Draw(int number, ref LevelRandom random)
    {
        int width = random.Range(MIN_WIDTH, MAX_WIDTH + 1);
        int height = random.Range(MIN_HEIGHT, MAX_HEIGHT + 1);
        sketch.Clear(width, height);
        corners = 0;
        hallLeft = hallTop = hallRight = hallBottom = -1;
        bool hall = HasHall(number);

        // The door straight ahead of the start, so the road never drifts sideways from part to part.
        int home = random.Range(2, width - 2);
        int x = home, y = height - 1;
        sketch[x, y] = ModulType.Start;
        AddCorner(x, y);
        int up = random.Range(2, 5);
        sketch.Column(x, y, y - up);
        y -= up;
        AddCorner(x, y);

        // Every level has a room with a boss in it, as the later authored levels do; every fifth a hall.
        int roomLeg = random.Range(1, 3);
        bool roomDrawn = false;
        for (int leg = 0; y >= 6 && corners < MAX_CORNERS - 4; leg++)
        {
            int to = PickAcross(ref random, x);
            if (to < 0) return false;
            sketch.Line(y, x, to);
            x = to;
            AddCorner(x, y);
            // Entered from the end of a line across, so the slide stops just below the room, in
            // sight of its boss, instead of running on up through it.
            if (!roomDrawn && leg >= roomLeg && (roomDrawn = hall ? DrawHall(number, ref random, ref x, ref y) : DrawRoom(ref random, ref x, ref y))) continue;
            up = Math.Min(random.Range(2, 6), y - 3);
            if (up < 2) break;
            sketch.Column(x, y, y - up);
            y -= up;
            AddCorner(x, y);
        }
        if (!roomDrawn) return false;

        // Across to the door's line and up to it.
        if (x != home)
        {
            sketch.Line(y, x, home);
            AddCorner(home, y);
        }
        sketch.Column(home, y, 1);
        sketch[home, 0] = ModulType.Dungeon;

        // Every level has bullets to find, as every authored one does.
        if (LayChains(ref random) == 0) return false;
        if (!PlacePad(ref random)) return false;
        if (!PlaceLabel(ref random, home)) return false;
        return PlaceEnemies(ref random, EnemyCount(number, ref random));
    }

    /// <summary>
    /// More enemies the farther the road has gone, one more every five levels up to a fill the
    /// grid still holds with its halls. A generated level starts with more of them than the
    /// authored ones hold: its road is straighter and quicker to walk, so the fights are what make it last.
    /// </summary>
    private static int EnemyCount(int number, ref LevelRandom random) =>
        FIRST_ENEMIES + Math.Min(Math.Max(number - 21, 0) / 5, 6) + random.Range(0, 3);

    private void AddCorner(int x, int y)
    {
        if (corners > 0 && cornerX[corners - 1] == x && cornerY[corners - 1] == y) return;
        cornerX[corners] = x;
        cornerY[corners] = y;
        corners++;
    }

    /// <summary>A column at least two cells across from <paramref name="x"/>, off the grid's edges; -1 when there is none.</summary>
    private int PickAcross(ref LevelRandom random, int x)
    {
        for (int tries = 0; tries < 12; tries++)
        {
            int to = random.Range(1, sketch.Width - 1);
            if (Math.Abs(to - x) >= 2) return to;
        }
        return -1;
    }

    /// <summary>
    /// A hall: a block of floor that the road enters at the bottom and leaves at the top, its
    /// bosses inside. False (nothing drawn) when it does not fit above (x, y).
    /// </summary>
    private bool DrawHall(int number, ref LevelRandom random, ref int x, ref int y)
    {
        if (!DrawBlock(ref random, x, y, random.Range(5, 10), random.Range(4, 7))) return false;
        PlaceInHall(ref random, HasBigBoss(number) ? ModulType.BigBoss : ModulType.Boss, x);
        PlaceInHall(ref random, ModulType.Boss, x);
        LeaveBlock(ref random, ref x, ref y);
        return true;
    }

    /// <summary>A small room, two lines deep, with one boss: too tight for a hall.</summary>
    private bool DrawRoom(ref LevelRandom random, ref int x, ref int y)
    {
        if (!DrawBlock(ref random, x, y, random.Range(3, 5), 2)) return false;
        PlaceInHall(ref random, ModulType.Boss, x);
        LeaveBlock(ref random, ref x, ref y);
        return true;
    }

    /// <summary>A block of floor above (x, y), joined to it by one cell of road; false (nothing drawn) when it does not fit.</summary>
    private bool DrawBlock(ref LevelRandom random, int x, int y, int blockWidth, int blockHeight)
    {
        int hallWidth = Math.Min(blockWidth, sketch.Width - 2);
        int bottom = y - 2, top = bottom - blockHeight + 1;
        if (top < 4) return false;
        int left = Math.Clamp(x - random.Range(0, hallWidth), 1, sketch.Width - 1 - hallWidth);
        if (x < left || x >= left + hallWidth) return false;
        sketch.Column(x, y, bottom);
        AddCorner(x, bottom);
        for (int hx = left; hx < left + hallWidth; hx++) sketch.Column(hx, top, bottom);
        hallLeft = left;
        hallRight = left + hallWidth - 1;
        hallTop = top;
        hallBottom = bottom;
        return true;
    }

    /// <summary>On up out of the block, from a column of its top line.</summary>
    private void LeaveBlock(ref LevelRandom random, ref int x, ref int y)
    {
        x = random.Range(hallLeft, hallRight + 1);
        y = hallTop;
        AddCorner(x, y);
        int up = Math.Min(random.Range(2, 4), y - 3);
        sketch.Column(x, y, y - up);
        y -= up;
        AddCorner(x, y);
    }

    /// <summary>A boss in the upper part of the hall, off the column the road comes in by.</summary>
    private void PlaceInHall(ref LevelRandom random, ModulType boss, int entry)
    {
        for (int tries = 0; tries < 20; tries++)
        {
            int bx = random.Range(hallLeft, hallRight + 1);
            int by = random.Range(hallTop, hallTop + Math.Max(1, (hallBottom - hallTop) / 2) + 1);
            if (bx == entry || sketch[bx, by] != ModulType.Way) continue;
            sketch[bx, by] = boss;
            return;
        }
    }

    /// <summary>
    /// Pickup chains along the straight stretches between turns, so that a slide runs into one
    /// end: some by chance, and at least two where the road has the stretches for them.
    /// </summary>
    private int LayChains(ref LevelRandom random)
    {
        int laid = 0;
        for (int c = 1; c < corners && laid < 4; c++)
            if (random.Chance(50) && LayChain(c, 4)) laid++;
        for (int c = corners - 1; c >= 1 && laid < 2; c--)
            if (LayChain(c, 4)) laid++;
        // A road of short stretches still gets a short chain.
        for (int c = corners - 1; c >= 1 && laid == 0; c--)
            if (LayChain(c, 3)) laid++;
        return laid;
    }

    /// <summary>Turns the inside of the stretch that ends at turn <paramref name="c"/> into pickups; false when it is shorter than <paramref name="shortest"/>, in a hall or laid already.</summary>
    private bool LayChain(int c, int shortest)
    {
        int x0 = cornerX[c - 1], y0 = cornerY[c - 1], x1 = cornerX[c], y1 = cornerY[c];
        int length = Math.Abs(x1 - x0) + Math.Abs(y1 - y0);
        if (length < shortest || InHall(x0, y0) || InHall(x1, y1)) return false;
        int dx = Math.Sign(x1 - x0), dy = Math.Sign(y1 - y0);
        if (sketch[x0 + dx, y0 + dy] != ModulType.Way) return false;
        for (int k = 1; k < length; k++)
            if (sketch[x0 + dx * k, y0 + dy * k] == ModulType.Way) sketch[x0 + dx * k, y0 + dy * k] = ModulType.Bullet;
        return true;
    }

    private bool InHall(int x, int y) => hallTop >= 0 && x >= hallLeft && x <= hallRight && y >= hallTop && y <= hallBottom;

    /// <summary>The upgrade pad beside one of the first turns, on the side the road does not take.</summary>
    private bool PlacePad(ref LevelRandom random)
    {
        int side = random.Chance(50) ? 1 : -1;
        for (int c = 1; c < Math.Min(corners, 5); c++)
        {
            for (int s = 0; s < 2; s++, side = -side)
            {
                int px = cornerX[c] + side, py = cornerY[c];
                if (!sketch.IsEmpty(px, py) || sketch[px, py - 1] != ModulType.Wall || sketch[px, py + 1] != ModulType.Wall
                    || sketch[px + side, py] != ModulType.Wall || py >= sketch.Height - 1) continue;
                sketch[px, py] = ModulType.UpgradeTrigger;
                return true;
            }
        }
        return false;
    }

    /// <summary>The level's label near the start, clear of the road.</summary>
    private bool PlaceLabel(ref LevelRandom random, int start)
    {
        int y = sketch.Height - 1 - random.Range(0, 2);
        for (int tries = 0; tries < 16; tries++)
        {
            int x = start + (random.Chance(50) ? 1 : -1) * random.Range(2, 6);
            if (!sketch.IsClear(x, y)) continue;
            sketch[x, y] = ModulType.AreaText;
            return true;
        }
        return false;
    }

    /// <summary>Enemies on pedestals off the road, within a few cells of it and apart from each other.</summary>
    private bool PlaceEnemies(ref LevelRandom random, int count)
    {
        int placed = 0;
        for (int tries = 0; tries < count * 40 && placed < count; tries++)
        {
            // Beside a random stretch of the road, a few cells off.
            int c = random.Range(1, corners);
            int x0 = cornerX[c - 1], y0 = cornerY[c - 1], x1 = cornerX[c], y1 = cornerY[c];
            int length = Math.Abs(x1 - x0) + Math.Abs(y1 - y0);
            int k = random.Range(0, length + 1);
            int rx = x0 + Math.Sign(x1 - x0) * k, ry = y0 + Math.Sign(y1 - y0) * k;
            int dx = random.Range(-3, 4), dy = random.Range(-3, 4);
            int ex = rx + dx, ey = ry + dy;
            // Clear of the entry, and within the reach of the road cell beside it, so that a shorter range still finds a level.
            if (ey >= sketch.Height - ENTRY_LINES
                || dx * dx + dy * dy > enemyOffset2 || ey <= 0 || !sketch.IsClear(ex, ey) || !sketch.NoneAround(ex, ey, ModulType.Enemy)
                || !sketch.NoneAround(ex, ey, ModulType.AreaText)) continue;
            sketch[ex, ey] = ModulType.Enemy;
            placed++;
        }
        return placed == count;
    }
}
