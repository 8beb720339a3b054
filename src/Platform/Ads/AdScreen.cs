/*
 * Builds a small tree of interface objects in code and shows or hides two parts of it, the
 * full-screen advertisement and the banner, independently of each other. The first show call
 * builds both parts hidden; later calls reuse them, swap the callbacks and texts, and switch the
 * part on. State is static, so one of each exists at a time. Presses only invoke the callbacks
 * handed in: nothing here hides a part on its own, so the caller runs the countdown and calls the
 * hide methods. Reset destroys the canvas and clears the references, after which the next show
 * call builds afresh.
 */
using System.Globalization;
using System.Numerics;
using Slidefire.Engine;

namespace Slidefire.Platform;

/// <summary>
/// What the ad mediation stand-in puts in the window, as interface objects on a canvas of its own
/// above the game's: a full-screen house advertisement for the game (title, a little road of
/// cubes, a countdown and a close button) and a banner along the bottom. The canvas survives
/// scene loads, like the mediation behind it.
/// </summary>
public static class AdScreen
{
    public const int SORT_ORDER = 500;
    public const string TITLE = "SLIDEFIRE";
    public const string TAGLINE = "Slide. Fight. Upgrade.";
    public const string BANNER_TEXT = "SLIDEFIRE \u2022 slide, fight and upgrade: play the next level now!";

    /// <summary>
    /// These references are filled together by Build and cleared together by Reset. A scene object
    /// can be destroyed while its reference is still held, which is why visibility and hiding test
    /// IsAlive rather than only null.
    /// </summary>
    private static SceneObject? canvas;
    private static SceneObject? fullScreen;
    private static SceneObject? banner;
    private static UiText? countdown;
    private static UiText? headline;
    private static UiButton? closeButton;
    private static UiButton? adButton;
    private static UiButton? bannerButton;
    private static UiRect? bannerRect;
    /// <summary>
    /// Replaced by each show call and read at the moment of a press. The buttons get their handlers
    /// once, in Build, so repeated shows never stack callbacks.
    /// </summary>
    private static Action? onClose, onClick, onBannerClick;

    public static bool IsFullScreenVisible => fullScreen.IsAlive() && fullScreen!.ActiveSelf;

    public static bool IsBannerVisible => banner.IsAlive() && banner!.ActiveSelf;

    /// <summary>The close button of the full-screen advertisement, while one is up.</summary>
    public static UiButton? CloseButton => IsFullScreenVisible ? closeButton : null;

    /// <summary>The countdown line as shown ("Reward in 3", "Closes in 2", "Reward earned!").</summary>
    public static string CountdownText => countdown?.Text ?? "";

    /// <summary>
    /// Build has to come first, because it fills the fields used below. The countdown is emptied
    /// since the objects are reused and would otherwise still show the last text of the previous
    /// advertisement.
    /// </summary>
    public static void ShowFullScreen(bool rewarded, Action close, Action click)
    {
        Build();
        onClose = close;
        onClick = click;
        headline!.Text = rewarded ? "Watch to the end for your reward" : "Play the next level now!";
        countdown!.Text = "";
        fullScreen!.SetActive(true);
    }

    /// <summary>
    /// Before the first build there is no label, and the call does nothing. It also replaces
    /// "Reward earned!", so after SetRewardGranted a further call brings a countdown text back.
    /// </summary>
    public static void SetCountdown(int secondsLeft, bool rewarded)
    {
        if (countdown is null) return;
        countdown.Text = CountdownLabel(secondsLeft, rewarded);
    }

    // An advertisement counts down the same few seconds every time: each text is made once.
    private static readonly string?[] rewardTexts = new string?[64], closeTexts = new string?[64];

    /// <summary>
    /// Returns the stored text when there is one, otherwise makes it and stores it if it fits. For
    /// 3 and rewarded, the first call puts "Reward in 3" in rewardTexts[3] and later calls return
    /// that same string; 64 lies outside the 64 slots and is formatted on each call.
    /// </summary>
    internal static string CountdownLabel(int secondsLeft, bool rewarded)
    {
        var known = rewarded ? rewardTexts : closeTexts;
        // The unsigned cast checks both ends at once: -1 becomes 4294967295, fails the test and is
        // formatted without touching the array.
        if ((uint)secondsLeft < (uint)known.Length && known[secondsLeft] is { } text) return text;
        string n = secondsLeft.ToString(CultureInfo.InvariantCulture);
        text = rewarded ? "Reward in " + n : "Closes in " + n;
        if ((uint)secondsLeft < (uint)known.Length) known[secondsLeft] = text;
        return text;
    }

    public static void SetRewardGranted()
    {
        if (countdown is not null) countdown.Text = "Reward earned!";
    }

    /// <summary>
    /// Only switches the object off; the callbacks and the countdown text stay until the next show
    /// or Reset.
    /// </summary>
    public static void HideFullScreen()
    {
        if (fullScreen.IsAlive()) fullScreen!.SetActive(false);
    }

