/*
 * Checks when advertisements are loaded, shown and reported, by running the manager, its wrapper
 * and the countdown listener against the simulated mediation that AdvertisingHarness sets up.
 * Tests raise ActionManager events such as ShowRewardedAd and LevelCompleted, step the driver, and
 * read the callbacks, the pause state, AdScreen and the times of the mediation's log lines. Order
 * matters in the set-up: RemoteManager values come before the listener is created, and GameStart
 * is raised after the listener has had a frame. Fill and display rates are changed in mid-test to
 * turn later loads or shows into failures.
 */
using Kestrova;
using Slidefire.Engine;
using Slidefire.Platform;

namespace Game.Tests.Services;

public sealed class AdvertisingTests : AdvertisingHarness
{
    /// <summary>
    /// One frame at 60 per second plus a millisecond for rounding, about 0.0177 s. Events fall on
    /// frames, so times are compared within multiples of it.
    /// </summary>
    private const float FRAME = 1f / 60f + 0.001f;

    [Fact]
    public void The_first_loads_come_3_and_4_seconds_after_the_start_and_an_early_banner_waits_2_seconds()
    {
        var manager = CreateManager();
        // The rewarded advertisement is the last to arrive, at 1 + 4 + 0.5 = 5.5 s, so the other
        // requests are in the log by then.
        Until(() => AdMediation.IsRewardedAdReady("slidefire_rewarded_upgrade"), "the rewarded advertisement loaded");
        Until(() => AdMediation.IsBannerVisible("slidefire_banner_bottom"), "the banner shown");

        // TimeOf accepts exactly one matching line, so a load asked for twice would fail here too.
        // The delays below count from this moment and not from the manager's creation.
        float started = TimeOf("Ad mediation: started");
        Assert.InRange(started, START - FRAME, START + FRAME);
        Assert.InRange(TimeOf("interstitial load asked") - started, 3f - FRAME, 3f + FRAME);
        Assert.InRange(TimeOf("rewarded load asked") - started, 4f - FRAME, 4f + FRAME);
        // Asked for at the start itself, within the 2000 ms: it waits 2 s before it is made.
        Assert.InRange(TimeOf("banner load asked") - started, 2f - FRAME, 2f + FRAME);
        Assert.True(manager.SdkInitialized && manager.BannerRequested);
        Assert.True(AdScreen.IsBannerVisible);
        Assert.Contains(said, s => s.Line == "Info SDK Initialized");
    }

    [Fact]
    public void A_banner_asked_for_later_than_2000_ms_after_the_start_is_made_at_once_and_the_ad_free_flag_hides_it()
    {
        CreateManager();
        // Ad-free from the beginning: the start asks for no banner.
        ActionManager.OnNoADStatusChanged!(true);
        Until(() => Wrapper.IsAppLovinMaxInitialized, "the start");
        // Longer than the 2 s an early banner waits, so an empty list means that none was asked
        // for and not that it is still to come.
        Seconds(3f);
        Assert.Empty(TimesOf("banner load asked"));

        ActionManager.OnNoADStatusChanged!(false);
        float asked = GameTime.UnscaledNow;
        Until(() => AdMediation.IsBannerVisible("slidefire_banner_bottom"), "the banner shown");
        Assert.InRange(TimeOf("banner load asked") - asked, 0f, 2f * FRAME);

        ActionManager.OnNoADStatusChanged!(true);
        // No step in between: the event itself hides the banner.
        Assert.False(AdScreen.IsBannerVisible);
        // Ad-free: no interstitial, while rewarded advertisements still show.
        bool? ready = null;
        ActionManager.ShowInterstitialAd!(r => ready = r, () => { });
        Assert.False(ready);
        Until(() => Wrapper.IsRewardedVideoAvailable(), "the rewarded advertisement loaded");
        // ready still holds false from the refused interstitial, so true can come only from this
        // call.
        ActionManager.ShowRewardedAd!(r => ready = r, _ => { });
        Assert.True(ready);
        Assert.True(AdMediation.IsShowingRewarded);
    }

