namespace Game.Tests.Levels;

public class LevelGeneratorTests
{
    /// <summary>FNV-1a over the size and the cells, so a map is one number that any machine can compare.</summary>
    public static ulong Digest(LevelScriptable level)
    {
        ulong hash = 14695981039346656037UL;
        void Mix(int value)
        {
            hash ^= (uint)value;
            hash *= 1099511628211UL;
        }
        Mix(level.RowCount);
        Mix(level.ColumnCount);
        foreach (var row in level.mapDatas)
            foreach (var cell in row.cellDatas) Mix((int)cell.type);
        return hash;
    }

    private static int Count(LevelScriptable level, ModulType kind) => level.mapDatas.Sum(r => r.cellDatas.Count(c => c.type == kind));

    [Fact]
    public void The_same_number_gives_the_same_level_from_any_generator()
    {
        var first = new LevelGenerator();
        var second = new LevelGenerator();
        // A generator that made other levels in between still gives the same map.
        second.Generate(77);
        second.Generate(300);
        for (int n = 21; n <= 60; n++) Assert.Equal(Digest(first.Generate(n)!), Digest(second.Generate(n)!));
        Assert.NotEqual(Digest(first.Generate(21)!), Digest(first.Generate(22)!));
    }

    /// <summary>
    /// Fixed maps: a change of the drawing, the random numbers or the check, or a machine or
    /// runtime that computes them differently, shows here (a player's level 93 would change under them).
    /// </summary>
    [Theory]
    [InlineData(21, 7043269544818608523UL)]
    [InlineData(25, 17053908208457108042UL)]
    [InlineData(30, 9997737057465614678UL)]
    [InlineData(93, 1155362961773097371UL)]
    [InlineData(500, 1177862940281037700UL)]
    public void Known_numbers_give_known_maps(int number, ulong digest)
    {
        // Checked against a fixed range, so that retuning the range table does not show here.
        var generator = new LevelGenerator(LevelReachability.ShotReach(LevelReachability.FALLBACK_RANGE));
        Assert.Equal(digest, Digest(generator.Generate(number)!));
    }

    [Fact]
    public void The_random_numbers_are_fixed_by_their_seed()
    {
        // The published first output of SplitMix64 for this seed.
        var random = new LevelRandom(1234567);
        Assert.Equal(6457827717110365317UL, random.NextULong());
        var again = LevelRandom.For(93, 2);
        var copy = LevelRandom.For(93, 2);
        for (int k = 0; k < 100; k++)
        {
            int value = again.Range(3, 9);
            Assert.InRange(value, 3, 8);
            Assert.Equal(value, copy.Range(3, 9));
        }
    }

    [Theory]
    [InlineData(21, false, false)]
    [InlineData(25, true, false)]
    [InlineData(30, true, true)]
    [InlineData(41, false, false)]
    [InlineData(44, false, false)]
    [InlineData(95, true, false)]
    [InlineData(100, true, true)]
    public void Every_fifth_level_has_a_boss_hall_and_every_tenth_a_big_boss(int number, bool hall, bool bigBoss)
    {
        var level = new LevelGenerator().Generate(number)!;
        Assert.Equal(hall, LevelGenerator.HasHall(number));
        Assert.Equal(bigBoss, LevelGenerator.HasBigBoss(number));
        // Every level has a boss, in a small room; a hall has two, one of them the big boss every tenth level.
        int bosses = Count(level, ModulType.Boss) + Count(level, ModulType.BigBoss);
        Assert.Equal(hall ? 2 : 1, bosses);
        Assert.Equal(bigBoss ? 1 : 0, Count(level, ModulType.BigBoss));
        Assert.Equal(hall, HasHallAround(level));
    }

    /// <summary>A boss with a block of at least three by three floor cells around it.</summary>
    private static bool HasHallAround(LevelScriptable level)
    {
        bool Floor(int i, int j) => i >= 0 && j >= 0 && i < level.RowCount && j < level.ColumnCount
                                    && level.mapDatas[i].cellDatas[j].type is ModulType.Way or ModulType.Boss or ModulType.BigBoss;
        for (int i = 0; i < level.RowCount; i++)
            for (int j = 0; j < level.ColumnCount; j++)
            {
                if (level.mapDatas[i].cellDatas[j].type is not (ModulType.Boss or ModulType.BigBoss)) continue;
                for (int ci = i - 2; ci <= i; ci++)
                    for (int cj = j - 2; cj <= j; cj++)
                    {
                        bool block = true;
                        for (int a = 0; a < 3 && block; a++)
                            for (int b = 0; b < 3 && block; b++) block = Floor(ci + a, cj + b);
                        if (block) return true;
                    }
            }
        return false;
    }

