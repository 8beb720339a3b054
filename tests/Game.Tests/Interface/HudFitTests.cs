/*
 * Checks that status bar texts stay short enough for their pills and that the advert banner leaves
 * the controls free, on several screen shapes. Number formatting is tested alone first, then the
 * main scene is loaded at a given size and its screen rectangles are compared. Named, ScreenRect,
 * Overlap and Inside do the measuring, and PressablesAndPrompts gathers what the banner must not
 * cover. The screen size has to be set before the scene loads, except in the case that resizes on
 * purpose.
 */
using System.Numerics;
using Kestrova;
using Slidefire.Engine;
using Slidefire.Platform;

namespace Game.Tests.Interface;

/// <summary>The status bar's counters and the banner, in every shape of screen the game runs on.</summary>
public sealed class HudFitTests : IDisposable
{
    private readonly HeadlessDriver driver = new();

    public HudFitTests()
    {
        EngineRuntime.Reset();
        ActionManager.ClearActionManagerData();
        AdScreen.Reset();
        GameBoot.RegisterScenes();
    }

    public void Dispose()
    {
        AdScreen.Reset();
        ActionManager.ClearActionManagerData();
        // The screen size is shared static state, so it is put back for whichever test runs next.
        ScreenInfo.SetSize(ScreenInfo.DefaultWidth, ScreenInfo.DefaultHeight, ScreenInfo.DefaultDpi);
    }