    [Fact]
    public void Load_failures_wait_2_4_8_16_then_2_seconds_and_a_success_starts_the_cycle_again()
    {
        // With nothing filled, each load fails after its latency and sets off the next wait.
        settings.interstitialFillRate = 0;
        CreateManager();
        Until(() => TimesOf("interstitial load asked").Count == 6, "six interstitial loads");

        var asks = TimesOf("interstitial load asked");
        // Six requests leave five gaps. The first is 0.5 s of loading plus 2 s of waiting, 2.5 s
        // in all; the fifth wait is 2 s again because the delays start over after 16.
        float[] expected = [2f, 4f, 8f, 16f, 2f];
        for (int i = 0; i < expected.Length; i++)
        {
            // Each load takes its latency to fail before the wait begins.
            Assert.InRange(asks[i + 1] - asks[i] - LATENCY, expected[i] - 2 * FRAME, expected[i] + 2 * FRAME);
        }

        // The index picks the delay for the next failure. Five failures have taken it from 0
        // through 1, 2, 3 and back to 0, then to 1.
        Assert.Equal(1, Wrapper.interstitialRequestTimerIndex);
        settings.interstitialFillRate = 1;
        Until(() => Wrapper.IsInterstitialReady, "an interstitial loaded");
        Assert.Equal(0, Wrapper.interstitialRequestTimerIndex);

        // Shown, so the next is asked for at once; that one fails and waits the first delay again.
        settings.interstitialFillRate = 0;
        // Counted ahead of the show, which adds one request at once; the second new one is the
        // retry after that load has failed.
        int before = TimesOf("interstitial load asked").Count;
        ActionManager.ShowInterstitialAd!(_ => { }, () => { });
        Until(() => TimesOf("interstitial load asked").Count == before + 2, "the load after the show and its retry");
        var last = TimesOf("interstitial load asked");
        // The wait is 2 s and not 4, since the success in between set the index back to 0.
        Assert.InRange(last[^1] - last[^2] - LATENCY, 2f - 2 * FRAME, 2f + 2 * FRAME);
    }

    [Fact]
    public void A_rewarded_advertisement_closed_early_is_skipped_and_one_watched_to_the_end_pays_and_restarts_the_countdown()
    {
        // 30 s outlast the whole test, so the counter can be read on its way without an
        // interstitial falling due.
        RemoteManager.Instance.InterstitialTime = 30;
        CreateManager();
        var listener = new SceneObject(nameof(InterstitialListener)).Add<InterstitialListener>();
        int watched = 0;
        ActionManager.OnRewardedWatched += () => watched++;
        driver.Step();
        GameManager.Instance.GameStart!.Invoke();
        Until(() => Wrapper.IsRewardedVideoAvailable(), "the rewarded advertisement loaded");
        Assert.Equal(30, listener.InterstitialWaitTime);
        // The counter goes up by one a second. The rewarded advertisement is loaded about 5.5 s
        // after the manager is made (1 to start, 4 to ask, 0.5 to load), so it stands near 5.
        Assert.InRange(listener.InterCounter, 4, 6);

        var results = new List<RewardedAdResult>();
        bool? ready = null;
        ActionManager.ShowRewardedAd!(r => ready = r, results.Add);
        Assert.True(ready);
        Assert.True(GamePause.IsPaused);
        Assert.True(AdScreen.IsFullScreenVisible);
        // Only one of the 4 seconds has passed, so closing now comes too early for the reward.
        Seconds(1f);
        Assert.StartsWith("Reward in", AdScreen.CountdownText);
        // A press on the close button, through the interface as a finger would.
        var close = AdScreen.CloseButton!.Owner.Get<UiRect>()!.GetScreenRect().Center;
        InputFeed.TouchDown(3, close);
        // Press and release each get a frame, so that the interface sees both.
        driver.Step();
        InputFeed.TouchUp(3);
        driver.Step(2);
        Assert.Equal([RewardedAdResult.Skipped], results);
        Assert.False(GamePause.IsPaused);
        Assert.False(AdScreen.IsFullScreenVisible);
        Assert.Equal(0, watched);

        // The closed one asked for the next; this one is watched to its reward and closes by itself.
        Until(() => Wrapper.IsRewardedVideoAvailable(), "the next rewarded advertisement loaded");
        int counted = listener.InterCounter;
        // A skipped advertisement leaves the countdown alone: it goes on from about 5 and does not
        // start over.
        Assert.True(counted >= 6);
        ActionManager.ShowRewardedAd!(r => ready = r, results.Add);
        // Just past the 4 s the reward is earned, but the advertisement lingers for another
        // second, so the pause still holds.
        Seconds(settings.rewardedSeconds + 0.1f);
        Assert.Equal("Reward earned!", AdScreen.CountdownText);
        Assert.True(GamePause.IsPaused);
        Until(() => results.Count == 2, "the rewarded advertisement closed");
        Assert.Equal(RewardedAdResult.Succeeded, results[1]);
        Assert.Equal(1, watched);
        Assert.False(GamePause.IsPaused);
        // Near 0 again: being watched to the end restarts the countdown, which the skipped one did
        // not.
        Assert.InRange(listener.InterCounter, 0, 1);
        // Counts shows, not rewards, so the skipped one is included.
        Assert.Equal(2, AdMediation.RewardedShown.Value);
    }

