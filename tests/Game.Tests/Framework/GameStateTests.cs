/*
 * Covers the game state flags, the level navigation and the singleton lookup without building the
 * real Main scene. State changes are raised by invoking the GameManager's own delegates, and its
 * handlers sit first in those delegates, so later subscribers see the state already updated. Where
 * a reload matters, an empty scene is registered as Main and a frame is run to carry out the
 * pending load.
 */
using Kestrova;
using Slidefire.Engine;

namespace Game.Tests.Framework;

public sealed class GameStateTests : IDisposable
{
    public GameStateTests()
    {
        EngineRuntime.Reset();
        ActionManager.ClearActionManagerData();
    }

    public void Dispose() => ActionManager.ClearActionManagerData();

    /// <summary>
    /// A start only counts as long as the game has not ended before. With fail then start the flag
    /// stays false, so an ended game cannot be revived by another start; it takes a new
    /// GameManager.
    /// </summary>
    [Theory]
    [InlineData(new string[0], false)]
    [InlineData(new[] { "start" }, true)]
    [InlineData(new[] { "start", "fail" }, false)]
    [InlineData(new[] { "start", "win" }, false)]
    [InlineData(new[] { "start", "fail", "start" }, false)]
    [InlineData(new[] { "fail", "start" }, false)]
    public void ExecuteGameFollowsTheGameStates(string[] events, bool expected)
    {
        var gm = GameManager.Instance;
        foreach (var e in events)
        {
            // The delegate is picked anew for each event, and any word other than start or fail
            // counts as a win.
            var handlers = e switch { "start" => gm.GameStart, "fail" => gm.GameFail, _ => gm.GameWin };
            handlers?.Invoke();
        }
        Assert.Equal(expected, gm.ExecuteGame);
    }

    [Fact]
    public void GameManagerIsCreatedHiddenOnceAndItsOwnHandlersComeFirst()
    {
        var gm = GameManager.Instance;
        Assert.Same(gm, GameManager.Instance);
        Assert.True(gm.Owner.Hidden);
        Assert.Equal("GameManager", gm.Owner.Name);
        // Being first in the list is what matters: delegates run in subscription order, so other
        // listeners can rely on the state these handlers set.
        Assert.Equal(nameof(GameManager.Initialize), gm.GameStart!.GetInvocationList()[0].Method.Name);
        Assert.Equal(nameof(GameManager.Game_Win), gm.GameWin!.GetInvocationList()[0].Method.Name);
        Assert.Equal(nameof(GameManager.Game_Fail), gm.GameFail!.GetInvocationList()[0].Method.Name);
        Assert.Null(gm.GameInit);
        Assert.Null(gm.GameRestart);

        gm.FinishEnter?.Invoke();
        Assert.True(gm.IsFinishEnter);
    }

    [Fact]
    public void RestartEmptiesTheHubBeforeRaisingGameRestartThenReloadsMain()
    {
        SceneLoader.Register(1, "Main", () => { });
        SceneLoader.LoadImmediately("Main");
        var gm = GameManager.Instance;
        ActionManager.OnSwipe += () => { };
        bool hubWasEmpty = false;
        // The listener samples the hub at the moment the event is raised, which proves the order;
        // checking after RestartLevel returns could not.
        gm.GameRestart += () => hubWasEmpty = ActionManager.OnSwipe is null;
        int loads = SceneLoader.LoadCount;

        gm.RestartLevel();

        Assert.True(hubWasEmpty);
        Assert.True(SceneLoader.IsLoadPending);
        GameLoop.RunFrame(1f / 60f);
        Assert.Equal(loads + 1, SceneLoader.LoadCount);
        // The manager goes down with the old scene, and the next read of Instance creates another,
        // which is how the state flags start over.
        Assert.False(gm.IsAlive());
        Assert.NotSame(gm, GameManager.Instance);
    }

    [Theory]
    [InlineData(true, 7, 8)]
    [InlineData(false, 7, 6)]
    // Back from the first level stores 0, which reads as the first level again.
    [InlineData(false, 1, 1)]
    public void NextAndPreviousLevelStoreTheLevelAndBypassThenReload(bool next, int level, int expected)
    {
        SceneLoader.Register(1, "Main", () => { });
        // The level is stored before the manager moves it: 7 becomes 8 or 6, and both directions
        // turn bypass on.
        PrefManager.SetLevel(level);
        var gm = GameManager.Instance;
        if (next) gm.NextLevel(); else gm.PreviousLevel();
        Assert.Equal(expected, PrefManager.GetLevel);
        Assert.True(PrefManager.IsByPass);
        Assert.True(SceneLoader.IsLoadPending);
    }

    /// <summary>
    /// A type private to this class, so that the only instances in the world are the ones the test
    /// adds.
    /// </summary>
    private sealed class Unique : Singleton<Unique>
    {
    }

    [Fact]
    public void SingletonFindsTheOneAndDestroysAllDuplicates()
    {
        Assert.Null(Unique.Instance);
        var only = new SceneObject("a").Add<Unique>();
        Assert.Same(only, Unique.Instance);

        // Emptying the cached reference forces the next read to search the world again, where it
        // now meets two instances.
        Unique.Instance = null;
        var second = new SceneObject("b").Add<Unique>();
        var errors = EngineLog.ErrorCount;
        // With two candidates neither is preferred: the read gives null, logs a single error and
        // destroys both owners.
        Assert.Null(Unique.Instance);
        Assert.Equal(errors + 1, EngineLog.ErrorCount);
        Assert.False(only.Owner.IsAlive());
        Assert.False(second.Owner.IsAlive());
    }
}