    public static void ShowBanner(float height, Action click)
    {
        Build();
        onBannerClick = click;
        // The banner's anchors span the full width, so a width of 0 here adds nothing to it and
        // only the height is set.
        bannerRect!.SizeDelta = new Vector2(0f, height);
        banner!.SetActive(true);
    }

    public static void HideBanner()
    {
        if (banner.IsAlive()) banner!.SetActive(false);
    }

    /// <summary>
    /// The canvas is destroyed before its reference is dropped, as the parts hang under it and go
    /// with it. The stored countdown texts are kept, since they depend on no scene object.
    /// </summary>
    internal static void Reset()
    {
        if (canvas.IsAlive()) SceneObject.Destroy(canvas);
        canvas = fullScreen = banner = null;
        countdown = headline = null;
        closeButton = adButton = bannerButton = null;
        bannerRect = null;
        onClose = onClick = onBannerClick = null;
    }

    private static void Build()
    {
        // Tests for a living canvas, not just a non-null one, so a canvas destroyed elsewhere is
        // rebuilt and every reference to its parts replaced.
        if (canvas.IsAlive()) return;
        canvas = new SceneObject("AdMediationCanvas") { Layer = 5 };
        canvas.Add<Canvas>().SortOrder = SORT_ORDER;
        // Fitted as the game's own canvas is: the banner keeps a phone's share of a landscape window.
        canvas.Add<CanvasScaleFitter>();
        canvas.KeepAcrossLoads();
        BuildFullScreen(canvas.Transform);
        BuildBanner(canvas.Transform);
    }

    private static void BuildFullScreen(Transform parent)
    {
        fullScreen = Element("HouseAd", parent, Vector2.Zero, Vector2.One, Vector2.Zero);
        // The cover takes every press, so nothing of the game can be played under the advertisement.
        var cover = fullScreen.Add<UiImage>();
        cover.Color = new Color(0.03f, 0.04f, 0.08f, 0.94f);
        adButton = fullScreen.Add<UiButton>();
        // The lambda reads the field when pressed, so it reaches the callback of the latest show;
        // passing the field itself would fix the value it had during the build.
        adButton.AddClickHandler(() => onClick?.Invoke());

        var card = Element("Card", fullScreen.Transform, new Vector2(0.5f), new Vector2(0.5f), new Vector2(900f, 1320f));
        var back = card.Add<UiImage>();
        back.Sprite = new Sprite("RoundPanel");
        back.Color = new Color(0.12f, 0.16f, 0.3f);
        // The card takes no presses itself, leaving them to the cover behind it, whose button
        // reports the advertisement click.
        back.RaycastTarget = false;

        Label(card.Transform, "AdTag", "HOUSE AD", 30f, new Vector2(-330f, 610f), new Vector2(200f, 50f), FontStyle.Bold, new Color(0.98f, 0.78f, 0.3f));
        Label(card.Transform, "Title", TITLE, 130f, new Vector2(0f, 440f), new Vector2(860f, 170f), FontStyle.Bold, Color.White);
        Label(card.Transform, "Tagline", TAGLINE, 52f, new Vector2(0f, 320f), new Vector2(860f, 80f), FontStyle.Normal, new Color(0.72f, 0.8f, 1f));
        BuildRoad(card.Transform);
        headline = Label(card.Transform, "Headline", "", 46f, new Vector2(0f, -330f), new Vector2(860f, 70f), FontStyle.Normal, new Color(0.9f, 0.92f, 1f));
        countdown = Label(card.Transform, "Countdown", "", 74f, new Vector2(0f, -480f), new Vector2(860f, 100f), FontStyle.Bold, new Color(0.98f, 0.78f, 0.3f));

        var close = Element("CloseButton", card.Transform, new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(120f, 120f));
        close.Get<UiRect>()!.AnchoredPosition = new Vector2(-30f, -30f);
        var face = close.Add<UiImage>();
        face.Sprite = new Sprite("Circle");
        face.Color = new Color(0.9f, 0.25f, 0.3f);
        closeButton = close.Add<UiButton>();
        closeButton.TargetGraphic = face;
        // Reports the press and leaves the advertisement up; it goes away when HideFullScreen is
        // called.
        closeButton.AddClickHandler(() => onClose?.Invoke());
        Label(close.Transform, "X", "X", 64f, Vector2.Zero, new Vector2(120f, 120f), FontStyle.Bold, Color.White);
        fullScreen.SetActive(false);
    }

