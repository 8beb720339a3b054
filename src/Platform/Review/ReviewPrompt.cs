/*
 * Draws a modal star-rating prompt and keeps the game paused until it has gone. StoreReviewManager
 * calls Show, which builds the scene tree, records the prompt as Current and takes the pause hold,
 * and then waits on IsClosed. A tap leads to Rate or Dismiss; the first one to set Outcome wins,
 * and both end in Close, Rate after a short thank-you. Close and OnDestroyed each give back the
 * pause and clear Current, so a prompt that goes with its scene leaves neither behind. The static
 * members outlive single prompts and are cleared by Reset.
 */
using System.Numerics;
using Slidefire.Engine;

namespace Slidefire.Platform;

/// <summary>
/// The store's rating prompt, drawn in the window over everything else: "Enjoying Slidefire?",
/// five stars to rate with and "NOT NOW". The game stands still while it shows, as it would under
/// a store's dialog. A rating thanks the player for a moment, then the prompt goes.
/// </summary>
public sealed class ReviewPrompt : Behaviour
{
    public const string TITLE = "Enjoying Slidefire?";
    public const string THANKS = "Thanks for your rating!";
    public const int STARS = 5;
    /// <summary>
    /// Counted in real time, since the prompt holds the game paused meanwhile.
    /// </summary>
    public const float THANKS_SECONDS = 1.2f;
    private const int SORT_ORDER = 1000;

    private static readonly Color DimColor = new(0f, 0f, 0f, 0.55f);
    private static readonly Color PanelColor = new(0.97f, 0.97f, 0.99f);
    private static readonly Color Ink = new(0.13f, 0.15f, 0.22f);
    private static readonly Color Muted = new(0.38f, 0.42f, 0.5f);
    private static readonly Color StarOff = new(0.78f, 0.8f, 0.85f);
    private static readonly Color StarOn = new(1f, 0.72f, 0.1f);
    private static readonly Color LinkColor = new(0.1f, 0.45f, 0.85f);

    private readonly UiButton[] stars = new UiButton[STARS];
    /// <summary>
    /// Glyph of each star, at the same index as its button in stars; Rate recolours these, as the
    /// buttons' own images are transparent.
    /// </summary>
    private readonly UiText[] starTexts = new UiText[STARS];
    private Canvas? canvas;
    private UiText? title;
    private UiText? subtitle;
    private UiButton? notNow;
    /// <summary>
    /// ScreenInfo.Version that the last Fit worked from; starts at -1 so that the first Fit does
    /// its work.
    /// </summary>
    private int seenScreen = -1;
    /// <summary>
    /// Set once by Close. IsClosed reads it together with IsDestroyed, so a waiting launch ends
    /// whether the player finished or the scene went.
    /// </summary>
    private bool closed;

    /// <summary>The prompt on screen, if any.</summary>
    public static ReviewPrompt? Current { get; private set; }

    /// <summary>Prompts shown since start.</summary>
    public static int ShownCount { get; private set; }

    /// <summary>
    /// Written only by a choice or by Reset, so a prompt that goes with its scene unanswered leaves
    /// the earlier prompt's outcome here.
    /// </summary>
    public static ReviewOutcome LastOutcome { get; private set; }

    /// <summary>Stars of the last rating (1 to 5); 0 when the last prompt was not rated.</summary>
    public static int LastStars { get; private set; }

    /// <summary>
    /// Leaves None at most once. Rate and Dismiss both test it first, so a second tap, or a
    /// dismissal during the thank-you, changes nothing.
    /// </summary>
    public ReviewOutcome Outcome { get; private set; }

    /// <summary>True once the player is done with it, or it went with its scene.</summary>
    public readonly Func<bool> IsClosed;

    public ReviewPrompt() => IsClosed = () => closed || IsDestroyed;

    /// <summary>The star buttons, left to right.</summary>
    public IReadOnlyList<UiButton> StarButtons => stars;

    /// <summary>
    /// Filled by Build, which Show runs before it hands the prompt out.
    /// </summary>
    public UiButton NotNowButton => notNow!;

