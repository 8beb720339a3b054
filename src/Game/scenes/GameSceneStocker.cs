using Kestrova;
using Slidefire.Engine;

/// <summary>
/// Gets the game scene ready in frames that have time to spare, a small piece a frame, so that
/// its load costs about a frame of play: the level files are read and checked, the data
/// readers warmed, and the copies the object pool and the first levels' decorations make at
/// start are built ahead (<see cref="TemplateStock"/>). It lives in the start scene and works
/// while the logo plays, which it does for a while whatever the network does.
/// </summary>
public sealed class GameSceneStocker : Behaviour
{
    /// <summary>Copies built in one frame at most: a millisecond or two of work, the first time.</summary>
    public const int COPIES_PER_FRAME = 48;

    /// <summary>Level files read and checked in one frame at most.</summary>
    public const int LEVELS_PER_FRAME = 4;

    /// <summary>Copies of each decoration kept ready: about what the first three parts use.</summary>
    public const int DECORATIONS_EACH = 3;

    private (Prefab Prefab, int Wanted)[]? plan;
    private int next;

    // The data readers' first use (type metadata, compiled readers) costs tens of milliseconds:
    // a background thread reads the pool and manager assets once, and the frames stock from what it read.
    private Thread? warmer;
    private volatile (Prefab, int)[]? warmedPlan;
    private volatile string? warmFailure;

    /// <summary>True once everything the game scene's start makes is ready.</summary>
    public bool Done { get; private set; }

    protected override void OnFrame()
    {
        if (Done) return;
        if (plan is null && !TakePlan()) return;
        bool reading = false;
        for (int n = 0; n < LEVELS_PER_FRAME && (reading = LevelLibrary.ReadNext()); n++) { }
        if (reading) return;
        var wants = plan!;
        int budget = COPIES_PER_FRAME;
        while (budget > 0 && next < wants.Length)
        {
            var (prefab, wanted) = wants[next];
            budget -= TemplateStock.Fill(prefab, wanted, budget);
            if (TemplateStock.Count(prefab) >= wanted) next++;
        }
        Done = next >= wants.Length;
    }

    protected override void OnStart() => StartReading();

    private void StartReading()
    {
        if (warmer is not null) return;
        warmer = new Thread(() =>
        {
            try { warmedPlan = Plan(); }
            catch (Exception e) { warmFailure = e.Message; }
        })
        { IsBackground = true, Name = "Game scene reader" };
        warmer.Start();
    }

    /// <summary>Waits (a bounded while) for the background reading to end: for a caller that cannot let frames pass.</summary>
    public bool WaitForReading(TimeSpan patience) => warmer is null || warmer.Join(patience);

    private bool TakePlan()
    {
        if (warmer is null || warmer.IsAlive) return false;
        if (warmFailure is { } failure)
        {
            // Not fatal: the scene's load makes everything itself, as it would without a stock.
            EngineLog.Warning("The game scene could not be got ready ahead: " + failure);
            warmFailure = null;
        }
        plan = warmedPlan ?? [];
        return true;
    }

    /// <summary>
    /// What the game scene's start makes: every pool's first copies, then a few of each decoration.
    /// Reads data only (it runs off the main thread): no scene object is touched.
    /// </summary>
    private static (Prefab, int)[] Plan()
    {
        var wanted = new List<(Prefab, int)>();
        foreach (var pool in PoolSettings.Load(MainScene.POOL_SETTINGS))
            if (pool.prefab is not null && pool.size > 0) wanted.Add((pool.prefab, pool.size));
        foreach (var asset in ManagerAssets.LoadAll(KestrovaManagers.MANAGERS_FOLDER))
            if (asset is PrefabManager prefabs)
                foreach (var decoration in prefabs.environments)
                    if (decoration is not null) wanted.Add((decoration, DECORATIONS_EACH));
        return [.. wanted];
    }
}
