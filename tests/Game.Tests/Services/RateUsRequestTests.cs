/*
 * Covers when the review request goes out, that it goes out once, and what the player sees
 * afterwards. Most timing tests load a tiny registered scene: they set the remote delay first,
 * load the scene, step one frame, raise GameStart, then step a headless driver and compare game
 * times. Others use the real main scene, or call the request directly to reach the store prompt
 * without a delay. Counters, preferences, pause holds and store settings are static, so the
 * constructor resets them before a test and Dispose clears several again.
 */
using Kestrova;
using Slidefire.Engine;
using Slidefire.Platform;

namespace Game.Tests.Services;

/// <summary>The once-per-installation review request and the store's in-window prompt.</summary>
public sealed class RateUsRequestTests : IDisposable
{
    private const string SCENE = "ReviewOnly";
    private readonly List<(LogSeverity Severity, string Line)> lines = new();
    /// <summary>
    /// Read by the scene's build function at load time, so a test has to set it before StartPlay.
    /// </summary>
    private static int extraRequesters;

    public RateUsRequestTests()
    {
        EngineRuntime.Reset();
        ActionManager.ClearActionManagerData();
        StoreReviewSettings.Reset();
        Slidefire.Engine.RunRecord.Begin();
        PublisherServiceState.Reset();
        extraRequesters = 0;
        EngineLog.Sink = (s, l) => lines.Add((s, l));
        GameBoot.RegisterScenes();
        // A scene with nothing but the request (and as many more as a test asks for), where every
        // frame is a level boundary, so the delay alone decides.
        SceneLoader.Register(60, SCENE, () =>
        {
            new SceneObject(nameof(BoundaryEveryFrame)).Add<BoundaryEveryFrame>();
            new SceneObject(nameof(RateUsRequest)).Add<RateUsRequest>();
            for (int i = 0; i < extraRequesters; i++) new SceneObject(nameof(RateUsRequest)).Add<RateUsRequest>();
        });
    }

    public void Dispose()
    {
        EngineLog.Sink = null;
        PublisherServiceState.Reset();
        StoreReviewSettings.Reset();
        ActionManager.ClearActionManagerData();
    }

    /// <summary>The remote value "rate_us_request", as the start-up leaves it in the store.</summary>
    private static void SetRemoteDelay(object seconds)
    {
        // The delay is stored as text, the form remote values have, so the number 10 goes in as
        // "10".
        var record = new RemoteParameters();
        record.remoteParams.Add(new RemoteKey(RemoteManager.RATE_US_REQUEST, seconds.ToString()!));
        KestrovaRemoteConfig.Instance.Initialize(record);
    }

    /// <summary>Loads the small scene, lets its components start, then starts play; returns the game time of the start.</summary>
    private static double StartPlay(HeadlessDriver driver, string scene = SCENE)
    {
        SceneLoader.LoadImmediately(scene);
        // The frame between load and GameStart matters: the event is raised with a null check, so
        // a component that had not yet subscribed would miss it without any error.
        driver.Step();
        GameManager.Instance.GameStart?.Invoke();
        return GameTime.Now;
    }

    /// <summary>Steps until the request is made; the game time it was made at, or null within the limit.</summary>
    private static double? StepUntilRequested(HeadlessDriver driver, float maxSeconds, int already = 0)
    {
        // The limit is turned into frames and rounded up: 7 s at 0.05 s a frame is about 140
        // steps.
        int frames = (int)MathF.Ceiling(maxSeconds / driver.FrameTime);
        for (int i = 0; i < frames; i++)
        {
            driver.Step();
            // The counter is a running total, so the default of 0 suits only a test that has made
            // no request yet.
            if (RateUsRequest.RequestsMade.Value > already) return GameTime.Now;
        }
        return null;
    }

    private sealed class BoundaryEveryFrame : Behaviour
    {
        protected override void OnFrame() => ActionManager.LevelCompleted?.Invoke();
    }

