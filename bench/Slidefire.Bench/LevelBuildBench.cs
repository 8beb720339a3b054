using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Kestrova;
using Slidefire.Engine;

namespace Slidefire.Bench;

/// <summary>
/// Building a level of floor, side by side cubes, at four sizes, with the pools warm (every
/// piece was handed out and taken back once before), in one go. The build cost should grow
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
        // Warm: fill the pools to the level's size and bring back every piece, twice, so the
        // grid's reused columns have grown to what they hold.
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

    /// <summary>A fresh engine with the level pieces pooled, and a square level of floor with its start cube in a corner.</summary>
    public static LevelScriptable Boot(int side)
    {
        EngineRuntime.Reset();
        ActionManager.ClearActionManagerData();
        MainThread.Claim();
        LevelPieceTemplates.RegisterAll();
        driver = new HeadlessDriver(seed: 1);
        var pool = new SceneObject(nameof(PoolManager)).Add<PoolManager>();
        pool.pools.Add(new Pool(PoolType.Way, PrefabLibrary.Get("Way"), 16));
        pool.pools.Add(new Pool(PoolType.Wall, PrefabLibrary.Get("Wall"), 2));
        pool.Initialize();
        var materials = new MaterialManager();
        ActionManager.MaterialManager = () => materials;

        var home = new LevelScriptable { Name = "Home", isHome = true, levelMap = new LevelMap() };
        for (int i = 0; i < side; i++)
        {
            var row = new RowData();
            for (int j = 0; j < side; j++)
                row.cellDatas.Add(new CellData(i == 0 && j == 0 ? ModulType.Start : i == side - 1 && j == side - 1 ? ModulType.Dungeon : ModulType.Way));
            home.mapDatas.Add(row);
        }
        return home;
    }

    public static SceneObject BuildOnce(LevelScriptable level)
    {
        var task = level.SpawnLevel(false);
        var root = task.GetAwaiter().GetResult() ?? throw new InvalidOperationException("the level was not built");
        PhysicsWorld.SyncTransforms();
        return root;
    }

    public static void Tear(SceneObject root)
    {
        var part = root.Get<LevelPart>()!;
        part.SendAllObjectToPool();
        SceneObject.Destroy(root);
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
            Tear(World.FindFirst<LevelPart>()!.Owner);

            level = Boot(side);
            clock.Restart();
            var root = BuildOnce(level);
            double coldMs = clock.Elapsed.TotalMilliseconds;
            clock.Restart();
            Tear(root);
            double tear = clock.Elapsed.TotalMilliseconds;
            // Once more, so the grid's reused columns have grown to what they hold.
            Tear(BuildOnce(level));
            long before = GC.GetAllocatedBytesForCurrentThread();
            clock.Restart();
            root = BuildOnce(level);
            double warm = clock.Elapsed.TotalMilliseconds;
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            Tear(root);
            var warmSlow = SlowBuild(level, clock);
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
