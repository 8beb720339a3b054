using System.Numerics;
using Kestrova;
using Slidefire.Engine;

/// <summary>
/// The publisher's start scene: the "Kestrova" logo animation, the blocking network panel with its
/// retry, the short message line, and the start-up driver <see cref="KestrovaCore"/>.
/// </summary>
public static class StartScene
{
    public const string LOGO_STATE = "KestrovaLogo";

    /// <summary>Length of the logo clip: the least time the start scene shows, whatever the network does.</summary>
    public const float LOGO_CLIP_SECONDS = 0.5f;

    public static readonly Color Background = new(0.07f, 0.08f, 0.12f);

    public static void Build()
    {
        var camera = new SceneObject("Main Camera") { Tag = KestrovaUtil.TAG_MAIN_CAMERA };
        camera.Add<Camera>().ClearColor = Background;

        var canvas = NetworkPanelBuilder.NewCanvas("Canvas", 0);
        BuildLogo(canvas.Transform);

        var panel = NetworkPanelBuilder.BuildBlockingPanel(canvas.Transform, out var dim, out var window, out var retry);
        var failed = panel.Add<SDKNetworkFailedPanel>();
        failed.dimeBG = dim;
        failed.panelGO = window;
        failed.retryConnectionButton = retry;

        BuildToast(canvas.Transform);

        new SceneObject(nameof(KestrovaCore)).Add<KestrovaCore>();
        // The logo shows for a while whatever happens: the game scene is got ready meanwhile.
        new SceneObject(nameof(GameSceneStocker)) { Hidden = true }.Add<GameSceneStocker>();
    }

    /// <summary>The logo plays one clip; its end is what the start-up waits for.</summary>
    private static void BuildLogo(Transform canvas)
    {
        var logo = NetworkPanelBuilder.Element("Logo", canvas, new Vector2(0.5f, 0.55f), new Vector2(900f, 260f));
        var title = logo.Add<UiText>();
        title.Text = KestrovaUtil.KESTROVA_GAMES;
        title.FontSize = 150f;
        title.Style = FontStyle.Bold;
        title.Color = Color.White;

        var bar = NetworkPanelBuilder.Element("LogoBar", logo.Transform, new Vector2(0.5f, 0f), new Vector2(560f, 14f));
        var fill = bar.Add<UiImage>();
        fill.Sprite = new Sprite("RoundPanel");
        fill.Color = new Color(1f, 0.55f, 0.15f);
        fill.RaycastTarget = false;

        var animator = logo.Add<Animator>();
        animator.UnscaledTime = true;
        animator.Setup = new AnimatorSetup().AddLayer("Base").AddState(0, LOGO_STATE, LOGO_CLIP_SECONDS, loop: false);
        logo.Add<SDKLogoAnimationEventHandler>();
        var look = logo.Add<LogoClipPlayer>();
        look.title = title;
        look.bar = bar.Get<UiRect>();
    }

    private static void BuildToast(Transform canvas)
    {
        var toast = NetworkPanelBuilder.Element("ToastMessage", canvas, new Vector2(0.5f, 0.2f), new Vector2(820f, 110f));
        var back = toast.Add<UiImage>();
        back.Sprite = new Sprite("RoundPanel");
        back.Color = new Color(0.75f, 0.16f, 0.16f, 0.95f);
        back.RaycastTarget = false;
        var line = NetworkPanelBuilder.Element("Text", toast.Transform, new Vector2(0.5f, 0.5f), new Vector2(800f, 100f));
        var text = line.Add<UiText>();
        text.FontSize = 46f;
        text.Color = Color.White;
        toast.SetActive(false);

        var holder = new SceneObject(nameof(SDKToastMessage), canvas) { Layer = 5 };
        var message = holder.Add<SDKToastMessage>();
        message.toastMessageText = text;
        message.toastMessageGO = toast;
    }
}

/// <summary>
/// Shows the logo clip as it plays (the title grows in and the bar fills) and passes the
/// animator's end-of-clip event on to the logo's handler, once.
/// </summary>
public sealed class LogoClipPlayer : Behaviour
{
    public UiText? title;
    public UiRect? bar;
    private Animator? animator;
    private SDKLogoAnimationEventHandler? handler;
    private float barWidth;
    private bool ended;

    protected override void OnCreate()
    {
        animator = Get<Animator>();
        handler = Get<SDKLogoAnimationEventHandler>();
        barWidth = bar?.SizeDelta.X ?? 0f;
        Show(0f);
        if (animator is null) End();
        else animator.ClipEnded = (_, layer, _) => { if (layer == 0) End(); };
    }

    protected override void OnFrame() => Show(ClipTime());

    private void End()
    {
        if (ended) return;
        ended = true;
        handler?.OnLogoAnimationCompleted();
    }

    /// <summary>How far the logo clip has played: 0 at its start, 1 at its end.</summary>
    private float ClipTime() => animator is null ? 1f : animator.GetCurrentState(0).NormalizedTime;

    private void Show(float t)
    {
        float k = Math.Clamp(t / 0.5f, 0f, 1f);
        float grow = 1f - (1f - k) * (1f - k);
        if (title is not null)
        {
            title.Transform.LocalScale = new Vector3(0.7f + 0.3f * grow);
            title.Alpha = grow;
        }
        if (bar is not null) bar.SizeDelta = new Vector2(barWidth * Math.Clamp(t, 0f, 1f), bar.SizeDelta.Y);
    }
}