    [Fact]
    public void TheRealGameAsksAtTheFirstDoorFortySecondsAfterTheTapAndNeverAgainAfterAReload()
    {
        PrefManager.SetTutorialIndex(100);
        var driver = new HeadlessDriver(frameTime: 0.05f);
        SceneLoader.LoadImmediately("Main");
        driver.Step();
        Assert.Single(World.FindAll<RateUsRequest>());
        World.FindFirst<PlayButton>()!.ButtonClick();

        // Forty seconds of play pass without a level boundary: it waits.
        Assert.Null(StepUntilRequested(driver, 45f));
        // The delay has run out, yet nothing was requested: being due and being sent are separate
        // states, and a level boundary joins them.
        Assert.True(World.FindFirst<RateUsRequest>()!.IsDue);
        double door = GameTime.Now;
        ActionManager.LevelCompleted!();

        double? at = StepUntilRequested(driver, 1f);

        Assert.NotNull(at);
        Assert.InRange(at!.Value - door, 0.0, driver.FrameTime + 1e-3);
        Assert.True(PrefManager.IsRateUsRequested());
        // The request is counted before the prompt exists; these frames let the store flow get as
        // far as showing it.
        driver.Step(2);
        var prompt = ReviewPrompt.Current;
        Assert.NotNull(prompt);
        Assert.True(GamePause.IsPaused);
        prompt!.NotNowButton.Click();
        Assert.Equal(ReviewOutcome.Dismissed, ReviewPrompt.LastOutcome);
        Assert.False(GamePause.IsPaused);

        // A later start of play, in a reloaded scene, asks nothing.
        GameManager.Instance.RestartLevel();
        driver.Step();
        World.FindFirst<PlayButton>()!.ButtonClick();
        driver.StepSeconds(60f);
        Assert.Equal(1, RateUsRequest.RequestsMade.Value);
        Assert.Equal(1, StoreReviewManager.RequestCount);
        Assert.Equal(1, ReviewPrompt.ShownCount);
    }

    [Fact]
    public void APausePushesTheRequestBackByItsLength()
    {
        SetRemoteDelay(10);
        var driver = new HeadlessDriver(frameTime: 0.05f);
        double start = StartPlay(driver);
        driver.StepSeconds(4f);
        var holder = new object();
        // Game time stands still during the hold while real time runs on. With 4 s played before
        // it, 6 s remain after it: the request comes at 10 s of game time, and at least 7 + 6 = 13
        // s of real time after the hold began.
        GamePause.Hold(holder, "advertisement");
        double realBefore = GameTime.UnscaledNow;
        driver.StepSeconds(7f);
        Assert.Equal(0, RateUsRequest.RequestsMade.Value);
        GamePause.Release(holder);

        double? at = StepUntilRequested(driver, 7f);

        Assert.NotNull(at);
        Assert.InRange(at!.Value - start, 10.0 - 1e-3, 10.0 + driver.FrameTime + 1e-3);
        Assert.True(GameTime.UnscaledNow - realBefore >= 13.0);
    }

    /// <summary>
    /// A negative delay acts like zero: the request is due at once and goes out at the boundary
    /// raised in the next frame.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-5)]
    public void ADelayOfNothingAsksOnTheFirstFrameAfterTheStart(int seconds)
    {
        SetRemoteDelay(seconds);
        var driver = new HeadlessDriver();
        StartPlay(driver);
        driver.Step();
        Assert.Equal(1, RateUsRequest.RequestsMade.Value);
    }

    [Fact]
    public void AReloadBeforeTheRequestDropsItsCallAndTheNextStartCountsAnew()
    {
        SetRemoteDelay(30);
        var driver = new HeadlessDriver(frameTime: 0.05f);
        StartPlay(driver);
        driver.StepSeconds(20f);
        // Reloads the scene 20 s into a 30 s delay, which must cancel the pending call along with
        // the old component.
        double second = StartPlay(driver);

        // The first start's call would have come 10 s from now; only the second start's does, 30 s after it.
        double? at = StepUntilRequested(driver, 31f);

        Assert.NotNull(at);
        Assert.InRange(at!.Value - second, 30.0 - 1e-3, 30.0 + driver.FrameTime + 1e-3);
        driver.StepSeconds(5f);
        Assert.Equal(1, RateUsRequest.RequestsMade.Value);
        Assert.Equal(1, ReviewPrompt.ShownCount);
    }

    [Fact]
    public void TwoRequestersInOneSceneOrTwoStartsMakeOneRequest()
    {
        SetRemoteDelay(5);
        extraRequesters = 1;
        var driver = new HeadlessDriver(frameTime: 0.05f);
        StartPlay(driver);
        driver.StepSeconds(2f);
        // A second start 2 s in would put its own request at 7 s, after the first at 5 s. Stepping
        // to 12 s passes both, with two components listening, so a count of one shows that
        // duplicates are dropped.
        GameManager.Instance.GameStart?.Invoke();
        driver.StepSeconds(10f);

        Assert.Equal(1, RateUsRequest.RequestsMade.Value);
        Assert.Equal(1, StoreReviewManager.RequestCount);
        Assert.Equal(1, ReviewPrompt.ShownCount);
    }

