using Kestrova;
using Slidefire.Engine;

/// <summary>
/// The game scene "Main": camera, light, interface canvas with the play surface, the scene's
/// object holder and the object pool. Nothing here boots the game: the play surface's creation
/// does, through the manager registry.
/// </summary>
public static class MainScene
{
    public const string POOL_SETTINGS = "Pools/PoolManager";

    public static void Build()
    {
        var camera = new SceneObject("Main Camera") { Tag = KestrovaUtil.TAG_MAIN_CAMERA };
        camera.Transform.Position = new System.Numerics.Vector3(0f, 12f, -8f);
        camera.Transform.LocalEulerAngles = new System.Numerics.Vector3(50f, 0f, 0f);
        camera.Add<Camera>();

        var light = new SceneObject("Directional Light");
        light.Transform.LocalEulerAngles = new System.Numerics.Vector3(50f, -30f, 0f);

        new SceneObject(nameof(ObjectManager)).Add<ObjectManager>();
        new SceneObject(nameof(RateUsRequest)).Add<RateUsRequest>();
        new SceneObject(nameof(KestrovaSDKManager)).Add<KestrovaSDKManager>();
        var player = PlayerPrefab.Build();
        CombatTemplates.ArmPlayer(player);
        GameView.Setup(camera, player.Transform);
        GameView.AddGameData();

        EnvironmentTemplates.BuildGround();

        var pool = new SceneObject(nameof(PoolManager)).Add<PoolManager>();
        pool.pools.AddRange(PoolSettings.Load(POOL_SETTINGS));

        var canvas = new SceneObject("Canvas") { Layer = 5 };
        canvas.Add<Canvas>();
        BuildPlaySurface(canvas.Transform);
        InterfaceScene.Build(canvas);
        TutorialScene.Build(canvas);
        EconomyTemplates.Build(canvas.Transform);
        // The end of a run outranks shopping: a fail or win panel shows over an open upgrade panel.
        canvas.Transform.Find("GameWinPanel")?.SetAsLastSibling();
        canvas.Transform.Find("GameFailPanel")?.SetAsLastSibling();
        NetworkPanelBuilder.AddGameNetworkWatch();
        NetworkPanelBuilder.AddSaveGate();
        AdvertisingScene.Add();
    }

    /// <summary>An invisible surface over the whole screen that takes the first press.</summary>
    private static void BuildPlaySurface(Transform canvas)
    {
        var surface = new SceneObject(nameof(PlayButton), canvas) { Layer = 5 };
        var rect = surface.Add<UiRect>();
        rect.AnchorMin = System.Numerics.Vector2.Zero;
        rect.AnchorMax = System.Numerics.Vector2.One;
        rect.SizeDelta = System.Numerics.Vector2.Zero;
        surface.Add<UiImage>().Color = new Color(1f, 1f, 1f, 0f);
        surface.Add<PlayButton>();
        BuildPlayHint(surface.Transform);
    }

    /// <summary>
    /// The invitation on the play surface: a gently pulsing "TAP TO PLAY" over the lower screen,
    /// with the controls underneath. It takes no pointer input, so a press on it reaches the surface,
    /// and it goes when the surface hides itself.
    /// </summary>
    private static void BuildPlayHint(Transform surface)
    {
        var hint = new SceneObject("PlayHint", surface) { Layer = 5 };
        var rect = hint.Add<UiRect>();
        // Just above the banner strip, whatever the window's shape.
        rect.AnchorMin = rect.AnchorMax = new System.Numerics.Vector2(0.5f, 0f);
        rect.Pivot = new System.Numerics.Vector2(0.5f, 0f);
        rect.SizeDelta = new System.Numerics.Vector2(760f, 270f);
        rect.AnchoredPosition = new System.Numerics.Vector2(0f, 200f);
        var panel = hint.Add<UiImage>();
        panel.Sprite = new Sprite("RoundPanel");
        panel.Color = new Color(0.08f, 0.1f, 0.16f, 0.72f);
        panel.RaycastTarget = false;

        AddHintLine(hint.Transform, "TAP_TO_PLAY", "TAP TO PLAY", 84f, 55f, FontStyle.Bold, Color.White);
        AddHintLine(hint.Transform, "CONTROLS_HINT", "Swipe, drag or use the arrow keys to slide", 34f, -37f, FontStyle.Normal, new Color(0.85f, 0.88f, 0.95f));
        AddHintLine(hint.Transform, "QUIT_HINT", "Esc: settings \u2022 close the window to quit", 30f, -92f, FontStyle.Normal, new Color(0.7f, 0.74f, 0.82f));

        Tweens.Scale(hint.Transform, 1.06f, 0.7f).Ease(Ease.InOutSine).Loops(-1, LoopKind.Yoyo);
    }

    private static void AddHintLine(Transform parent, string key, string text, float size, float y, FontStyle style, Color color)
    {
        var line = new SceneObject("Line", parent) { Layer = 5 };
        var rect = line.Add<UiRect>();
        rect.AnchorMin = rect.AnchorMax = new System.Numerics.Vector2(0.5f, 0.5f);
        rect.SizeDelta = new System.Numerics.Vector2(740f, size * 1.4f);
        rect.AnchoredPosition = new System.Numerics.Vector2(0f, y);
        var label = line.Add<UiText>();
        label.Text = text;
        label.FontSize = size;
        // Translations run longer than the English: they shrink to the line rather than wrap over the next.
        label.AutoSize = true;
        label.FontSizeMax = size;
        label.FontSizeMin = size * 0.4f;
        label.WrapText = false;
        label.Style = style;
        label.Color = color;
        LocalizedText.Attach(line, key, text);
    }
}
