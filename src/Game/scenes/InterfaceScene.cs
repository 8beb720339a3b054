/*
 * Builds the object tree under a given canvas once, in code, and leaves the running of it to
 * controllers. Build creates each controller first and then fills its fields with the rectangles,
 * labels and buttons the later steps make, so those fields and the click handlers are the link
 * between layout and behaviour. Small helpers do the making: one places a rectangle, others put an
 * image or text on it, and the rest combine these into pills, rows, buttons and pop-in panels.
 * Panels are built whole and then switched off, so showing one later needs no building. Nothing
 * here changes after the build.
 */
using System.Numerics;
using Kestrova;
using Slidefire.Engine;

/// <summary>
/// The game scene's interface over the play surface, as a scene editor would hold it: the status
/// bar (settings, ammunition, level, money), the banner strip, the fail and win panels with the
/// confetti, and the settings panel. All sizes are canvas units of the 1080 x 1920 layout.
/// </summary>
public static class InterfaceScene
{
    /// <summary>
    /// Element puts this layer on the objects it makes, including those asked for by callers
    /// outside this class.
    /// </summary>
    public const int UI_LAYER = 5;
    public const float STATUS_BAR_HEIGHT = 120f;
    public const float AMMO_PILL_WIDTH = 250f;
    public const float MONEY_PILL_WIDTH = 300f;
    public const float COUNTER_MARGIN = 16f;
    /// <summary>
    /// Upper and lower font size of a counter: it starts at the upper one and may shrink to the
    /// lower one as the number grows longer.
    /// </summary>
    public const float COUNTER_FONT_MAX = 60f;
    public const float COUNTER_FONT_MIN = 34f;

    /// <summary>
    /// Shared by the pills, the round settings button and the rows of the options page; the alpha
    /// of 0.78 lets the play surface show through behind the status bar.
    /// </summary>
    private static readonly Color PillColor = new(0.08f, 0.1f, 0.16f, 0.78f);
    private static readonly Color PanelColor = new(0.13f, 0.16f, 0.25f, 0.97f);
    private static readonly Color DimColor = new(0f, 0f, 0f, 0.6f);
    private static readonly Color Gold = new(1f, 0.78f, 0.2f);
    private static readonly Color Green = new(0.3f, 0.75f, 0.4f);
    private static readonly Color Orange = new(0.98f, 0.56f, 0.22f);
    private static readonly Color Slate = new(0.36f, 0.42f, 0.56f);
    private static readonly Color Red = new(0.86f, 0.3f, 0.32f);
    private static readonly Color Muted = new(0.78f, 0.82f, 0.9f);