    /// <summary>
    /// Does not look for a prompt already on screen: the caller must check that Current is null
    /// first, as LaunchReviewFlow does, or the new prompt takes the old one's place in Current.
    /// </summary>
    internal static ReviewPrompt Show()
    {
        var root = new SceneObject("StoreReviewPrompt") { Layer = 5 };
        var prompt = root.Add<ReviewPrompt>();
        prompt.Build();
        Current = prompt;
        ShownCount++;
        // The prompt itself is the key of the hold, so Close and OnDestroyed must release with the
        // same object.
        GamePause.Hold(prompt, "store review");
        EngineLog.Info("Store review: the rating prompt is shown.");
        return prompt;
    }

    /// <summary>Rates the game with <paramref name="count"/> stars, as a tap on that star does.</summary>
    public void Rate(int count)
    {
        // A count outside 1 to 5 is ignored without a log line, and the prompt stays open for
        // another try.
        if (Outcome != ReviewOutcome.None || count < 1 || count > STARS) return;
        Outcome = LastOutcome = ReviewOutcome.Rated;
        LastStars = count;
        EngineLog.Info($"Store review: the player rated the game {count} of {STARS} stars.");
        for (int i = 0; i < STARS; i++)
        {
            // The count turns into indices from the left: a rating of 3 lights 0, 1 and 2 and
            // leaves 3 and 4 grey.
            starTexts[i].Color = i < count ? StarOn : StarOff;
            stars[i].Interactable = false;
        }
        notNow!.Owner.SetActive(false);
        title!.Text = THANKS;
        subtitle!.Text = "Your stars help other players find Slidefire.";
        // Current and the pause stay in place through the thank-you, so another launch in that
        // time still gets FlowAlreadyShowing.
        DelayedCalls.Run(THANKS_SECONDS, Close, Owner, realTime: true);
    }

    /// <summary>Closes without a rating, as "NOT NOW" does.</summary>
    public void Dismiss()
    {
        if (Outcome != ReviewOutcome.None) return;
        Outcome = LastOutcome = ReviewOutcome.Dismissed;
        LastStars = 0;
        EngineLog.Info("Store review: the player dismissed the rating prompt.");
        Close();
    }

    private void Close()
    {
        // Lets only the first call through, so the hold is released and the owner destroyed once
        // from here.
        if (closed) return;
        closed = true;
        GamePause.Release(this);
        if (ReferenceEquals(Current, this)) Current = null;
        SceneObject.Destroy(Owner);
    }

    protected override void OnFrame() => Fit();

    /// <summary>
    /// Covers the prompt being destroyed without Close, as when its scene goes. After a normal
    /// Close it runs over the same steps, and the ReferenceEquals test keeps it from clearing a
    /// newer prompt out of Current.
    /// </summary>
    protected override void OnDestroyed()
    {
        GamePause.Release(this);
        if (ReferenceEquals(Current, this)) Current = null;
    }

    // A screen wider than the layout follows its height, so the prompt never runs off the sides.
    private void Fit()
    {
        // Runs each frame but recomputes only when the screen version has changed; before Build
        // has made the canvas there is nothing to fit.
        if (canvas is null || seenScreen == ScreenInfo.Version) return;
        seenScreen = ScreenInfo.Version;
        var reference = canvas.ReferenceResolution;
        // Compares the two aspect ratios by cross-multiplying, where 1 follows the height and 0
        // the width. With a reference of 1080 by 1920, a 1920 by 1080 screen gives 3686400 >
        // 1166400, so 1; an equal ratio gives 0.
        canvas.MatchWidthOrHeight = (double)ScreenInfo.Width * reference.Y > (double)ScreenInfo.Height * reference.X ? 1f : 0f;
    }