    /// <summary>
    /// From 100,000 on, the value is cut and not rounded: 999,999 gives 999K and 2,147,483,647
    /// gives 2.14B. Trailing zeros are dropped, as in 1.5M.
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(99, "99")]
    [InlineData(9_999, "9999")]
    [InlineData(99_999, "99999")]
    [InlineData(100_000, "100K")]
    [InlineData(123_456, "123K")]
    [InlineData(999_999, "999K")]
    [InlineData(1_000_000, "1M")]
    [InlineData(1_500_000, "1.5M")]
    [InlineData(1_234_567, "1.23M")]
    [InlineData(9_999_999, "9.99M")]
    [InlineData(12_345_678, "12.3M")]
    [InlineData(int.MaxValue, "2.14B")]
    [InlineData(-42, "-42")]
    public void ACountIsWrittenInFullUpToFiveDigitsThenCutToThreeFigures(int value, string shown)
    {
        Assert.Equal(shown, CounterText.Format(value));
        // The minus sign is left out of the length limit.
        Assert.True(shown.TrimStart('-').Length <= CounterText.MAX_LENGTH);
    }

    // A counter running through new numbers shot by shot (the ammunition) shows each text without
    // making it: the kept texts read as before, and past the runtime's own few cached numbers too.
    [Fact]
    public void KeptCountsReadAsBeforeAndShowingThemAllocatesNothing()
    {
        const int upTo = 999;
        CounterText.Keep(upTo);

        // The count belongs to this thread, so work on other threads does not disturb it. The
        // comparison with ToString comes after the measurement because it allocates strings
        // itself.
        long before = GC.GetAllocatedBytesForCurrentThread();
        int length = 0;
        for (int i = upTo; i >= 0; i--) length += CounterText.Format(i).Length;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, bytes);
        // From 0 to 999 there are 10 one-digit, 90 two-digit and 900 three-digit numbers: 10 + 180
        // + 2700 = 2890 characters.
        Assert.Equal(2890, length);
        for (int i = 0; i <= upTo; i++)
            Assert.Equal(i.ToString(System.Globalization.CultureInfo.InvariantCulture), CounterText.Format(i));
        Assert.Equal("123K", CounterText.Format(123_456));
        Assert.Equal("-7", CounterText.Format(-7));
    }

    // Bold glyph widths of the game's font in ems, a little generous.
    private static float WidthInEms(string text)
    {
        float w = 0f;
        // "99999" comes to 5 * 0.72 = 3.6 ems and "9.99M" to 3 * 0.72 + 0.4 + 1.0 = 3.56, so five
        // plain digits are the slightly wider case.
        foreach (char c in text) w += c switch { 'M' or 'B' => 1.0f, '.' => 0.4f, 'K' => 0.8f, _ => 0.72f };
        return w;
    }

    public static TheoryData<string, int, int, float> Screens() => new()
    {
        { "phone", 1080, 1920, 400f },
        { "tall phone", 1080, 2340, 400f },
        { "tablet", 1536, 2048, 264f },
        { "landscape window", 1000, 600, 96f },
    };

    private static SceneObject Named(string name) => World.FindFirst<Canvas>()!.Transform.FindDeep(name)!.Owner;

    private static RectF ScreenRect(string name) => Named(name).Get<UiRect>()!.GetScreenRect();

    /// <summary>
    /// Up to half a pixel of shared edge is not an overlap: a rectangle ending at 100 and one
    /// starting at 99.6 count as apart.
    /// </summary>
    private static bool Overlap(RectF a, RectF b) => a.X < b.XMax - 0.5f && b.X < a.XMax - 0.5f && a.Y < b.YMax - 0.5f && b.Y < a.YMax - 0.5f;

    private static bool Inside(RectF inner, RectF outer) =>
        inner.X >= outer.X - 0.5f && inner.Y >= outer.Y - 0.5f && inner.XMax <= outer.XMax + 0.5f && inner.YMax <= outer.YMax + 0.5f;

    [Theory]
    [MemberData(nameof(Screens))]
    public void EveryCounterFitsItsPillFromNothingToNearlyTenMillion(string screen, int width, int height, float dpi)
    {
        ScreenInfo.SetSize(width, height, dpi);
        SceneLoader.LoadImmediately(KestrovaUtil.MAIN_SCENE);
        driver.Step(2);

        foreach (int value in (int[])[0, 99, 9_999, 99_999, 9_999_999])
        {
            PrefManager.SetMoney(value);
            ActionManager.OnMoneyChanged?.Invoke();
            ActionManager.ChangeBullet!(value);
            // The level is kept at 1 or more, so the value 0 is tried on money and ammunition but
            // not on the level.
            PrefManager.SetLevel(Math.Max(1, value));
            driver.Step();

            // The level pill has no icon, so its null skips the overlap check.
            foreach (var (counter, pill, icon) in (ValueTuple<string, string, string?>[])[("MoneyText", "MoneyArea", "CoinIcon"), ("AmmoText", "AmmoArea", "BulletIcon"), ("LevelText", "LevelArea", null)])
            {
                var text = Named(counter).Get<UiText>()!;
                var box = Named(counter).Get<UiRect>()!;
                string where = $"{screen}, {value}: {counter} \"{text.Text}\"";
                Assert.True(text.AutoSize, where + " does not shrink");
                Assert.True(Inside(box.GetScreenRect(), ScreenRect(pill)), where + " runs out of its pill");
                if (icon is not null) Assert.False(Overlap(box.GetScreenRect(), ScreenRect(icon)), where + " runs over its icon");
                // Ems times the smallest font size gives canvas units, the same units as box.Size,
                // so the result does not depend on the screen's pixels.
                float needed = WidthInEms(text.Text) * text.FontSizeMin;
                Assert.True(needed <= box.Size.X, $"{where} needs {needed} of {box.Size.X} units at its smallest");
                Assert.True(text.FontSizeMin * 1.1f <= box.Size.Y, where + " is too low for its font");
            }
        }

        // The pills stand apart from each other and from the settings button.
        string[] bar = ["SettingsButton", "AmmoArea", "LevelArea", "MoneyArea"];
        // Starting j after i compares each pair once, six pairs for the four elements.
        for (int i = 0; i < bar.Length; i++)
            for (int j = i + 1; j < bar.Length; j++)
                Assert.False(Overlap(ScreenRect(bar[i]), ScreenRect(bar[j])), $"{screen}: {bar[i]} overlaps {bar[j]}");
    }

    public static TheoryData<string, int, int, float> ScreensAndAResize()
    {
        // Screens builds a new set on each call, so adding a row here leaves the other test's
        // cases alone.
        var all = Screens();
        all.Add("landscape after a resize", 1000, 600, 96f);
        return all;
    }

    private static IEnumerable<(string Name, RectF Rect)> PressablesAndPrompts(int width, int height)
    {
        foreach (var button in World.FindAll<UiButton>())
        {
            // The play button is left out here, and its hint text is measured further down
            // instead.
            if (!button.Owner.ActiveInHierarchy || button.Owner.Get<PlayButton>() is not null) continue;
            // Buttons on the advert canvas belong to the banner's own side and would be reported
            // as lying under it.
            if (Canvas.RootOf(button) is not { } canvas || canvas.Owner.Name == "AdMediationCanvas") continue;
            if (button.Owner.Get<UiRect>() is not { } rect) continue;
            var r = rect.GetScreenRect();
            // A dimmed background closing its panel covers the whole screen by design.
            if (r.Width >= width - 1f && r.Height >= height - 1f) continue;
            yield return (button.Owner.Name, r);
        }
        // Inactive objects are searched as well, because the hint and the prompt may be hidden at
        // the moment of the check; hidden ones are then not returned.
        var hint = World.FindFirst<PlayButton>(includeInactive: true)!.Transform.Find("PlayHint")!.Owner;
        if (hint.ActiveInHierarchy) yield return ("PlayHint", hint.Get<UiRect>()!.GetScreenRect());
        var prompt = World.FindFirst<SwipeTutorialObject>(includeInactive: true)?.swipeToMoveGO;
        if (prompt is { ActiveInHierarchy: true }) yield return ("tutorial prompt", prompt.Get<UiRect>()!.GetScreenRect());
    }

    [Theory]
    [MemberData(nameof(ScreensAndAResize))]
    public void TheBannerKeepsAPhonesShareOfTheHeightAndNothingToPressIsUnderIt(string screen, int width, int height, float dpi)
    {
        // The case is recognised by its name. It loads as a 1080 by 1920 phone and changes to 1000
        // by 600 with the banner already up.
        bool resize = screen.Contains("resize");
        if (resize) ScreenInfo.SetSize(1080, 1920, 400f);
        else ScreenInfo.SetSize(width, height, dpi);
        SceneLoader.LoadImmediately(KestrovaUtil.MAIN_SCENE);
        driver.Step(2);
        AdScreen.ShowBanner(AdMediation.Settings.bannerHeight, () => { });
        driver.Step(2);
        if (resize)
        {
            ScreenInfo.SetSize(width, height, dpi);
            driver.Step(2);
        }

        // The banner is measured once, after any resize, and this rectangle serves all the moments
        // below.
        var banner = World.FindAll<Canvas>().First(c => c.Owner.Name == "AdMediationCanvas").Transform.Find("Banner")!.Owner.Get<UiRect>()!.GetScreenRect();
        float phoneShare = CanvasManager.BANNER_HEIGHT_TALL_PHONE / 1920f;
        Assert.True(banner.Height <= phoneShare * height + 1f, $"{screen}: the banner takes {banner.Height} of {height} px");
        // The lower bound stops a banner shrunk to almost nothing from passing: at a height of 600
        // it must exceed 18 pixels.
        Assert.True(banner.Height > 0.03f * height, $"{screen}: the banner is only {banner.Height} px");

        void NothingUnder(string moment)
        {
            // Half a second lets panels finish their pop-in, so they are measured at full size.
            driver.StepSeconds(0.5f);
            foreach (var (name, rect) in PressablesAndPrompts(width, height))
                Assert.False(Overlap(rect, banner), $"{screen}, {moment}: {name} at {rect} is under the banner at {banner}");
        }

        NothingUnder("before play");
        World.FindFirst<PlayButton>()!.ButtonClick();
        NothingUnder("the tutorial's first prompt");
        ActionManager.UpgradePanelStatus!(true);
        NothingUnder("the upgrade panel");
        // Each panel is closed before the next opens, so a clash is reported under the moment that
        // caused it.
        ActionManager.UpgradePanelStatus!(false);
        SettingPanelController.Instance!.ActivateSettingPanel();
        NothingUnder("the settings");
        SettingPanelController.Instance!.ClosePopUpButton();
        GameManager.Instance.GameFail!();
        NothingUnder("the fail panel");
    }
}
