using System.Numerics;
using Slidefire.Engine;

/// <summary>
/// The look of the blocking network panels (start scene and game scene share it), and the game
/// scene's network watch, which only runs when the game came up through the start scene.
/// </summary>
public static class NetworkPanelBuilder
{
    public const string TITLE = "No Internet Connection";
    public const string BODY = "Please check your connection and try again.";
    public const string RETRY = "RETRY";

    /// <summary>Seconds of real time between two checks during play.</summary>
    public const float LISTENING_WAIT_SECONDS = 5f;

    /// <summary>Draws over every other interface of the game scene.</summary>
    public const int PANEL_SORT_ORDER = 100;

    /// <summary>
    /// Adds the network listener and its blocking panel to the game scene being built. Without the
    /// publisher start-up (a test or tool that opens "Main" directly) there is no service to watch.
    /// </summary>
    public static void AddGameNetworkWatch()
    {
        if (KestrovaCore.Instance is null) return;
        var canvas = NewCanvas("NetworkCanvas", PANEL_SORT_ORDER);
        var root = BuildBlockingPanel(canvas.Transform, out var dim, out var window, out var retry);
        var panel = root.Add<NetworkErrorPanel>();
        panel.dimeBG = dim;
        panel.panelGO = window;
        panel.retryConnectionButton = retry;
        var listener = new SceneObject(nameof(KestrovaNetworkListener)).Add<KestrovaNetworkListener>();
        listener.listeningWaitTime = LISTENING_WAIT_SECONDS;
    }

    public const string SAVE_TITLE = "Progress Cannot Be Saved";

    /// <summary>The panel that stops play while nothing can be saved; it draws over the network panel.</summary>
    public static SaveFailedPanel AddSaveGate()
    {
        var canvas = NewCanvas("SaveCanvas", PANEL_SORT_ORDER + 1);
        var root = BuildBlockingPanel(canvas.Transform, "SavePanel", SAVE_TITLE, "", out var dim, out var window, out var retry, out var cause);
        var panel = root.Add<SaveFailedPanel>();
        panel.dimeBG = dim;
        panel.panelGO = window;
        panel.retryButton = retry;
        panel.causeText = cause;
        return panel;
    }

    public static SceneObject NewCanvas(string name, int sortOrder)
    {
        var canvas = new SceneObject(name) { Layer = 5 };
        canvas.Add<Canvas>().SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>A dimming cover over the whole screen and a panel with a title, a line and a retry button; both hidden.</summary>
    public static SceneObject BuildBlockingPanel(Transform canvas, out SceneObject dim, out SceneObject window, out UiButton retry) =>
        BuildBlockingPanel(canvas, "NetworkPanel", TITLE, BODY, out dim, out window, out retry, out _);

    /// <summary>As above, under <paramref name="name"/> with its own title and body line, handing back the body line.</summary>
    public static SceneObject BuildBlockingPanel(Transform canvas, string name, string title, string body,
        out SceneObject dim, out SceneObject window, out UiButton retry, out UiText bodyText)
    {
        var root = new SceneObject(name, canvas) { Layer = 5 };
        var rootRect = root.Add<UiRect>();
        rootRect.AnchorMin = Vector2.Zero;
        rootRect.AnchorMax = Vector2.One;
        rootRect.SizeDelta = Vector2.Zero;

        dim = new SceneObject("DimBG", root.Transform) { Layer = 5 };
        var dimRect = dim.Add<UiRect>();
        dimRect.AnchorMin = Vector2.Zero;
        dimRect.AnchorMax = Vector2.One;
        dimRect.SizeDelta = Vector2.Zero;
        // It takes every press, so nothing underneath can be played while it is up.
        dim.Add<UiImage>().Color = new Color(0f, 0f, 0f, 0.72f);

        window = Element("Panel", root.Transform, new Vector2(0.5f, 0.5f), new Vector2(860f, 600f));
        var back = window.Add<UiImage>();
        back.Sprite = new Sprite("RoundPanel");
        back.Color = new Color(0.96f, 0.96f, 0.98f);

        Line(window.Transform, title, 64f, 170f, FontStyle.Bold, new Color(0.12f, 0.13f, 0.2f));
        bodyText = Line(window.Transform, body, 40f, 40f, FontStyle.Normal, new Color(0.3f, 0.32f, 0.4f));

        var button = Element("RetryButton", window.Transform, new Vector2(0.5f, 0.5f), new Vector2(420f, 140f));
        button.Get<UiRect>()!.AnchoredPosition = new Vector2(0f, -160f);
        var face = button.Add<UiImage>();
        face.Sprite = new Sprite("RoundButton");
        face.Color = new Color(0.2f, 0.68f, 0.32f);
        retry = button.Add<UiButton>();
        retry.TargetGraphic = face;
        Line(button.Transform, RETRY, 60f, 0f, FontStyle.Bold, Color.White);

        dim.SetActive(false);
        window.SetActive(false);
        return root;
    }

    /// <summary>An interface object with a rectangle anchored at <paramref name="anchor"/> of its parent.</summary>
    public static SceneObject Element(string name, Transform parent, Vector2 anchor, Vector2 size)
    {
        var element = new SceneObject(name, parent) { Layer = 5 };
        var rect = element.Add<UiRect>();
        rect.AnchorMin = rect.AnchorMax = anchor;
        rect.SizeDelta = size;
        return element;
    }

    private static UiText Line(Transform parent, string text, float size, float y, FontStyle style, Color color)
    {
        var line = Element("Text", parent, new Vector2(0.5f, 0.5f), new Vector2(800f, size * 1.6f));
        line.Get<UiRect>()!.AnchoredPosition = new Vector2(0f, y);
        var label = line.Add<UiText>();
        label.Text = text;
        label.FontSize = size;
        label.Style = style;
        label.Color = color;
        LocalizedText.Follow(line);
        return label;
    }
}
