/*
 * Runs the real Main scene without a window and checks how it boots, starts, answers sound
 * requests and restarts. The constructor resets the engine, the static action hub and the service
 * state before registering scenes, since all of these are shared between tests. Tests then either
 * load Main directly or let the start scene hand over to it, and step a headless driver when
 * something only happens inside a frame. Dispose empties the hub again so that no handler reaches
 * the next test.
 */
using Kestrova;
using Slidefire.Engine;

namespace Game.Tests.Framework;

public sealed class GameSceneTests : IDisposable
{
    public GameSceneTests()
    {
        EngineRuntime.Reset();
        ActionManager.ClearActionManagerData();
        PublisherServiceState.Reset();
        Slidefire.Platform.AppEventsService.InitializeNow();
        GameBoot.RegisterScenes();
    }

    public void Dispose() => ActionManager.ClearActionManagerData();

    // Created in the same scene build as the play surface; records whether the boot had finished.
    private sealed class LateComer : Behaviour
    {
        /// <summary>
        /// Null means OnCreate has not run, so a component that was never created fails the test
        /// just as one created too early does.
        /// </summary>
        public static bool? SawFinishedBoot;
        protected override void OnCreate() => SawFinishedBoot = World.FindFirst<GameManager>() is not null;
    }

    [Fact]
    public void StartSceneHandsOverToMainWhichBootsOnThePlaySurfaceCreation()
    {
        using var backend = Slidefire.Platform.PublisherBackend.Start(new Slidefire.Platform.BackendSettings(), out string? error)!;
        Assert.Null(error);
        Slidefire.Platform.PublisherServices.BaseUrl = backend.BaseUrl;
        try
        {
            GameBoot.Start();
            Assert.Equal(GameBoot.START_SCENE, SceneLoader.Current?.Name);
            var driver = new HeadlessDriver();
            var clock = System.Diagnostics.Stopwatch.StartNew();
            // Frames are stepped against the wall clock, with a pause for work outside the frame
            // loop. After 15 seconds the loop gives up and the scene assertion below fails,
            // instead of the test hanging.
            while ((SceneLoader.Current?.Name != "Main" || SceneLoader.IsLoadPending) && clock.Elapsed.TotalSeconds < 15)
            {
                driver.Step();
                Thread.Sleep(1);
            }
        }
        finally
        {
            // The address is cleared before the backend goes, because the using declaration
            // disposes it only when the method ends.
            Slidefire.Platform.PublisherServices.BaseUrl = null;
            PublisherServiceState.Reset();
        }

        Assert.Equal("Main", SceneLoader.Current?.Name);
        Assert.NotNull(World.FindFirst<KestrovaManagers>());
        var pool = PoolManager.Instance!;
        foreach (var type in GamePrefabs.PooledTypes)
        {
            Assert.True(pool.poolDictionary.ContainsKey(type.ToString()), type + " has no pool");
        }
        // Reaching Main is not enough to play: the game stays idle until the player presses.
        Assert.False(GameManager.Instance.ExecuteGame);
    }

    [Fact]
    public void TappingPlayStartsTheGameAndClearsBypass()
    {
        // Bypass is stored before the load, so the cleared value below can only come from the run
        // that follows.
        PrefManager.SetByPass(true);
        SceneLoader.LoadImmediately("Main");
        var play = World.FindFirst<PlayButton>()!;

        play.ButtonClick();

        Assert.True(GameManager.Instance.ExecuteGame);
        Assert.False(PrefManager.IsByPass);
        Assert.False(play.Owner.ActiveSelf);
        Assert.Contains("\"level_started\"", File.ReadAllText(Slidefire.Platform.AppEventsService.Log.FilePath));
    }

    // Anywhere on the surface counts, the "tap to play" hint over it included (fractions of the screen, from the bottom left).
    [Theory]
    [InlineData(0.3f, 0.8f)]
    [InlineData(0.5f, 0.14f)]
    public void APressOnThePlaySurfaceStartsTheGameWithoutWaitingForTheRelease(float x, float y)
    {
        SceneLoader.LoadImmediately("Main");
        var driver = new HeadlessDriver();
        driver.Step();
        Assert.False(GameManager.Instance.IsGameStarted);

        // No release is ever fed, so the start can only come from the press. The fractions scale
        // with the screen: 0.5 and 0.14 give the middle of the width, 14 percent up from the
        // bottom.
        InputFeed.TouchDown(0, new System.Numerics.Vector2(ScreenInfo.Width * x, ScreenInfo.Height * y));
        driver.Step();

        Assert.True(GameManager.Instance.ExecuteGame);
    }

    [Fact]
    public void AudioAnswersTheHubAndPlaysNothingForATypeWithoutSound()
    {
        SceneLoader.LoadImmediately("Main");
        Assert.NotNull(ActionManager.PlayAudio);
        Assert.NotNull(ActionManager.PlayAudio!(AudioType.PlayerGun));
        Assert.Null(ActionManager.PlayAudio!(AudioType.Default));
        Assert.Null(ActionManager.GetAudioSource!(AudioType.Default, true, null));
        // A type without sound still gets a usable pitch of exactly 1, while a type with sound may
        // get a varied one.
        Assert.Equal(1f, ActionManager.GetRandomPitchValue!(AudioType.Default));
        Assert.InRange(ActionManager.GetRandomPitchValue!(AudioType.BossGun), 0.5f, 1.5f);
    }

    [Fact]
    public void TheBootFinishesBeforeOtherComponentsOfTheSceneAreCreated()
    {
        LateComer.SawFinishedBoot = null;
        // Main is registered again with the probe added after the normal build, so the probe's
        // OnCreate runs in the same scene build but behind the play surface.
        SceneLoader.Register(1, "Main", () =>
        {
            MainScene.Build();
            new SceneObject("Late").Add<LateComer>();
        });
        SceneLoader.LoadImmediately("Main");
        Assert.True(LateComer.SawFinishedBoot);
    }

    [Fact]
    public void RestartBuildsAFreshSceneWithAFreshBoot()
    {
        SceneLoader.LoadImmediately("Main");
        var firstManagers = World.FindFirst<KestrovaManagers>();
        var gm = GameManager.Instance;
        gm.RestartLevel();
        // RestartLevel only requests the load; this one frame carries it out.
        new HeadlessDriver().Step();

        var second = World.FindFirst<KestrovaManagers>();
        Assert.NotNull(second);
        Assert.NotSame(firstManagers, second);
        // A handler left over from the first scene's pool would make this two, and a request would
        // then also reach a pool that is gone.
        Assert.Single(ActionManager.GetItemFromPool!.GetInvocationList());
        Assert.False(GameManager.Instance.IsGameStarted);
    }
}