    [Fact]
    public void A_show_that_fails_after_the_game_was_paused_releases_the_pause_and_reports_failed()
    {
        CreateManager();
        Until(() => Wrapper.IsRewardedVideoAvailable() && Wrapper.IsInterstitialReady, "both loaded");
        // Set once both are loaded. It makes shows fail and not loads, so ready is still true:
        // that answer says an advertisement was there, and the result that follows says how the
        // show went.
        settings.displayFailRate = 1;

        var results = new List<RewardedAdResult>();
        bool? ready = null;
        ActionManager.ShowRewardedAd!(r => ready = r, results.Add);
        Assert.True(ready);
        // Reported within the call, as no frame has been stepped.
        Assert.Equal([RewardedAdResult.Failed], results);
        Assert.False(GamePause.IsPaused);

        int completed = 0;
        ActionManager.ShowInterstitialAd!(r => ready = r, () => completed++);
        Assert.True(ready);
        // The completion callback runs after a failed show as well, so a caller waiting for it can
        // go on.
        Assert.Equal(1, completed);
        Assert.False(GamePause.IsPaused);
        Assert.False(AdScreen.IsFullScreenVisible);

        // An interstitial due while a rewarded one is up fails to show, and the game stays paused under the rewarded one.
        settings.displayFailRate = 0;
        Until(() => Wrapper.IsRewardedVideoAvailable() && Wrapper.IsInterstitialReady, "both loaded again");
        ActionManager.ShowRewardedAd!(_ => { }, results.Add);
        ActionManager.ShowInterstitialAd!(_ => { }, () => completed++);
        Assert.Equal(2, completed);
        // The interstitial's failure must not lift the pause that the rewarded advertisement still
        // needs. It ends with the close below.
        Assert.True(GamePause.IsPaused);
        AdScreen.CloseButton!.Click();
        driver.Step(2);
        Assert.Equal(RewardedAdResult.Skipped, results[^1]);
        Assert.False(GamePause.IsPaused);

        // The re-check of the wrapper itself: nothing ready any more, so the answer is Failed at once.
        Assert.False(Wrapper.IsRewardedVideoAvailable());
        // The wrapper is called directly here and not through the hub, so the callback it reports
        // to has to be set by hand before the show.
        Wrapper.OnRewardedAdResultCallback = results.Add;
        Wrapper.ShowRewardedVideo();
        Assert.Equal(RewardedAdResult.Failed, results[^1]);
        // A new one of each is asked for.
        Until(() => Wrapper.IsRewardedVideoAvailable() && Wrapper.IsInterstitialReady, "both loaded again");
    }

    [Fact]
    public void An_interstitial_waits_past_its_countdown_for_a_door_stops_the_game_and_the_countdown_starts_over_after_it()
    {
        RemoteManager.Instance.InterstitialTime = 6;
        CreateManager();
        var listener = new SceneObject(nameof(InterstitialListener)).Add<InterstitialListener>();
        driver.Step();
        GameManager.Instance.GameStart!.Invoke();
        float start = GameTime.UnscaledNow;
        // The interstitial is loaded after about 1 + 3 + 0.5 = 4.5 s, before the 6 s are over, so
        // from here on only the missing door holds it back.
        Until(() => listener.IsDue, "the countdown through");
        Assert.InRange(GameTime.UnscaledNow - start, 6f - FRAME, 6f + 2 * FRAME);
        // No boundary yet: play goes on.
        Seconds(3f);
        Assert.False(AdMediation.IsShowing);
        Assert.False(GamePause.IsPaused);

        // LevelCompleted is the door: the interstitial that is due comes up by the next frame.
        ActionManager.LevelCompleted!();
        driver.Step();
        Assert.True(AdMediation.IsShowing);
        Assert.True(GamePause.IsPaused);
        Assert.Equal(0f, GameTime.Scale);
        Seconds(1.5f);
        Assert.StartsWith("Closes in", AdScreen.CountdownText);
        // Real time: the countdown is not held up by the pause.
        Until(() => !AdMediation.IsShowing, "the interstitial closed by itself");
        Assert.False(GamePause.IsPaused);
        Assert.Equal(1, AdMediation.InterstitialsShown.Value);
        // The counter starts from 0 after the close and runs on without another GameStart.
        Assert.InRange(listener.InterCounter, 0, 1);
        Assert.True(listener.IsCounting);

        // A door soon after is too soon: the least gap is a full countdown from the close.
        float closed = GameTime.UnscaledNow;
        // Half a second into the new 6 s countdown. The door passes without an advertisement, and
        // it is not made up for when the countdown runs out later.
        Seconds(0.5f);
        ActionManager.LevelCompleted!();
        driver.Step();
        Assert.False(AdMediation.IsShowing);
        Until(() => listener.IsDue, "the second countdown through");
        // Six one-second waits, each resuming on a frame: up to a frame late each.
        Assert.InRange(GameTime.UnscaledNow - closed, 6f - 2 * FRAME, 6f + 8 * FRAME);
        // That door's few seconds of calm are over by now: the next door brings it.
        Assert.False(AdMediation.IsShowing);
        ActionManager.LevelCompleted!();
        driver.Step();
        Assert.True(AdMediation.IsShowing);
        Assert.Equal(2, AdMediation.InterstitialsShown.Value);
    }

