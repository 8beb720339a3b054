/*
 * Builds the economy's objects in code instead of loading them from scene data. RegisterAll hands
 * the prefab library the builders of the coin and the flying icon; it has to run before Build,
 * which looks the icon up by name. Build applies the vibration setting, adds the coin container
 * and the currency fly, then creates the panel and the toast under the canvas it is given.
 * Interface objects come from Ui, with Icon and Label on top of it, and the builders assign the
 * finished pieces to the fields of the components that use them.
 */
using System.Numerics;
using Kestrova;
using Slidefire.Engine;
using Slidefire.Platform;

/// <summary>
/// The coin template, the upgrade area on the pad, and the economy's part of the game scene:
/// the coin container, the currency fly, the upgrade panel with its five buttons and close
/// button, and the toast line.
/// </summary>
public static class EconomyTemplates
{
    /// <summary>
    /// Serves as registration key, lookup key in Build and object name, so the three cannot drift
    /// apart.
    /// </summary>
    public const string COIN_ICON = "CoinIcon";
    public const float COIN_COLLECT_DISTANCE = 1.5f;

    /// <summary>
    /// The coins use this one instance through SharedMaterial, so a change made to it at run time
    /// shows on all of them.
    /// </summary>
    public static readonly Material CoinMaterial = new("Coin")
    {
        Color = new Color(1f, 0.78f, 0.15f),
        EmissionColor = new Color(0.35f, 0.22f, 0f),
        EmissionEnabled = true,
    };

    /// <summary>The upgrades the panel offers, top to bottom.</summary>
    public static readonly UpgradeType[] PanelUpgrades =
        [UpgradeType.Damage, UpgradeType.FireRate, UpgradeType.MaxHP, UpgradeType.MovementSpeed, UpgradeType.Range];

    private static readonly Color panelColor = new(0.09f, 0.11f, 0.19f, 0.94f);
    private static readonly Color rowColor = new(0.18f, 0.22f, 0.34f, 1f);
    private static readonly Color barBack = new(0.07f, 0.08f, 0.13f, 1f);
    private static readonly Color barFill = new(1f, 0.62f, 0.1f, 1f);
    private static readonly Color softText = new(0.78f, 0.83f, 0.95f, 1f);

    /// <summary>
    /// Static, so it outlives a single call of Build: the handler is subscribed the first time
    /// only. Without it, a second Build would make each switch change call SetHapticsActive twice.
    /// </summary>
    private static bool hapticsFollowSwitch;

    public static void RegisterAll()
    {
        PrefabLibrary.Register(nameof(PoolType.Coin), BuildCoin);
        PrefabLibrary.Register(COIN_ICON, BuildCoinIcon);
    }