    /// <summary>
    /// Expects a canvas object that already carries its Canvas, which is read below. Call it once
    /// per canvas, since each call adds the controllers and children again. The manager has to
    /// exist before the status bar is built, because that step writes the level label and the money
    /// area into it.
    /// </summary>
    public static void Build(SceneObject canvasObject)
    {
        var canvasTr = canvasObject.Transform;
        canvasObject.Add<CanvasScaleFitter>();

        // Stretched over the whole canvas to begin with, then handed to the safe area controller.
        // Only the status bar and the banner hang under it; the end panels, confetti and settings
        // hang on the canvas itself, so their dimming covers the full screen.
        var safe = Element("SafeArea", canvasTr, Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        var safeArea = canvasObject.Add<SafeAreaController>();
        safeArea.canvas = canvasObject.Get<Canvas>();
        safeArea.safeAreaRect = safe;

        var manager = canvasObject.Add<CanvasManager>();
        BuildStatusBar(safe.Transform, manager, canvasObject);
        manager.bannerArea = BuildBannerArea(safe.Transform);
        manager.bannerAreaOnStart = true;

        var endPanel = canvasObject.Add<GameEndPanel>();
        // Indexed by the numeric value of PanelType, so both values used below must be 0 or 1; a
        // further panel type needs a longer array.
        endPanel.panels = new SceneObject?[2];
        endPanel.panels[(int)GameEndPanel.PanelType.GameFail] = BuildEndPanel(canvasTr, "GameFailPanel", "LEVEL FAILED", "Out of health. Try again?", Red,
            ("RETRY", Orange, GameEndButtonController.ButtonType.RetryButton),
            ("SKIP LEVEL", Slate, GameEndButtonController.ButtonType.NextButton));
        endPanel.panels[(int)GameEndPanel.PanelType.GameWin] = BuildEndPanel(canvasTr, "GameWinPanel", "LEVEL COMPLETE!", "Well played!", Gold,
            ("NEXT", Green, GameEndButtonController.ButtonType.NextButton));

        var confetti = Element("Confetti", canvasTr, Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        // Switched off before the burst is attached, so the component joins an object that is
        // already inactive.
        confetti.Owner.SetActive(false);
        confetti.Owner.Add<ConfettiBurst>();
        manager.confetti = confetti.Owner;
        manager.confettiOnGameWin = true;

        BuildSettings(canvasTr);
        canvasObject.Add<SettingsKey>();
        canvasObject.Add<FocusPause>();
        canvasObject.Add<DevelopmentTrigger>();
    }

    private static void BuildStatusBar(Transform safe, CanvasManager manager, SceneObject canvasObject)
    {
        // Stretched along the top edge: a width of -40 means 40 less than the safe area, 20 at
        // each side, and the bar hangs 24 below the top. With a safe area 1080 wide the bar is
        // 1040: the button takes 0 to 104, ammunition 124 to 374, level 410 to 630 and money 740
        // to 1040. Widening a pill eats into these gaps.
        var bar = Element("StatusBar", safe, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), new Vector2(-40f, STATUS_BAR_HEIGHT), new Vector2(0f, -24f));

        var settingsButton = Element("SettingsButton", bar.Transform, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(104f, 104f), Vector2.Zero);
        Image(settingsButton.Owner, new Sprite("RoundButton"), PillColor, raycast: true);
        // Three strokes at heights 20, 0 and -20, each 9 thick, which leaves 11 between them. They
        // are no raycast targets, so the round tile behind them takes the press.
        for (int i = 0; i < 3; i++)
        {
            var line = Element("Line", settingsButton.Transform, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(56f, 9f), new Vector2(0f, 20f - i * 20f));
            Image(line.Owner, null, Color.White);
        }
        // The controller is looked up at the press, not now: the settings are built after the
        // status bar, so no reference to them exists yet. With no instance the press does nothing.
        settingsButton.Owner.Add<UiButton>().AddClickHandler(() => SettingPanelController.Instance?.ActivateSettingPanel());

        // Ammunition: a cartridge beside the stored bullet count.
        var ammo = Pill("AmmoArea", bar.Transform, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(124f, 0f), AMMO_PILL_WIDTH);
        // Centred 48 from the pill's left edge and 30 wide, so it covers 33 to 63 and stays clear
        // of the count, which starts at 76.
        var cartridge = Element("BulletIcon", ammo.Transform, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0.5f), new Vector2(30f, 64f), new Vector2(48f, 0f));
        Image(cartridge.Owner, new Sprite("RoundBullet"), Gold);
        // Its bottom edge is pinned to the cartridge's top edge and lowered by 4, so the two
        // shapes overlap and show no gap.
        var tip = Element("Tip", cartridge.Transform, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 0f), new Vector2(30f, 18f), new Vector2(0f, -4f));
        Image(tip.Owner, new Sprite("Circle"), new Color(0.85f, 0.55f, 0.2f));
        var ammoText = CounterLabel("AmmoText", ammo.Transform, 76f, TextAlign.Left);
        ammo.Owner.Add<AmmoAreaUI>().text = ammoText;

        var level = Pill("LevelArea", bar.Transform, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, 220f, pivot: new Vector2(0.5f));
        manager.levelText = CounterLabel("LevelText", level.Transform, 0f, TextAlign.Center);
        manager.levelText.Text = "Lv.1";

