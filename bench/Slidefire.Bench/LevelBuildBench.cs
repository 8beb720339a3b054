using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Kestrova;
using Slidefire.Engine;

namespace Slidefire.Bench;

/// <summary>
/// Building a numbered level of floor, side by side cubes, at four sizes onto a small home, with
/// the pools warm (every piece was handed out and taken back before, and the dropped part is
/// built into again, as in play), in one go. The build cost should grow
/// with the cells (16x the time from 50 to 200), and a warm build should allocate nothing.
///   dotnet run -c Release --project bench/Slidefire.Bench -- --filter '*LevelBuildBench*' --job short
/// A one-shot run of the same builds, one line per size, slow build frames included:
///   dotnet run -c Release --project bench/Slidefire.Bench -- level-build [sizes...]
/// </summary>
[MemoryDiagnoser]
public class LevelBuildBench
{
    [Params(50, 100, 200, 400)]
    public int Side;

    private LevelScriptable level = null!;
    private SceneObject? built;

    [GlobalSetup]
    public void Setup()
    {
        level = Boot(Side);
        // Warm: fill the pools to the level's size and bring back every piece, three times, so
        // every copy has been handed out once and the grid's reused columns have grown to what they hold.
        Tear(BuildOnce(level));
        Tear(BuildOnce(level));
        Tear(BuildOnce(level));
    }

    [Benchmark]
    [InvocationCount(1)]
    public SceneObject? Build()
    {
        built = BuildOnce(level);
        return built;
    }

    [IterationCleanup]
    public void Cleanup()
    {
        if (built is not null) Tear(built);
        built = null;
    }

    private static HeadlessDriver? driver;

    private static HomeController? home;

    /// <summary>
    /// A fresh engine with the level pieces pooled and a small home, and a square numbered level
    /// of floor (its start, label, enemy and door in the corners) to attach to it.
    /// </summary>
    public static LevelScriptable Boot(int side)
    {
        EngineRuntime.Reset();
        ActionManager.ClearActionManagerData();
        MainThread.Claim();
        LevelPieceTemplates.RegisterAll();
        driver = new HeadlessDriver(seed: 1);
        var pool = new SceneObject(nameof(PoolManager)).Add<PoolManager>();
        pool.pools.Add(new Pool(PoolType.Way, PrefabLibrary.Get("Way"), 16));
        pool.pools.Add(new Pool(PoolType.Wall, PrefabLibrary.Get("Wall"), 4));
        pool.pools.Add(new Pool(PoolType.EnemyWay, PrefabLibrary.Get("EnemyWay"), 2));
        pool.pools.Add(new Pool(PoolType.AreaText, PrefabLibrary.Get("AreaText"), 2));
        pool.pools.Add(new Pool(PoolType.Enemy, new Prefab("Enemy", () =>
        {
            // A stand-in fighter that goes back to its pool as the game's fighters do.
            var obj = new SceneObject("Enemy");
            obj.Add<PoolableObject>().returnToPool.Add(() => ActionManager.ReturnItemToPool?.Invoke(obj, PoolType.Enemy));
            return obj;
        }), 2));
        pool.Initialize();
        var materials = new MaterialManager();
        ActionManager.MaterialManager = () => materials;

        home = BuildOnce(Grid("Home", true, 3)).Get<HomeController>()!;
        home.Init();
        return Grid("Level 1", false, side);
    }

    private static LevelScriptable Grid(string name, bool isHome, int side)
    {
        var level = new LevelScriptable { Name = name, isHome = isHome, levelMap = new LevelMap() };
        for (int i = 0; i < side; i++)
        {
            var row = new RowData();
            for (int j = 0; j < side; j++)
            {
                var type = (i, j) switch
                {
                    (0, 0) => ModulType.Dungeon,
                    (1, 0) when !isHome => ModulType.AreaText,
                    (2, 0) when !isHome => ModulType.Enemy,
                    _ when i == side - 1 && j == side - 1 => ModulType.Start,
                    _ => ModulType.Way,
                };
                row.cellDatas.Add(new CellData(type));
            }
            level.mapDatas.Add(row);
        }
        return level;
    }

    public static SceneObject BuildOnce(LevelScriptable level)
    {
        var task = level.SpawnLevel(false);
        var root = task.GetAwaiter().GetResult() ?? throw new InvalidOperationException("the level was not built");
        PhysicsWorld.SyncTransforms();
        return root;
    }

    /// <summary>Drops the part as the home does once the player has passed it: pieces back to their pools, the part kept for the next build.</summary>
    public static void Tear(SceneObject root)
    {
        var part = root.Get<LevelPart>()!;
        home!.levelParts.Remove(part);
        part.SendAllObjectToPool();
        part.RetireAfter(home, 0f);
        // A frame passes between dropping a part and building the next, as in play.
        driver!.Step();
    }

    /// <summary>
    /// Per size: a slow build frame by frame on cold pools (as the first level of that size in a
    /// game), a build in one go on cold pools, the return of its pieces, and a warm build.
    /// </summary>
    public static void RunOnce(string[] sizes)
    {
        int[] sides = sizes.Length == 0 ? [50, 100, 200, 400] : Array.ConvertAll(sizes, int.Parse);
        var clock = new Stopwatch();
        foreach (int side in sides)
        {
            var level = Boot(side);
            var cold = SlowBuild(level, clock);
            Tear(home!.levelParts[^1].Owner);

            level = Boot(side);
            clock.Restart();
            var root = BuildOnce(level);
            double coldMs = clock.Elapsed.TotalMilliseconds;
            clock.Restart();
            Tear(root);
            double tear = clock.Elapsed.TotalMilliseconds;
            // Twice more, so every pooled copy has been handed out once and the grid's reused
            // columns have grown to what they hold.
            Tear(BuildOnce(level));
            Tear(BuildOnce(level));
            long before = GC.GetAllocatedBytesForCurrentThread();
            clock.Restart();
            root = BuildOnce(level);
            double warm = clock.Elapsed.TotalMilliseconds;
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            Tear(root);
            var warmSlow = SlowBuild(level, clock);
            Tear(home!.levelParts[^1].Owner);
            Console.WriteLine($"{side} x {side}: slow build {cold} on cold pools, {warmSlow} on warm pools; "
                + $"build in one go {coldMs:F1} ms cold, {warm:F1} ms warm ({allocated} bytes); return to pool {tear:F1} ms");
        }
    }

    /// <summary>A slow build as during play, frames running while it works: its frame count, longest frame, frames over 16.7 ms and collections.</summary>
    private static string SlowBuild(LevelScriptable level, Stopwatch clock)
    {
        var task = level.SpawnLevel(true);
        double longest = 0;
        int frames = 0, longestAt = 0, over = 0;
        int gcBefore = GC.CollectionCount(0);
        while (!task.IsCompleted && frames < 1_000_000)
        {
            clock.Restart();
            driver!.Step();
            double ms = clock.Elapsed.TotalMilliseconds;
            if (ms > longest) (longest, longestAt) = (ms, frames);
            if (ms > 16.7) over++;
            frames++;
        }
        return $"{frames} frames, longest {longest:F2} ms (frame {longestAt}), {over} over 16.7 ms, {GC.CollectionCount(0) - gcBefore} collections";
    }
}