    /// <summary>
    /// Must run once, before the prompt is used: Rate and Fit rely on the fields it fills. The
    /// canvas comes first because Fit returns early without it.
    /// </summary>
    private void Build()
    {
        canvas = Owner.Add<Canvas>();
        canvas.SortOrder = SORT_ORDER;
        Fit();
        var root = Owner.Transform;

        // The dimmed screen takes every press, so nothing behind the prompt hears one.
        var dim = Element("Dim", root, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        Image(dim, null, DimColor, raycast: true);

        var panel = Element("Panel", root, new Vector2(0.5f), new Vector2(0.5f), new Vector2(880f, 640f), Vector2.Zero);
        Image(panel, new Sprite("RoundPanel"), PanelColor, raycast: true);
        var p = panel.Transform;

        var icon = Element("Icon", p, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(120f, 120f), new Vector2(0f, -110f));
        Image(icon, new Sprite("RoundButton"), new Color(0.98f, 0.56f, 0.22f));
        Text(Element("Mark", icon.Transform, new Vector2(0.5f), new Vector2(0.5f), new Vector2(120f, 120f), Vector2.Zero), "S", 80f, FontStyle.Bold, Color.White);

        title = Text(Element("Title", p, new Vector2(0.5f), new Vector2(0.5f), new Vector2(820f, 100f), new Vector2(0f, 110f)), TITLE, 66f, FontStyle.Bold, Ink);
        subtitle = Text(Element("Subtitle", p, new Vector2(0.5f), new Vector2(0.5f), new Vector2(820f, 70f), new Vector2(0f, 30f)),
            "Tap a star to rate it on the store.", 38f, FontStyle.Normal, Muted);

        for (int i = 0; i < STARS; i++)
        {
            // Offsets run -280, -140, 0, 140, 280, which centres the row; stars 130 wide leave
            // gaps of 10. The 2 is the middle index of five, so a change to STARS must change it
            // too.
            var star = Element("Star" + (i + 1), p, new Vector2(0.5f), new Vector2(0.5f), new Vector2(130f, 130f), new Vector2((i - 2) * 140f, -90f));
            // Fully transparent, yet a raycast target: it gives the button its press area while
            // only the glyph is seen.
            Image(star, null, new Color(1f, 1f, 1f, 0f), raycast: true);
            starTexts[i] = Text(Element("Glyph", star.Transform, new Vector2(0.5f), new Vector2(0.5f), new Vector2(130f, 130f), Vector2.Zero), "\u2605", 112f, FontStyle.Normal, StarOff);
            // A copy for each pass, because the handlers would share the loop's i. Read after the
            // loop, i is 5, and every star would ask for 6, which Rate ignores.
            int count = i + 1;
            stars[i] = star.Add<UiButton>();
            stars[i].AddClickHandler(() => Rate(count));
        }

        var later = Element("NotNow", p, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(360f, 90f), new Vector2(0f, 75f));
        Image(later, null, new Color(1f, 1f, 1f, 0f), raycast: true);
        Text(Element("Label", later.Transform, new Vector2(0.5f), new Vector2(0.5f), new Vector2(360f, 90f), Vector2.Zero), "NOT NOW", 42f, FontStyle.Bold, LinkColor);
        notNow = later.Add<UiButton>();
        notNow.AddClickHandler(Dismiss);
    }

    /// <summary>
    /// Makes a child with a centred pivot, so position places the element's middle relative to its
    /// anchors. Equal anchors make size the real size; anchors from zero to one with size zero, as
    /// for the dim, fill the parent.
    /// </summary>
    private static SceneObject Element(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 size, Vector2 position)
    {
        var obj = new SceneObject(name, parent) { Layer = 5 };
        var rect = obj.Add<UiRect>();
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.Pivot = new Vector2(0.5f);
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        return obj;
    }

    private static void Image(SceneObject owner, Sprite? sprite, Color color, bool raycast = false)
    {
        var image = owner.Add<UiImage>();
        image.Sprite = sprite;
        image.Color = color;
        image.RaycastTarget = raycast;
    }

    private static UiText Text(SceneObject owner, string text, float size, FontStyle style, Color color)
    {
        var label = owner.Add<UiText>();
        label.Text = text;
        label.FontSize = size;
        label.Style = style;
        label.Color = color;
        label.Alignment = TextAlign.Center;
        label.WrapText = false;
        return label;
    }

    /// <summary>
    /// Reached through StoreReviewSettings.Reset. It clears the static record only; taking a prompt
    /// off the screen is the work of Close.
    /// </summary>
    internal static void Reset()
    {
        Current = null;
        ShownCount = 0;
        LastOutcome = ReviewOutcome.None;
        LastStars = 0;
    }
}