    private static SceneObject BuildCoin()
    {
        var coin = new SceneObject(nameof(PoolType.Coin));
        var c = coin.Add<Coin>();
        c.collectDistance = COIN_COLLECT_DISTANCE;
        // The constraint is added switched off, so a new coin follows nothing until it is
        // activated through the reference the coin receives here.
        c.constraint = coin.Add(new FollowConstraint { Active = false });
        // The disc stands upright, so the spin about y shows both faces.
        var disc = new SceneObject("Disc", coin.Transform);
        disc.Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f);
        // The scale acts in the disc's own axes, before the turn: 0.06 along y is the thickness,
        // which the 90 degrees about x lay along z.
        disc.Transform.LocalScale = new Vector3(0.55f, 0.06f, 0.55f);
        disc.Add(new MeshRenderer { Mesh = MeshKind.Cylinder, SharedMaterial = CoinMaterial });
        return coin;
    }

    /// <summary>The coin picture that flies to the money counter.</summary>
    private static SceneObject BuildCoinIcon()
    {
        var icon = new SceneObject(COIN_ICON) { Layer = Layers.UI };
        icon.Add<UiRect>().SizeDelta = new Vector2(90f, 90f);
        // Not a raycast target, so an icon in flight takes no press from the buttons below it.
        icon.Add(new UiImage { Sprite = new Sprite("Coin"), RaycastTarget = false });
        icon.Add<FlyingIcon>();
        return icon;
    }

    /// <summary>The area's trigger above the pad: the player walking onto the pad walks into it.</summary>
    public static void AddUpgradeArea(SceneObject pad)
    {
        // The Collectable layer is what keeps this to the player: the trigger layers let it meet
        // the Player layer alone, so opponents, radars and bullets do not set it off. With height
        // 1 and centre 0.5 the box runs from y 0 to 1 above the pad's origin.
        var area = new SceneObject("UpgradeArea", pad.Transform) { Layer = Layers.Collectable };
        area.Add(new BoxCollider { Size = new Vector3(0.8f, 1f, 0.8f), Center = new Vector3(0f, 0.5f, 0f), IsTrigger = true });
        area.Add<UpgradeAreaTrigger>();
    }

    /// <summary>The economy's objects of the game scene; the interface parts go under <paramref name="canvas"/>.</summary>
    public static void Build(Transform canvas)
    {
        // Until the settings panel is opened, the stored vibration switch holds; then the panel's switch.
        Haptics.SetHapticsActive(PrefManager.GetVibration != 0);
        if (!hapticsFollowSwitch)
        {
            HapticsSwitch.Changed += Haptics.SetHapticsActive;
            hapticsFollowSwitch = true;
        }

        new SceneObject(nameof(CoinContainer)).Add<CoinContainer>();
        var money = new SceneObject(nameof(MoneyParticle)).Add<MoneyParticle>();
        money.currencyParticles = [new CurrencyParticleStruct { currenyType = CurrencyType.Gold, particlePrefab = PrefabLibrary.Get(COIN_ICON) }];

        using (World.BeginBuild())
        {
            BuildUpgradePanel(canvas);
            BuildToast(canvas);
        }
    }

    private static void BuildUpgradePanel(Transform canvas)
    {
        // Zero size with anchors from corner to corner makes the holder cover the whole canvas,
        // whatever its resolution.
        var holder = Ui("UpgradePanel", canvas, Vector2.Zero, Vector2.Zero);
        var rect = holder.Get<UiRect>()!;
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        var upgradePanel = holder.Add<UpgradePanel>();

        var panel = Ui("PlayerPanel", holder.Transform, new Vector2(0f, -80f), new Vector2(980f, 1380f));
        panel.Add(new UiImage { Sprite = new Sprite("RoundPanel"), Color = panelColor });
        upgradePanel.playerPanel = panel;

        Label(panel.Transform, "Title", "UPGRADES", new Vector2(-120f, 610f), new Vector2(560f, 90f), 68f, FontStyle.Bold, Color.White, TextAlign.Left);
        var balance = Ui("Balance", panel.Transform, new Vector2(250f, 612f), new Vector2(260f, 80f));
        Icon(balance.Transform, "Coin", "Coin", new Vector2(-90f, 0f), new Vector2(64f, 64f));
        Label(balance.Transform, "Money", "0", new Vector2(40f, 0f), new Vector2(180f, 70f), 54f, FontStyle.Bold, Color.White, TextAlign.Left);
        balance.Add<MoneyUIController>();

        var close = Icon(panel.Transform, "CloseButton", "Close", new Vector2(440f, 640f), new Vector2(120f, 120f));
        // Icon switches raycasts off for its pictures; the close button needs them back on to
        // receive a press.
        close.Get<UiImage>()!.RaycastTarget = true;
        close.Add<UiButton>();
        close.Add<ClosePanelButton>();

        // Rows are 230 apart and 205 high, leaving gaps of 25: the centres fall at 400, 170, -60,
        // -290 and -520. The last row ends at -622.5, inside the panel's lower edge at -690; a
        // sixth would be centred at -750, so another upgrade needs a taller panel or a tighter
        // step.
        for (int i = 0; i < PanelUpgrades.Length; i++)
            BuildButton(panel.Transform, PanelUpgrades[i], new Vector2(0f, 400f - i * 230f));

        // Only the inner panel is hidden. The holder stays active, and with it the UpgradePanel
        // component that refers to the panel.
        panel.SetActive(false);
    }

    private static void BuildButton(Transform panel, UpgradeType type, Vector2 at)
    {
        var row = Ui("Upgrade" + type, panel, at, new Vector2(900f, 205f));
        row.Add(new UiImage { Sprite = new Sprite("RoundPanel"), Color = rowColor });
        var button = row.Add<UiButton>();
        var upgrade = row.Add<PlayerUpgradeButton>();
        upgrade.upgradeScriptable = UpgradeAssets.Load(type);

        upgrade.infoText = Label(row.Transform, "Info", type.ToString(), new Vector2(-190f, 48f), new Vector2(480f, 64f), 48f, FontStyle.Bold, Color.White, TextAlign.Left);
        upgrade.levelText = Label(row.Transform, "Level", "0/0", new Vector2(-190f, -8f), new Vector2(480f, 50f), 38f, FontStyle.Normal, softText, TextAlign.Left);

        var bar = Ui("Bar", row.Transform, new Vector2(-190f, -62f), new Vector2(480f, 28f));
        bar.Add(new UiImage { Sprite = new Sprite("RoundBar"), Color = barBack, RaycastTarget = false });
        // Stretched over the bar like the holder over the canvas, so the fill follows the bar's
        // size and its horizontal fill amount covers a share of the full 480.
        var fill = Ui("Fill", bar.Transform, Vector2.Zero, Vector2.Zero);
        var fillRect = fill.Get<UiRect>()!;
        fillRect.AnchorMin = Vector2.Zero;
        fillRect.AnchorMax = Vector2.One;
        upgrade.fillImage = fill.Add(new UiImage { Color = barFill, ImageKind = ImageKind.Filled, FillMethod = FillMethod.Horizontal, RaycastTarget = false });

        var pill = Ui("Price", row.Transform, new Vector2(268f, 0f), new Vector2(300f, 124f));
        upgrade.buttonImage = pill.Add(new UiImage { Sprite = new Sprite("UpgradeButton") });
        Icon(pill.Transform, "Coin", "Coin", new Vector2(-92f, 4f), new Vector2(70f, 70f));
        // The badge takes the coin's own spot and is larger, 84 against 70. The upgrade component
        // gets a reference to the badge but none to the coin.
        upgrade.adIcon = Icon(pill.Transform, "AdIcon", "Ad", new Vector2(-92f, 4f), new Vector2(84f, 84f));
        // Right of the coin or the advertisement badge, never under it; a long price shrinks.
        upgrade.moneyText = Label(pill.Transform, "Price", "0", new Vector2(50f, 4f), new Vector2(176f, 80f), 52f, FontStyle.Bold, Color.White, TextAlign.Center);
        // Wrapping is off for labels, so a long price shrinks from 52 down to 30 at the least. The
        // text box starts at 50 - 88 = -38, clear of the badge, which ends at -92 + 42 = -50.
        upgrade.moneyText.AutoSize = true;
        upgrade.moneyText.FontSizeMax = 52f;
        upgrade.moneyText.FontSizeMin = 30f;
        // A child of the row, not of the pill, though centred on it: hiding the pill does not hide
        // the checkmark.
        upgrade.checkmark = Icon(row.Transform, "Checkmark", "Checkmark", new Vector2(268f, 0f), new Vector2(130f, 130f));
        upgrade.checkmark.SetActive(false);
        // The button sits on the row, but its press feedback goes to the price pill.
        button.TargetGraphic = upgrade.buttonImage;
    }

    private static void BuildToast(Transform canvas)
    {
        // The component lives on a sibling of the toast, not on the toast itself, so it stays
        // active while the toast is switched off.
        var holder = new SceneObject(nameof(ToastMessage), canvas) { Layer = Layers.UI };
        var toast = Ui("Toast", canvas, new Vector2(0f, -420f), new Vector2(820f, 120f));
        toast.Add(new UiImage { Sprite = new Sprite("RoundPanel"), Color = new Color(0.05f, 0.05f, 0.08f, 0.85f), RaycastTarget = false });
        var text = Label(toast.Transform, "Text", "", Vector2.Zero, new Vector2(780f, 100f), 46f, FontStyle.Bold, Color.White, TextAlign.Center);
        var component = holder.Add<ToastMessage>();
        component.toastMessageGO = toast;
        component.toastMessageText = text;
        toast.SetActive(false);
    }

    /// <summary>
    /// The size is the real size only while the anchors meet in one point. Callers that stretch the
    /// anchors afterwards pass zero, since SizeDelta is then added to the stretched size.
    /// </summary>
    private static SceneObject Ui(string name, Transform parent, Vector2 at, Vector2 size)
    {
        var obj = new SceneObject(name, parent) { Layer = Layers.UI };
        var rect = obj.Add<UiRect>();
        rect.SizeDelta = size;
        rect.AnchoredPosition = at;
        return obj;
    }

    private static SceneObject Icon(Transform parent, string name, string sprite, Vector2 at, Vector2 size)
    {
        var obj = Ui(name, parent, at, size);
        obj.Add(new UiImage { Sprite = new Sprite(sprite), PreserveAspect = true, RaycastTarget = false });
        return obj;
    }

    private static UiText Label(Transform parent, string name, string text, Vector2 at, Vector2 size, float fontSize,
        FontStyle style, Color color, TextAlign align)
    {
        var obj = Ui(name, parent, at, size);
        var label = obj.Add(new UiText { Text = text, FontSize = fontSize, Style = style, Color = color, Alignment = align, WrapText = false });
        // Called once the UiText is on the object. This covers all labels made here, including
        // prices and the balance, not just the titles.
        LocalizedText.Follow(obj);
        return label;
    }
}