    /// <summary>A few cubes of the road with the character on it: the game, as the advertisement sells it.</summary>
    private static void BuildRoad(Transform card)
    {
        var road = Element("Road", card, new Vector2(0.5f), new Vector2(0.5f), new Vector2(700f, 420f));
        road.Get<UiRect>()!.AnchoredPosition = new Vector2(0f, 20f);
        var cube = new Color(0.32f, 0.72f, 0.86f);
        var dark = new Color(0.2f, 0.5f, 0.66f);
        for (int row = 0; row < 3; row++)
        {
            for (int column = 0; column < 5; column++)
            {
                // The middle row keeps all five cubes while the outer rows drop columns 1 and 3,
                // giving 3 + 5 + 3 = 11 cubes.
                if (row != 1 && column % 2 == 1) continue;
                var tile = Element("Cube", road.Transform, new Vector2(0.5f), new Vector2(0.5f), new Vector2(120f, 120f));
                // Centres the grid on the road: columns 0 to 4 land at x -260 to 260 and rows 0 to
                // 2 at y 130 to -130. Cubes of 120 at steps of 130 leave gaps of 10.
                tile.Get<UiRect>()!.AnchoredPosition = new Vector2((column - 2) * 130f, (1 - row) * 130f);
                var image = tile.Add<UiImage>();
                image.Sprite = new Sprite("RoundButton");
                // With the outer odd columns skipped, the darker shade appears only in the middle
                // row, at columns 0, 2 and 4.
                image.Color = (row + column) % 2 == 0 ? cube : dark;
                image.RaycastTarget = false;
            }
        }
        var hero = Element("Hero", road.Transform, new Vector2(0.5f), new Vector2(0.5f), new Vector2(80f, 80f));
        // Matches the middle row's first cube, (0 - 2) * 130 = -260; the enemy stands on its last
        // at 260. Changing the grid step means moving both.
        hero.Get<UiRect>()!.AnchoredPosition = new Vector2(-260f, 0f);
        var heroImage = hero.Add<UiImage>();
        heroImage.Sprite = new Sprite("Circle");
        heroImage.Color = new Color(0.98f, 0.78f, 0.3f);
        heroImage.RaycastTarget = false;
        var enemy = Element("Enemy", road.Transform, new Vector2(0.5f), new Vector2(0.5f), new Vector2(80f, 80f));
        enemy.Get<UiRect>()!.AnchoredPosition = new Vector2(260f, 0f);
        var enemyImage = enemy.Add<UiImage>();
        enemyImage.Sprite = new Sprite("Circle");
        enemyImage.Color = new Color(0.9f, 0.25f, 0.3f);
        enemyImage.RaycastTarget = false;
    }

    private static void BuildBanner(Transform parent)
    {
        banner = Element("Banner", parent, Vector2.Zero, new Vector2(1f, 0f), new Vector2(0f, 150f));
        bannerRect = banner.Get<UiRect>()!;
        // Pivot and anchors both sit on the bottom edge, so a new height grows the banner upwards.
        // The 150 above lasts only until ShowBanner sets its own.
        bannerRect.Pivot = new Vector2(0.5f, 0f);
        var back = banner.Add<UiImage>();
        back.Color = new Color(0.98f, 0.78f, 0.3f);
        bannerButton = banner.Add<UiButton>();
        bannerButton.TargetGraphic = back;
        bannerButton.AddClickHandler(() => onBannerClick?.Invoke());
        var tag = Element("AdTag", banner.Transform, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(90f, 56f));
        tag.Get<UiRect>()!.AnchoredPosition = new Vector2(70f, 0f);
        var tagBack = tag.Add<UiImage>();
        tagBack.Sprite = new Sprite("RoundBar");
        tagBack.Color = new Color(0.12f, 0.16f, 0.3f);
        tagBack.RaycastTarget = false;
        Label(tag.Transform, "Text", "Ad", 34f, Vector2.Zero, new Vector2(90f, 56f), FontStyle.Bold, Color.White);
        var line = Label(banner.Transform, "Text", BANNER_TEXT, 40f, new Vector2(50f, 0f), new Vector2(900f, 100f), FontStyle.Bold, new Color(0.12f, 0.16f, 0.3f));
        // The text stays on one line and shrinks from 40 down to 14 to fit its box; with wrapping
        // on, it could break into lines instead.
        line.AutoSize = true;
        line.FontSizeMax = 40f;
        line.FontSizeMin = 14f;
        line.WrapText = false;
        banner.SetActive(false);
    }

    /// <summary>
    /// With equal anchors the size is the element's own; with spread anchors it is added to the
    /// span between them, so zero fills the parent exactly.
    /// </summary>
    private static SceneObject Element(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 size)
    {
        var element = new SceneObject(name, parent) { Layer = 5 };
        var rect = element.Add<UiRect>();
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.SizeDelta = size;
        return element;
    }

    /// <summary>
    /// Anchored to the parent's centre, so the position is an offset from there with y upwards: the
    /// title's 440 is above the middle of the card, the countdown's -480 below.
    /// </summary>
    private static UiText Label(Transform parent, string name, string text, float size, Vector2 position, Vector2 box, FontStyle style, Color color)
    {
        var element = Element(name, parent, new Vector2(0.5f), new Vector2(0.5f), box);
        element.Get<UiRect>()!.AnchoredPosition = position;
        var label = element.Add<UiText>();
        label.Text = text;
        label.FontSize = size;
        label.Style = style;
        label.Color = color;
        return label;
    }
}