    [Fact]
    public void Frames_under_a_full_screen_advertisement_and_its_countdown_allocate_nothing_but_the_countdown_text()
    {
        RemoteManager.Instance.InterstitialTime = 1;
        CreateManager();
        var listener = new SceneObject(nameof(InterstitialListener)).Add<InterstitialListener>();
        driver.Step();
        GameManager.Instance.GameStart!.Invoke();
        // The countdown takes only 1 s here, so the wait is mostly for the load, which is ready
        // after about 4.5 s.
        Until(() => listener.IsDue && Wrapper.IsInterstitialReady, "the countdown through and an interstitial loaded");
        ActionManager.LevelCompleted!();
        Until(() => AdMediation.IsShowing, "the interstitial");
        // Past the loads the show sets off (the next interstitial, the first rewarded one).
        driver.Step(75);

        // Covers this thread and the 60 steps alone. The frames stepped before it matter because
        // the harness builds new strings for each log line, and the loads write such lines.
        long before = GC.GetAllocatedBytesForCurrentThread();
        driver.Step(60);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // One second: at most two new countdown texts.
        Assert.True(allocated < 300, allocated + " bytes in 60 frames");
        // 75 and 60 frames make 2.25 s, less than the interstitial's 3 s. Many more frames above
        // would run into its close and measure something else.
        Assert.True(AdMediation.IsShowing);
    }

    [Fact]
    public void With_interstitials_switched_off_no_countdown_runs_and_the_listener_takes_no_hub_events()
    {
        // Switched off before the listener is created, so it finds the setting on its first frame.
        RemoteManager.Instance.InterstitialActive = false;
        var listener = new SceneObject(nameof(InterstitialListener)).Add<InterstitialListener>();
        driver.Step();
        GameManager.Instance.GameStart?.Invoke();
        // No manager exists in this test; one would put its own handler on OnNoADStatusChanged.
        // The hub was emptied beforehand, so null shows that the listener took neither event.
        Assert.Null(ActionManager.OnRewardedWatched);
        Assert.Null(ActionManager.OnNoADStatusChanged);
        Assert.False(listener.IsCounting);
    }

    [Fact]
    public void A_second_manager_puts_the_first_ones_handlers_back_on_the_emptied_hub_and_goes()
    {
        var first = CreateManager();
        // An event without handlers is null and would throw here, so each of the four has at least
        // one and a sum of 4 means exactly one on each.
        Assert.Equal(4, ActionManager.ShowRewardedAd!.GetInvocationList().Length + ActionManager.ShowInterstitialAd!.GetInvocationList().Length
            + ActionManager.BannerButtonClicked!.GetInvocationList().Length + ActionManager.OnNoADStatusChanged!.GetInvocationList().Length);
        ActionManager.ClearActionManagerData();

        // Creating the second manager is what brings the first one's handlers back. The step then
        // gives the second a frame to go.
        var second = CreateManager();
        driver.Step();
        Assert.True(second.IsDestroyed);
        Assert.Same(first, AdvertisementManager.Instance);
        // Target is the object a handler belongs to, so this tells the two managers apart where a
        // count could not.
        Assert.Same(first, ActionManager.ShowRewardedAd!.Target);
        Assert.Same(first, ActionManager.OnNoADStatusChanged!.Target);
    }

    [Fact]
    public void Without_its_settings_the_manager_says_so_and_still_answers_not_ready()
    {
        using (World.BeginBuild())
        {
            // Created once the build ends, with the path already set.
            new SceneObject(nameof(AdvertisementManager)).Add<AdvertisementManager>().settingsPath = "NoSuchSettings";
        }
        Assert.Contains(said, s => s.Line == "Error " + AdvertisementManager.SETTINGS_MISSING);
        // With its settings a manager would have a rewarded advertisement loaded after about 5.5
        // s, so after 6 s a refusal is not merely early.
        Seconds(6f);
        // Null until the callback runs, so the check for false also proves that an answer was
        // given.
        bool? ready = null;
        ActionManager.ShowRewardedAd!(r => ready = r, _ => { });
        Assert.False(ready);
    }
}