        // Money: the coin the flying icons land on, then the balance.
        var money = Pill("MoneyArea", bar.Transform, new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), Vector2.Zero, MONEY_PILL_WIDTH, pivot: new Vector2(1f, 0.5f));
        // Centred at 50 and 72 wide, so it covers 14 to 86; the balance starts at 96. Change the
        // icon's size or place and the label's left value has to follow.
        var coin = Element("CoinIcon", money.Transform, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0.5f), new Vector2(72f, 72f), new Vector2(50f, 0f));
        Image(coin.Owner, new Sprite("Circle"), Gold);
        Label("CoinMark", coin.Transform, "$", 50f, FontStyle.Bold, new Color(0.6f, 0.38f, 0.05f), TextAlign.Center, new Vector2(72f, 72f), Vector2.Zero);
        var moneyText = CounterLabel("MoneyText", money.Transform, 96f, TextAlign.Left);
        moneyText.Owner.Add<MoneyUIController>();
        manager.moneyArea = money.Owner;

        var fields = canvasObject.Add<StatusBarFieldsController>();
        // The field points at the icon itself, so moving the coin in the pill also moves the
        // target registered for gold.
        fields.statusBarFields = [new StatusBarField { currencyType = CurrencyType.Gold, fieldTR = coin.Transform }];
    }

    private static UiRect BuildBannerArea(Transform safe)
    {
        // Zero width on stretched anchors means as wide as the safe area; the pivot on the bottom
        // edge makes the strip grow upwards from there.
        var banner = Element("BannerArea", safe, Vector2.Zero, new Vector2(1f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, CanvasManager.BANNER_HEIGHT_PHONE), Vector2.Zero);
        Image(banner.Owner, null, new Color(0.05f, 0.06f, 0.09f, 0.85f));
        var label = Element("BannerLabel", banner.Transform, Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        var text = Text(label.Owner, "ADVERTISEMENT", 30f, FontStyle.Normal, new Color(0.55f, 0.58f, 0.65f), TextAlign.Center);
        text.AutoSize = true;
        text.FontSizeMax = 30f;
        text.FontSizeMin = 12f;
        banner.Owner.SetActive(false);
        return banner;
    }

    /// <summary>
    /// Builds one end panel whose height follows its number of buttons, and returns its root
    /// switched off, for the caller to store under its panel type.
    /// </summary>
    private static SceneObject BuildEndPanel(Transform canvas, string name, string title, string subtitle, Color accent,
        params (string Text, Color Color, GameEndButtonController.ButtonType Type)[] buttons)
    {
        // Each button adds 170 to a base of 480: one button gives 650, two give 820. With the
        // offsets used below, the space under the last button stays 150 whatever the count.
        var (root, panel) = PopIn(canvas, name, new Vector2(860f, 480f + buttons.Length * 170f));
        float height = panel.SizeDelta.Y;
        var stripe = Element("Accent", panel.Transform, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), new Vector2(-80f, 14f), new Vector2(0f, -40f));
        Image(stripe.Owner, new Sprite("RoundBar"), accent);
        // Children are placed from the panel's centre, so half the height is its top edge. With
        // two buttons that is 410: the title sits at 260, the subtitle at 150 and the buttons at
        // -20 and -190, with 30 between them.
        Label("Title", panel.Transform, title, 84f, FontStyle.Bold, accent, TextAlign.Center, new Vector2(800f, 120f), new Vector2(0f, height * 0.5f - 150f));
        Label("Subtitle", panel.Transform, subtitle, 48f, FontStyle.Normal, Muted, TextAlign.Center, new Vector2(800f, 80f), new Vector2(0f, height * 0.5f - 260f));
        for (int i = 0; i < buttons.Length; i++)
        {
            var (text, color, type) = buttons[i];
            var button = Button(panel.Transform, text, color, new Vector2(620f, 140f), new Vector2(0f, height * 0.5f - 430f - i * 170f));
            // No click handler is attached here; the type given to this controller is what tells
            // retry from next.
            button.Owner.Add<GameEndButtonController>().type = type;
        }
        root.SetActive(false);
        return root;
    }

    private static void BuildSettings(Transform canvas)
    {
        // The holder stays active while only the menu below it is switched off, so the settings
        // and options controllers, which both sit on it, are not deactivated along with their
        // panels.
        var holder = Element(nameof(SettingPanelController), canvas, Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero).Owner;
        var settings = holder.Add<SettingPanelController>();

        // Tall enough for the MORE OPTIONS row and the hint below it.
        var (root, panel) = PopIn(holder.Transform, "SettingMenu", new Vector2(900f, 1340f));
        // Both fields get the same root, so switching either one on or off acts on the same
        // object.
        settings.settingMenuPanel = root;
        settings.settingPanel = root;
        // PopIn has already set the dimming background, which the null-forgiving reads rely on.
        // The button goes to the controller without a handler, unlike the options page, whose
        // background is wired to close right here.
        settings.settingBackGround = root.Get<PopInPanel>()!.dimeBG!.Add<UiButton>();
        // The panel is 1340 tall, so its top edge is at 670 from the centre, and rows are set by
        // their distance below it: the sound row, for instance, at 670 - 260 = 410.
        float top = panel.SizeDelta.Y * 0.5f;

        Label("Title", panel.Transform, "SETTINGS", 80f, FontStyle.Bold, Color.White, TextAlign.Center, new Vector2(600f, 110f), new Vector2(0f, top - 110f));
        var close = Element("CloseButton", panel.Transform, new Vector2(1f), new Vector2(1f), new Vector2(0.5f), new Vector2(104f, 104f), new Vector2(-80f, -80f));
        Image(close.Owner, new Sprite("Circle"), Red, raycast: true);
        Label("X", close.Transform, "\u00d7", 80f, FontStyle.Bold, Color.White, TextAlign.Center, new Vector2(104f, 104f), new Vector2(0f, 4f));
        close.Owner.Add<UiButton>().AddClickHandler(() => settings.ClosePopUpButton());

        var on = Green;
        var off = new Color(0.42f, 0.45f, 0.52f);
        (settings.soundButton, settings.soundText) = Switch(panel.Transform, "SOUND", top - 260f, () => settings.SoundButton());
        (settings.musicButton, settings.musicText) = Switch(panel.Transform, "MUSIC", top - 420f, () => settings.MusicButton());
        (settings.vibrateButton, settings.vibrationText) = Switch(panel.Transform, "VIBRATION", top - 580f, () => settings.VibrateButton());
        // Each pair differs in both sprite name and colour, so a switch's state does not rest on
        // colour alone.
        settings.soundOnSprite = new Sprite("RoundSoundOn", on);
        settings.soundOffSprite = new Sprite("RoundSoundOff", off);
        settings.musicOnSprite = new Sprite("RoundMusicOn", on);
        settings.musicOffSprite = new Sprite("RoundMusicOff", off);
        settings.vibrateOnSprite = new Sprite("RoundVibrateOn", on);
        settings.vibrateOffSprite = new Sprite("RoundVibrateOff", off);

        Button(panel.Transform, "RATE US", Gold, new Vector2(680f, 120f), new Vector2(0f, top - 760f)).AddClickHandler(() => settings.RateButton());
        // Kept in a field as well as wired, so the controller can reach the button itself later.
        settings.restartButton = Button(panel.Transform, "RESTART", Orange, new Vector2(680f, 120f), new Vector2(0f, top - 900f));
        settings.restartButton.AddClickHandler(() => settings.RestartButton());
        Button(panel.Transform, "EXIT", Slate, new Vector2(680f, 120f), new Vector2(0f, top - 1040f)).AddClickHandler(() => settings.ExitButton());

        var restore = Button(panel.Transform, SettingPanelController.RESTORE_PURCHASES, Slate, new Vector2(680f, 100f), new Vector2(0f, top - 1180f));
        restore.AddClickHandler(() => settings.RestorePurchaseButton());
        settings.restoreButtonRect = restore.Owner.Get<UiRect>();
        // Button returns only the press component, so the caption is fetched from the child it
        // made; the search needs that child to hold the text.
        settings.restoreButtonText = restore.Owner.GetInChildren<UiText>();

        // Where the restore control would stand: it is hidden whenever the panel is enabled.
        Button(panel.Transform, "MORE OPTIONS", Slate, new Vector2(680f, 100f), new Vector2(0f, top - 1180f))
            .AddClickHandler(() => OptionsPanelController.Instance?.Open());

        // Placed from the bottom edge, while the buttons are placed from the top. At the present
        // height it spans -640 to -580 and the button above ends at -560, so taking more than 20
        // off the panel's height makes them overlap.
        Label("Hint", panel.Transform, "Esc closes this panel \u2022 close the window to quit", 32f, FontStyle.Normal, Muted, TextAlign.Center,
            new Vector2(820f, 60f), new Vector2(0f, -top + 60f));
        root.SetActive(false);
        // Given the holder, not the menu just switched off: as a child of that menu the options
        // page could not show unless the settings menu were active too.
        BuildOptions(holder.Transform);
    }

    /// <summary>The settings' second page: accessibility and the swipe keys, over the settings panel.</summary>
    private static void BuildOptions(Transform holder)
    {
        var options = holder.Owner.Add<OptionsPanelController>();
        var (root, panel) = PopIn(holder, "OptionsMenu", new Vector2(900f, 1500f));
        options.panel = root;
        root.Get<PopInPanel>()!.dimeBG!.Add<UiButton>().AddClickHandler(options.Close);
        float top = panel.SizeDelta.Y * 0.5f;
        Label("Title", panel.Transform, "MORE OPTIONS", 72f, FontStyle.Bold, Color.White, TextAlign.Center, new Vector2(700f, 100f), new Vector2(0f, top - 100f));
        var close = Element("CloseButton", panel.Transform, new Vector2(1f), new Vector2(1f), new Vector2(0.5f), new Vector2(104f, 104f), new Vector2(-80f, -80f));
        Image(close.Owner, new Sprite("Circle"), Red, raycast: true);
        Label("X", close.Transform, "\u00d7", 80f, FontStyle.Bold, Color.White, TextAlign.Center, new Vector2(104f, 104f), new Vector2(0f, 4f));
        close.Owner.Add<UiButton>().AddClickHandler(options.Close);

        // Each row's press goes to the controller, and the state label Row returns is stored there
        // so the controller can rewrite it.
        options.colourSafeText = Row(panel.Transform, "COLOUR-SAFE", top - 230f, options.ColourSafeButton);
        options.textSizeText = Row(panel.Transform, "TEXT SIZE", top - 360f, options.TextSizeButton);
        options.reducedMotionText = Row(panel.Transform, "REDUCED MOTION", top - 490f, options.ReducedMotionButton);
        options.pauseWhenAwayText = Row(panel.Transform, "PAUSE WHEN AWAY", top - 620f, options.PauseWhenAwayButton);
        Label("Keys", panel.Transform, "SWIPE KEYS", 48f, FontStyle.Bold, Muted, TextAlign.Center, new Vector2(700f, 70f), new Vector2(0f, top - 740f));
        var directions = SwipeKeys.Directions;
        // Rows stand 120 apart and are 110 tall. Four fit: the fourth is centred 1210 below the
        // top and ends at 1265, while the default keys button begins at 1340. A fifth would end at
        // 1385 and run into it. The keyTexts array must have at least as many places as there are
        // directions.
        for (int i = 0; i < directions.Length; i++)
        {
            // A copy made inside the loop, so each handler keeps its own direction. Reading the
            // array by i inside the handler would use the value i has after the loop, which is
            // past the end.
            var d = directions[i];
            options.keyTexts[i] = Row(panel.Transform, d.ToString().ToUpperInvariant(), top - 850f - i * 120f, () => options.KeyButton(d));
        }
        Button(panel.Transform, "DEFAULT KEYS", Slate, new Vector2(680f, 100f), new Vector2(0f, top - 1390f)).AddClickHandler(options.DefaultKeysButton);
        root.SetActive(false);
    }

    /// <summary>A row with its name on the left and its state on the right; a press changes it.</summary>
    private static UiText Row(Transform panel, string name, float y, Action onClick)
    {
        var row = Element(name + "Row", panel, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(740f, 110f), new Vector2(0f, y));
        Image(row.Owner, new Sprite("RoundButton"), PillColor, raycast: true);
        Label("Name", row.Transform, name, 46f, FontStyle.Bold, Color.White, TextAlign.Left, new Vector2(420f, 90f), new Vector2(-140f, 0f));
        // Off is only the starting text; the caller stores the returned label and its controller
        // sets the real state.
        var state = Label("State", row.Transform, SettingPanelController.OFF_TEXT, 46f, FontStyle.Bold, Gold, TextAlign.Right, new Vector2(300f, 90f), new Vector2(200f, 0f));
        row.Owner.Add<UiButton>().AddClickHandler(onClick);
        return state;
    }

    /// <summary>A full-width switch row: the tile shows on (green) or off (grey) and the state label.</summary>
    private static (UiImage Tile, UiText State) Switch(Transform panel, string name, float y, Action onClick)
    {
        var row = Element(name + "Button", panel, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(680f, 130f), new Vector2(0f, y));
        // All three switches start with the sound sprite. The tile is returned so the controller
        // can swap in the sprites prepared for it, and the image stays white because the on and
        // off colours belong to those sprites.
        var tile = Image(row.Owner, new Sprite("RoundSoundOn"), Color.White, raycast: true);
        Label("Name", row.Transform, name, 56f, FontStyle.Bold, Color.White, TextAlign.Left, new Vector2(440f, 100f), new Vector2(-90f, 0f));
        var state = Label("State", row.Transform, SettingPanelController.ON_TEXT, 56f, FontStyle.Bold, Color.White, TextAlign.Right, new Vector2(200f, 100f), new Vector2(210f, 0f));
        row.Owner.Add<UiButton>().AddClickHandler(onClick);
        return (tile, state);
    }

    /// <summary>A pop-in panel: a root over the whole canvas with the dimming background and the panel, sized per device.</summary>
    private static (SceneObject Root, UiRect Panel) PopIn(Transform parent, string name, Vector2 size)
    {
        var root = Element(name, parent, Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero).Owner;
        var dim = Element("DimBackground", root.Transform, Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        // The background takes the presses, so nothing under an open panel hears them.
        Image(dim.Owner, null, DimColor, raycast: true);
        var panel = Element("Panel", root.Transform, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), size, Vector2.Zero);
        // The panel takes presses too; otherwise a press between its controls would fall through
        // to the background, which on the options page closes it.
        Image(panel.Owner, new Sprite("RoundPanel"), PanelColor, raycast: true);
        var sizer = panel.Owner.Add<ObjectSizeSetter>();
        sizer.sizeSetterType = SizeSetterType.UI;
        sizer.setOnStart = false;
        sizer.iPadScale = new Vector3(0.9f);
        var pop = root.Add<PopInPanel>();
        // BuildSettings and BuildOptions read this back without a null check, so it must be set
        // before the root is returned.
        pop.dimeBG = dim.Owner;
        pop.panelGO = panel.Owner;
        return (root, panel);
    }

    private static UiButton Button(Transform parent, string text, Color color, Vector2 size, Vector2 position)
    {
        // The object's name is made from the caption, so changing a caption also renames the
        // object.
        var rect = Element(text + "Button", parent, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), size, position);
        Image(rect.Owner, new Sprite("RoundButton"), color, raycast: true);
        // The caption scales with the button's height: 140 gives a font of 58.8, and 100 gives 42.
        Label("Text", rect.Transform, text, size.Y * 0.42f, FontStyle.Bold, Color.White, TextAlign.Center, size, Vector2.Zero);
        return rect.Owner.Add<UiButton>();
    }

    /// <summary>
    /// Without a pivot the position is the middle of the pill's left edge, as for ammunition; the
    /// level pill passes its centre and the money pill its right edge, so each stays put when its
    /// width changes.
    /// </summary>
    private static UiRect Pill(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, float width, Vector2? pivot = null)
    {
        var rect = Element(name, parent, anchorMin, anchorMax, pivot ?? new Vector2(0f, 0.5f), new Vector2(width, 100f), position);
        Image(rect.Owner, new Sprite("RoundPill"), PillColor);
        return rect;
    }

    /// <summary>
    /// A count inside its pill: the box runs from <paramref name="left"/> (past the pill's icon) to
    /// the pill's right edge, less a margin, and the font shrinks until the count fits it.
    /// </summary>
    private static UiText CounterLabel(string name, Transform pill, float left, TextAlign align)
    {
        float right = COUNTER_MARGIN;
        // A label without an icon gets the same margin on both sides, which keeps its text centred
        // in the pill.
        if (left <= 0f) left = COUNTER_MARGIN;
        // The box is the pill's width less both insets, with its centre moved by half their
        // difference. For ammunition that is 250 - 76 - 16 = 158 wide and moved 30 right, so it
        // runs from 76 to 234, which is 16 short of the edge.
        var rect = Element(name, pill, Vector2.Zero, Vector2.One, new Vector2(0.5f), new Vector2(-(left + right), -10f), new Vector2((left - right) * 0.5f, 0f));
        var label = Text(rect.Owner, "0", COUNTER_FONT_MAX, FontStyle.Bold, Color.White, align);
        label.AutoSize = true;
        label.FontSizeMax = COUNTER_FONT_MAX;
        label.FontSizeMin = COUNTER_FONT_MIN;
        return label;
    }

    /// <summary>
    /// For text at a fixed place: the box is its true size and the position counts from the
    /// parent's centre, with y upwards.
    /// </summary>
    private static UiText Label(string name, Transform parent, string text, float size, FontStyle style, Color color, TextAlign align, Vector2 box, Vector2 position)
    {
        var rect = Element(name, parent, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), box, position);
        return Text(rect.Owner, text, size, style, color, align);
    }

    private static UiText Text(SceneObject owner, string text, float size, FontStyle style, Color color, TextAlign align)
    {
        var label = owner.Add<UiText>();
        label.Text = text;
        label.FontSize = size;
        label.Style = style;
        label.Color = color;
        label.Alignment = align;
        // Text stays on one line, so a caption has to fit its box by width; only the counters and
        // the banner label turn on automatic sizing.
        label.WrapText = false;
        LocalizedText.Follow(owner);
        return label;
    }

    /// <summary>
    /// Presses are ignored unless asked for, so icons and backdrops do not get in the way of the
    /// button they lie on. A null sprite is passed for plain rectangles such as the menu strokes
    /// and the dimming.
    /// </summary>
    internal static UiImage Image(SceneObject owner, Sprite? sprite, Color color, bool raycast = false)
    {
        var image = owner.Add<UiImage>();
        image.Sprite = sprite;
        image.Color = color;
        image.RaycastTarget = raycast;
        return image;
    }

    /// <summary>
    /// The size means two things. With equal anchors it is the rectangle's own size; with anchors
    /// apart it is added to the span between them, so zero fills the parent and a negative value
    /// leaves a border. The position is measured from the anchors to the pivot.
    /// </summary>
    internal static UiRect Element(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 size, Vector2 position)
    {
        var obj = new SceneObject(name, parent) { Layer = UI_LAYER };
        var rect = obj.Add<UiRect>();
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.Pivot = pivot;
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        return rect;
    }
}
