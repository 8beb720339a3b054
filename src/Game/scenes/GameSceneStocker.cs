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
    /// <summary>Time one frame spends getting the scene ready, at most (one piece of work at least).</summary>
    public const double MILLISECONDS_PER_FRAME = 4.0;

    /// <summary>Copies built between two looks at the clock.</summary>
    public const int COPIES_PER_PIECE = 4;

    /// <summary>Copies of each decoration kept ready: about what the first three parts use.</summary>
    public const int DECORATIONS_EACH = 3;

    private (Prefab Prefab, int Wanted)[]? plan;
    private int next;

    // The data readers' first use (type metadata, compiled readers) costs tens of milliseconds:
    // a background thread reads the pool and manager assets once, and the frames stock from what it read.
    private Thread? warmer;
    private volatile (Prefab, int)[]? warmedPlan;
    private volatile string? warmFailure;

    /// <summary>
    /// Frames after the stock is made in which what it made is moved on to an older generation,
    /// one generation a frame: two take it (and the start-up's objects) to the oldest, so the
    /// first collection in play does not copy them again.
    /// </summary>
    public const int SETTLE_FRAMES = 2;

    private int settled;

    /// <summary>True once everything the game scene's start makes is ready.</summary>
    public bool Done { get; private set; }

    protected override void OnFrame()
    {
        if (Done)
        {
            // Made to last: moved on now, while the logo shows, rather than by the first collection in play.
            if (settled++ < SETTLE_FRAMES) LoadCollections.Settle();
            return;
        }
        if (warmer is null)
        {
            // The first frame has been shown: the templates may come now.
            if (GameTime.FrameCount < 1) return;
            GameBoot.FinishRegistration();
            StartReading();
            return;
        }
        if (plan is null && !TakePlan()) return;
        // Bounded by the clock, not by a count: how much is ready by the load changes nothing
        // the game does, only what the load still has to make itself.
        long end = System.Diagnostics.Stopwatch.GetTimestamp() + (long)(MILLISECONDS_PER_FRAME * System.Diagnostics.Stopwatch.Frequency / 1000.0);
        var wants = plan!;
        do
        {
            if (LevelLibrary.ReadNext()) continue;
            if (next >= wants.Length) break;
            var (prefab, wanted) = wants[next];
            TemplateStock.Fill(prefab, wanted, COPIES_PER_PIECE);
            if (TemplateStock.Count(prefab) >= wanted) next++;
        }
        while (System.Diagnostics.Stopwatch.GetTimestamp() < end);
        Done = next >= wants.Length && LevelLibrary.UnreadCount == 0;
    }

    protected override void OnStart()
    {
        // The templates wait for the logo's first frame to be shown (GameBoot.Start); the reading
        // below needs them. A start scene built without that order has them already.
        if (!PrefabLibrary.HasPending) StartReading();
    }

    private void StartReading()
    {
        if (warmer is not null) return;
        warmer = new Thread(() =>
        {
            try
            {
                WarmRemoteValues();
                warmedPlan = Plan();
            }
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
    /// The remote values arrive while the logo shows and are read and kept as JSON: a record of
    /// the same kind goes through the same reader and writer first, so their first use is not in that frame.
    /// </summary>
    private static void WarmRemoteValues()
    {
        var record = new RemoteParameters();
        record.remoteParams.Add(new RemoteKey("warm", "1"));
        string text = System.Text.Json.JsonSerializer.Serialize(record, KestrovaRemoteConfig.JSON);
        _ = System.Text.Json.JsonSerializer.Deserialize<RemoteParameters>(text, KestrovaRemoteConfig.JSON);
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