    [Fact]
    public void Generated_levels_use_the_authored_vocabulary_and_keep_the_road_straight_ahead()
    {
        var generator = new LevelGenerator();
        for (int n = 21; n <= 500; n++)
        {
            var level = generator.Generate(n)!;
            Assert.Equal("Level " + n, level.Name);
            Assert.NotNull(level.levelMap);
            Assert.Equal(1, Count(level, ModulType.UpgradeTrigger));
            // More than the authored levels 11 to 20 have: a generated road is quicker to walk.
            Assert.True(Count(level, ModulType.Enemy) >= 15, $"level {n}: too few enemies");
            Assert.True(Count(level, ModulType.Bullet) > 0, $"level {n}: no pickups");
            // The start's line and the two before it hold no enemy: none is left behind on the way in.
            for (int i = 0; i < level.RowCount; i++)
                for (int j = level.ColumnCount - 3; j < level.ColumnCount; j++)
                    Assert.True(level.mapDatas[i].cellDatas[j].type != ModulType.Enemy, $"level {n}: an enemy beside the entry at row {i}");
            // The door ahead of the start: a wrap of generated levels never drifts sideways.
            Assert.Empty(LevelAssetChecker.CheckRoad([level]));
            Assert.InRange(level.RowCount, 1, LevelAssetChecker.MAX_SIDE);
        }
    }

    private static string Lines(LevelScriptable level)
    {
        var lines = new List<string>();
        for (int j = 0; j < level.ColumnCount; j++)
        {
            var line = new char[level.RowCount];
            for (int i = 0; i < level.RowCount; i++) line[i] = LevelCellCodes.GetCode(level.mapDatas[i].cellDatas[j].type);
            lines.Add(new string(line));
        }
        return string.Join("\n", lines);
    }

    [Fact]
    public void Every_generated_level_from_21_to_500_keeps_every_rule()
    {
        var generator = new LevelGenerator();
        var failures = new List<string>();
        for (int n = 21; n <= 500; n++)
        {
            var level = generator.Generate(n);
            if (level is null)
            {
                failures.Add($"{n}: none after {generator.LastAttempts} tries");
                continue;
            }
            var problems = LevelAssetChecker.CheckLevel(level);
            problems.AddRange(LevelAssetChecker.CheckLayout(level));
            problems.AddRange(LevelAssetChecker.CheckReach(level));
            if (problems.Count > 0) failures.Add($"{n}: {string.Join("; ", problems)}\n{Lines(level)}");
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    [Theory]
    [InlineData(21, 22)]
    [InlineData(25, 30)]
    [InlineData(40, 33)]
    public void A_level_generated_into_a_kept_copy_is_the_level_generated_afresh_and_makes_nothing(int number, int before)
    {
        var generator = new LevelGenerator();
        generator.Reserve();
        // A kept copy, made with room for the largest level as a scene start makes them, that held
        // another level (generated, then an authored one) before.
        var copy = generator.Generate(before, LevelScriptable.Spare(LevelGenerator.MAX_ROWS, LevelGenerator.MAX_COLUMNS))!;
        copy = LevelWorld.Grid("Level 2", "DWWS", "..EL").CloneInto(copy);
        LevelNames.Asset(number);

        long start = GC.GetAllocatedBytesForCurrentThread();
        var level = generator.Generate(number, copy);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - start;

        Assert.Same(copy, level);
        var fresh = new LevelGenerator().Generate(number)!;
        Assert.Equal(Digest(fresh), Digest(level!));
        Assert.Equal(fresh.Name, level!.Name);
        Assert.Equal(fresh.environmentRange, level.environmentRange);
        Assert.Null(level.Source);
        Assert.Equal(0, allocated);
    }
}
