/*
 * Loads the real main scene headlessly and works its status bar, end panels and settings through
 * the same delegates, buttons and keys that play uses. The constructor clears shared static state
 * and registers the scenes, which LoadMain needs before it can load "Main" by name. Tests that
 * depend on stored values write them before LoadMain, then act, step the driver and read objects
 * by name or through Settings. Pausing is checked through GameTime.Scale and GamePause, and panel
 * openings through the PanelsShown counters.
 */
using System.Numerics;
using Kestrova;
using Slidefire.Engine;

namespace Game.Tests.Interface;

/// <summary>The game scene's interface, built as the game builds it, driven through the hub and the game manager.</summary>
public sealed class HudAndPanelsTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the driver already exists when the
    /// constructor resets the engine.
    /// </summary>
    private readonly HeadlessDriver driver = new();

    public HudAndPanelsTests()
    {
        EngineRuntime.Reset();
        ActionManager.ClearActionManagerData();
        Slidefire.Engine.RunRecord.Begin();
        // These two are static and would otherwise carry over from one test to the next.
        DevelopmentTrigger.ShowPanel = null;
        DevelopmentTrigger.KeysEnabled = false;
        GameBoot.RegisterScenes();
    }

    public void Dispose()
    {
        ActionManager.ClearActionManagerData();
        DevelopmentTrigger.KeysEnabled = false;
    }

    /// <summary>
    /// Preferences a test wants shown at the start must be set before this call. The single step
    /// gives the new scene a frame before anything is read.
    /// </summary>
    private void LoadMain()
    {
        SceneLoader.LoadImmediately("Main");
        driver.Step();
    }

    // Hidden panels included: they are looked up under the interface canvas.
    private static SceneObject Named(string name) =>
        World.FindFirst<Canvas>()?.Transform.FindDeep(name)?.Owner ?? throw new InvalidOperationException(name + " missing");

    private static string TextOf(string name) => Named(name).Get<UiText>()!.Text;

    /// <summary>
    /// Instance is read anew at each use, so after a reload this gives the current controller and
    /// not one held from the old scene.
    /// </summary>
    private static SettingPanelController Settings => SettingPanelController.Instance!;

    /// <summary>
    /// The key is down for one frame and up for the next, so a second call with the same key counts
    /// as a new press.
    /// </summary>
    private void PressKey(Key key)
    {
        InputFeed.SetKey(key, true);
        driver.Step();
        InputFeed.SetKey(key, false);
        driver.Step();
    }

    [Fact]
    public void StatusBarShowsTheStoredLevelMoneyAndAmmunition()
    {
        PrefManager.SetLevel(7);
        PrefManager.SetMoney(120);
        PrefManager.SetBulletCount(12);
        LoadMain();

        Assert.Equal("Lv.7", TextOf("LevelText"));
        Assert.Equal("120", TextOf("MoneyText"));
        Assert.Equal("12", TextOf("AmmoText"));

        // ChangeMoney takes a difference (120 + 5 = 125), while ChangeBullet is given the new
        // count itself. Both labels change within the call, with no step between.
        PrefManager.ChangeMoney(5);
        ActionManager.ChangeBullet!(11);
        Assert.Equal("125", TextOf("MoneyText"));
        Assert.Equal("11", TextOf("AmmoText"));

        // Clearing a part advances the stored level within the run; the label follows.
        PrefManager.IncrementLevel();
        driver.Step();
        Assert.Equal("Lv.8", TextOf("LevelText"));
    }

    [Fact]
    public void CanvasManagerLabelsReadLvAndDollar()
    {
        // This canvas is put together by hand, without the scene, and its money label carries a
        // dollar sign that the status bar's label does not.
        PrefManager.SetLevel(7);
        PrefManager.SetMoney(120);
        var obj = new SceneObject("Canvas");
        var manager = obj.Add<CanvasManager>();
        manager.levelText = new SceneObject("L", obj.Transform).Add<UiText>();
        manager.moneyText = new SceneObject("M", obj.Transform).Add<UiText>();

        manager.InitializeLevelTexts();

        Assert.Equal("Lv.7", manager.levelText.Text);
        Assert.Equal("$120", manager.moneyText.Text);
    }

    [Fact]
    public void CurrencyIconsFlyToTheCoinOfTheStatusBar()
    {
        LoadMain();

        Assert.Same(Named("CoinIcon").Transform, ActionManager.GetCurrencyPlaceTR!(CurrencyType.Gold));
        Assert.Null(ActionManager.GetCurrencyPlaceTR!(CurrencyType.Diamond));
        // A controller created outside a scene has no coin icon to offer and answers null, even
        // for gold.
        Assert.Null(new StatusBarFieldsController().GetCurrencyPlaceTR(CurrencyType.Gold));
    }

    [Fact]
    public void FailPanelRetriesTheSameLevelAndSkipsToTheNext()
    {
        PrefManager.SetLevel(3);
        LoadMain();
        Assert.False(Named("GameFailPanel").ActiveSelf);

        GameManager.Instance.GameFail!();
        // The 0.4 seconds outlast the pop-in, so the panel must have reached exactly full size.
        driver.StepSeconds(0.4f);
        var panel = Named("GameFailPanel");
        Assert.True(panel.ActiveSelf);
        Assert.Equal(Vector3.One, panel.Transform.Find("Panel")!.LocalScale);
        Assert.Equal(1, PanelsShown.Of(PanelsShown.FAIL));

        // The first end button found in the fail panel is the retry one: the stored level stays at
        // 3 and the panel is gone a step later.
        panel.GetInChildren<GameEndButtonController>()!.Owner.Get<UiButton>()!.Click();
        driver.Step();
        Assert.Equal(3, PrefManager.GetLevel);
        Assert.False(Named("GameFailPanel").ActiveSelf);

        GameManager.Instance.GameFail!();
        driver.Step();
        // The skip button is picked by its type, and pressing it moves the stored level from 3 to
        // 4.
        var skip = FindButton(Named("GameFailPanel"), GameEndButtonController.ButtonType.NextButton);
        skip.Click();
        driver.Step();
        Assert.Equal(4, PrefManager.GetLevel);
    }

    private static UiButton FindButton(SceneObject panel, GameEndButtonController.ButtonType type)
    {
        var all = panel.GetAllInChildren<GameEndButtonController>();
        // Find gives null when the panel has no button of that type, and the test then stops here
        // with a null reference.
        return all.Find(b => b.type == type)!.Owner.Get<UiButton>()!;
    }

    [Fact]
    public void WinShowsThePanelWithConfettiAndNextAdvances()
    {
        PrefManager.SetLevel(2);
        LoadMain();

        GameManager.Instance.GameWin!();
        driver.Step();
        Assert.True(Named("GameWinPanel").ActiveSelf);
        Assert.True(Named("Confetti").ActiveSelf);
        Assert.False(Named("GameFailPanel").ActiveSelf);

        // Winning alone is not what is checked for progress: the stored level is read after the
        // button press, when it has gone from 2 to 3.
        FindButton(Named("GameWinPanel"), GameEndButtonController.ButtonType.NextButton).Click();
        driver.Step();
        Assert.Equal(3, PrefManager.GetLevel);
    }

    [Fact]
    public void AFailDuringTheWinKeepsBothEndsWithoutTrouble()
    {
        LoadMain();
        // The win is announced first, then failure is raised twice. The panel must show but be
        // counted once, so a repeated failure does not count as a second showing.
        ActionManager.LevelCompleted?.Invoke();
        GameManager.Instance.GameFail!();
        GameManager.Instance.GameFail!();
        driver.Step(5);

        Assert.True(Named("GameFailPanel").ActiveSelf);
        Assert.Equal(1, PanelsShown.Of(PanelsShown.FAIL));
        Assert.Equal(0, EngineLog.ExceptionCount);
    }

    [Fact]
    public void SettingsPauseTheGameAndClosingResumesEvenWhenOpenedTwiceOrOverAnotherPause()
    {
        LoadMain();
        // Any object can own a hold; the same reference has to be passed to Release to end it.
        var advert = new object();

        Settings.ActivateSettingPanel();
        Assert.Equal(0f, GameTime.Scale);
        Assert.True(Named("SettingMenu").ActiveSelf);
        // Opening again must not add a second hold or a second count, because a single close has
        // to undo both calls.
        Settings.ActivateSettingPanel();
        GamePause.Hold(advert, "advert");
        Settings.ClosePopUpButton();
        Assert.False(Named("SettingMenu").ActiveSelf);
        // The settings have let go, but the advert's hold still keeps the scale at 0. It returns
        // to 1 when the last holder releases.
        Assert.Equal(0f, GameTime.Scale);

        GamePause.Release(advert);
        Assert.Equal(1f, GameTime.Scale);
        Assert.Equal(1, PanelsShown.Of(PanelsShown.SETTINGS));
    }

    [Fact]
    public void ThePopInRunsOnRealTimeWhileTheGameIsPaused()
    {
        LoadMain();
        Settings.ActivateSettingPanel();
        var panel = Named("SettingMenu").Transform.Find("Panel")!;
        // No frame has passed since opening, so the panel is still at the tiny scale the pop-in
        // starts from.
        Assert.True(panel.LocalScale.X < 0.01f);

        // With the time scale at 0, an animation on game time would stay at its start; reaching
        // full size here shows that it follows real time.
        driver.StepSeconds(0.35f);

        Assert.Equal(1f, panel.LocalScale.X, 3);
        Assert.Equal(0f, GameTime.Scale);
    }

    [Fact]
    public void ActivatePanelCallsBackAtOnceWhenHidingAndAfterThePopInWhenShowing()
    {
        var root = new SceneObject("Root");
        var panel = new SceneObject("Panel", root.Transform);
        var dim = new SceneObject("Dim", root.Transform);
        var ui = root.Add<UIPanelBase>();
        ui.panelGO = panel;
        ui.dimeBG = dim;
        // Both callbacks raise the same counter, so the totals tell when each one ran: 1 after
        // hiding, 2 after showing has finished.
        int calls = 0;

        ui.ActivatePanel(false, () => calls++);
        Assert.Equal(1, calls);
        Assert.False(panel.ActiveSelf);
        Assert.False(dim.ActiveSelf);

        ui.ActivatePanel(true, () => calls++);
        // After 0.2 seconds the show callback is still due, and after 0.2 + 0.15 = 0.35 seconds it
        // has run. A longer pop-in would break this test and others here that wait about as long.
        driver.StepSeconds(0.2f);
        Assert.Equal(1, calls);
        driver.StepSeconds(0.15f);
        Assert.Equal(2, calls);
        Assert.True(dim.ActiveSelf);
    }

    [Fact]
    public void TheBackgroundAndEscapeCloseTheSettings()
    {
        LoadMain();
        // The same key opens and closes: the first Escape opens the settings and takes the pause,
        // the second closes them and gives it back.
        PressKey(Key.Escape);
        Assert.True(Settings.IsOpen);
        Assert.True(GamePause.IsPaused);
        PressKey(Key.Escape);
        Assert.False(Settings.IsOpen);
        Assert.False(GamePause.IsPaused);

        Settings.ActivateSettingPanel();
        Settings.settingBackGround!.Click();
        Assert.False(Settings.IsOpen);
        Assert.Equal(1f, GameTime.Scale);
        // Re-enabling the controller must not give the background a second close handler.
        Settings.Enabled = false;
        Settings.Enabled = true;
        Assert.Equal(1, Settings.settingBackGround.ClickHandlerCount);
    }

    [Fact]
    public void SoundTurnedOffStaysOffAfterARestart()
    {
        LoadMain();
        Settings.ActivateSettingPanel();
        Assert.Equal(SettingPanelController.ON_TEXT, Settings.soundText!.Text);

        Settings.SoundButton();
        Assert.Equal(SettingPanelController.OFF_TEXT, Settings.soundText.Text);
        Assert.Equal(0, PrefManager.GetSound);
        // The reload replaces the scene, so what is checked afterwards has to come from the stored
        // preference.
        Settings.RestartButton();
        driver.Step(2);

        // Sound off is seen in three places after the restart: the stored bypass flag, the engine
        // volume, and the label and sprite of the reopened panel.
        Assert.Equal(1, PreferenceStore.GetInt(KestrovaUtil.PKEY_BYPASS));
        Assert.Equal(0f, AudioSettings.Volume);
        Assert.False(GamePause.IsPaused);
        Assert.Equal(1f, GameTime.Scale);
        Settings.ActivateSettingPanel();
        Assert.Equal(SettingPanelController.OFF_TEXT, Settings.soundText!.Text);
        Assert.Same(Settings.soundOffSprite, Settings.soundButton!.Sprite);
    }

    [Fact]
    public void MusicAndVibrationSwitchesFlipTheirStoredValues()
    {
        LoadMain();
        Settings.ActivateSettingPanel();

        Settings.MusicButton();
        Settings.VibrateButton();
        Assert.Equal(0, PrefManager.GetMusic);
        Assert.Equal(0, PrefManager.GetVibration);
        Assert.False(HapticsSwitch.On);
        Assert.Equal(SettingPanelController.OFF_TEXT, Settings.musicText!.Text);
        Assert.Equal(SettingPanelController.OFF_TEXT, Settings.vibrationText!.Text);

        // The second press must bring back the starting values, which shows that the buttons
        // toggle and do not just switch off.
        Settings.MusicButton();
        Settings.VibrateButton();
        Assert.Equal(1, PrefManager.GetMusic);
        Assert.True(HapticsSwitch.On);
        Assert.Equal(SettingPanelController.RESTORE_PURCHASES, Settings.restoreButtonText!.Text);
        // The restore button has its caption set even though its row is hidden.
        Assert.False(Settings.restoreButtonRect!.Owner.ActiveSelf);
    }

    [Fact]
    public void ExitReloadsAtFullSpeedAndRateOpensOnlyASetAddress()
    {
        var opened = new List<string>();
        LoadMain();
        // Opened addresses are collected in the list, so no browser starts during the test.
        Device.UrlOpener = opened.Add;
        Settings.ActivateSettingPanel();

        // No address has been set yet, so the press opens nothing; the same button works once one
        // is assigned.
        Settings.RateButton();
        Assert.Empty(opened);
        Settings.googlePlayURL = "https://example.com/slidefire";
        Settings.RateButton();
        Assert.Equal(["https://example.com/slidefire"], opened);

        // LoadMain has already been counted, so the exit is measured as one load more than this
        // starting figure.
        int loads = SceneLoader.LoadCount;
        Settings.ExitButton();
        driver.Step();
        Assert.Equal(loads + 1, SceneLoader.LoadCount);
        Assert.Equal(1f, GameTime.Scale);
        Assert.Equal(0, EngineLog.ErrorCount);
    }

    [Fact]
    public void ArrowKeysStartTheGameButNotWhileSettingsAreOpen()
    {
        LoadMain();
        Settings.ActivateSettingPanel();
        // The press falls under the open panel and must not start the game; after closing, an
        // arrow key does.
        PressKey(Key.UpArrow);
        Assert.False(GameManager.Instance.IsGameStarted);

        Settings.ClosePopUpButton();
        PressKey(Key.LeftArrow);
        Assert.True(GameManager.Instance.IsGameStarted);
    }

    [Fact]
    public void KeysPressedUnderTheSettingsDoNotMoveTheCharacter()
    {
        LoadMain();
        World.FindFirst<PlayButton>()!.ButtonClick();
        var player = World.FindFirst<PlayerMovementController>()!;
        driver.Step(5);
        // The position is taken after play has begun and a few frames have passed, so only the key
        // press below could change it.
        var before = player.Transform.Position;

        Settings.ActivateSettingPanel();
        PressKey(Key.UpArrow);
        Settings.ClosePopUpButton();
        // Waiting a second after closing would reveal a press that had been remembered and carried
        // out late.
        driver.StepSeconds(1f);

        Assert.Equal(before, player.Transform.Position);
        Assert.Equal(MoveType.CanMove, player.moveType);
    }

    [Fact]
    public void DevelopmentKeysShowTheEndPanelsOnlyWhenEnabled()
    {
        LoadMain();
        // The constructor left the development keys off, so this first F9 must do nothing.
        PressKey(Key.F9);
        Assert.False(Named("GameWinPanel").ActiveSelf);

        DevelopmentTrigger.KeysEnabled = true;
        PressKey(Key.F9);
        Assert.True(Named("GameWinPanel").ActiveSelf);
        Assert.Equal(1, PanelsShown.Of(PanelsShown.WIN));
    }

    /// <summary>
    /// The sizes cover a small square, a wide window and a tablet, each reached from a 1080 by 1920
    /// phone during play with the settings open.
    /// </summary>
    [Theory]
    [InlineData(200, 200)]
    [InlineData(2000, 1000)]
    [InlineData(1536, 2048)]
    public void ResizingDuringPlayRefitsTheLayout(int width, int height)
    {
        ScreenInfo.SetSize(1080, 1920, 400f);
        LoadMain();
        World.FindFirst<PlayButton>()!.ButtonClick();
        Settings.ActivateSettingPanel();
        driver.Step(3);

        ScreenInfo.SetSize(width, height, 264f);
        driver.StepSeconds(0.4f);

        var canvas = World.FindFirst<Canvas>()!;
        // The expected match is worked out by the game's own function for the new size, so this
        // proves that the refit took place and not that the formula is right.
        Assert.Equal(CanvasScaleFitter.MatchFor(width, height, 1080f, 1920f), canvas.MatchWidthOrHeight);
        var banner = Named("BannerArea").Get<UiRect>()!;
        Assert.Equal(CanvasManager.BannerHeight(KestrovaManagers.Instance.SystemControlManager), banner.SizeDelta.Y);
        // The status bar and the settings panel stay on screen.
        var screen = new RectF(0, 0, width, height);
        var settingsPanel = Settings.settingMenuPanel!.Transform.Find("Panel")!.Owner;
        foreach (var element in (SceneObject[])[Named("StatusBar"), Named("MoneyArea"), Named("SettingsButton"), settingsPanel])
        {
            string name = element.Name;
            var r = element.Get<UiRect>()!.GetScreenRect();
            // The minimum width keeps a collapsed rectangle from passing the edge check below,
            // which allows half a pixel of rounding.
            Assert.True(r.Width > 10f, $"{name} is {r}");
            Assert.True(r.X >= -0.5f && r.Y >= -0.5f && r.XMax <= width + 0.5f && r.YMax <= height + 0.5f, $"{name} at {r} leaves {screen}");
        }
        Assert.Equal(0, EngineLog.ExceptionCount);
        Assert.True(Settings.IsOpen);
    }
}