    /// <summary>
    /// The first case fails when the review is requested, the second when it is launched; the log
    /// names these as step 0 and step 1.
    /// </summary>
    [Theory]
    [InlineData(ReviewErrorCode.ServiceUnavailable, ReviewErrorCode.NoError, "step 0", "ServiceUnavailable")]
    [InlineData(ReviewErrorCode.NoError, ReviewErrorCode.InvalidReviewInfo, "step 1", "InvalidReviewInfo")]
    public void AStoreFailureIsLoggedWithItsStepAndIsNotRetriedOnALaterStart(ReviewErrorCode request, ReviewErrorCode launch, string step, string code)
    {
        SetRemoteDelay(1);
        StoreReviewSettings.RequestError = request;
        StoreReviewSettings.LaunchError = launch;
        var driver = new HeadlessDriver();
        StartPlay(driver);
        driver.StepSeconds(1.5f);

        // The preference stays set although the store failed, and that is what prevents a retry.
        Assert.True(PrefManager.IsRateUsRequested());
        Assert.Null(ReviewPrompt.Current);
        Assert.Single(lines, l => l.Severity == LogSeverity.Warning && l.Line.Contains(step) && l.Line.Contains(code));

        // Clears the forced errors so that a new request could succeed; the zero counts below then
        // mean that none was attempted.
        StoreReviewSettings.Reset();
        StartPlay(driver);
        driver.StepSeconds(3f);
        Assert.Equal(0, StoreReviewManager.RequestCount);
        Assert.Equal(0, ReviewPrompt.ShownCount);
    }

    /// <summary>
    /// Saving first means that a game closed while the store is still working does not ask again at
    /// the next launch.
    /// </summary>
    [Fact]
    public void ThePreferenceIsKeptOnDiskBeforeTheStoreAnswers()
    {
        SetRemoteDelay(0);
        var driver = new HeadlessDriver();
        StartPlay(driver);
        driver.Step();
        Assert.Equal(1, RateUsRequest.RequestsMade.Value);

        // Reading the file again drops anything not yet written.
        PreferenceStore.Load();
        Assert.True(PrefManager.IsRateUsRequested());
    }

    [Fact]
    public void RatingThanksThePlayerThenClosesAndReleasesThePause()
    {
        var component = new SceneObject("Rate").Add<RateUsRequest>();
        var driver = new HeadlessDriver();
        // Calling the store flow directly skips the delay and the once-only bookkeeping, so the
        // preference is still unset below.
        component.AndroidRequestRate();
        driver.Step(3);
        var prompt = ReviewPrompt.Current!;
        Assert.Equal(ReviewPrompt.TITLE, prompt.Owner.Transform.FindDeep("Title")!.Owner.Get<UiText>()!.Text);
        Assert.False(PrefManager.IsRateUsRequested());
        Assert.True(GamePause.IsPaused);

        // Buttons count from zero, so index 3 gives 4 stars. The click on index 0 comes after the
        // rating is settled and must not lower it to 1.
        prompt.StarButtons[3].Click();
        prompt.StarButtons[0].Click();

        Assert.Equal(ReviewOutcome.Rated, ReviewPrompt.LastOutcome);
        Assert.Equal(4, ReviewPrompt.LastStars);
        Assert.Equal(ReviewPrompt.THANKS, prompt.Owner.Transform.FindDeep("Title")!.Owner.Get<UiText>()!.Text);
        Assert.Contains(lines, l => l.Line.Contains("rated the game 4 of 5"));
        // The thanks text stays for a fixed time, and the pause is held until the prompt is
        // destroyed; the extra 0.1 s steps past that limit.
        driver.StepSeconds(ReviewPrompt.THANKS_SECONDS + 0.1f);
        Assert.True(prompt.IsDestroyed);
        Assert.False(GamePause.IsPaused);
        Assert.Null(ReviewPrompt.Current);
    }

    [Fact]
    public void AStoreThatShowsNothingAndASecondLaunchWhileOneShowsEndWithoutASecondPrompt()
    {
        var holder = new SceneObject("Rate").Add<RateUsRequest>();
        var driver = new HeadlessDriver();
        holder.AndroidRequestRate();
        // Both calls are made before a frame passes. The second one gets through the request step
        // but finds the first prompt up at launch, so it ends with FlowAlreadyShowing.
        holder.AndroidRequestRate();
        driver.Step(4);
        Assert.Equal(1, ReviewPrompt.ShownCount);
        Assert.Single(lines, l => l.Line.Contains("step 1") && l.Line.Contains(nameof(ReviewErrorCode.FlowAlreadyShowing)));

        ReviewPrompt.Current!.Dismiss();
        // The store may complete without displaying anything. The shown count then stays at 1 from
        // the earlier prompt, and no prompt is current.
        StoreReviewSettings.ShowPrompt = false;
        holder.AndroidRequestRate();
        driver.Step(4);
        Assert.Equal(1, ReviewPrompt.ShownCount);
        Assert.Null(ReviewPrompt.Current);
    }
}
