using Slidefire.Engine;

/// <summary>
/// The settings' second page: the accessibility switches (colour-safe palette, text size, reduced
/// motion, pause when away) and the swipe keys. A key row, pressed, waits for the next letter or
/// digit key and binds it to its direction (Escape leaves it as it was). Opened from the settings
/// panel; the game stays paused under it.
/// </summary>
public sealed class OptionsPanelController : Behaviour
{
    public const string WAITING_TEXT = "PRESS A KEY";

    public SceneObject? panel;
    public UiText? colourSafeText, textSizeText, reducedMotionText, pauseWhenAwayText;
    public readonly UiText?[] keyTexts = new UiText?[4];

    private SwipeDirection capturing = SwipeDirection.None;

    public static OptionsPanelController? Instance { get; private set; }

    public bool IsOpen => panel is not null && panel.ActiveSelf;

    /// <summary>True while a key row waits for its key: that key press is for the row, not for the game.</summary>
    public bool IsCapturing => capturing != SwipeDirection.None;

    protected override void OnCreate() => Instance = this;

    protected override void OnDestroyed()
    {
        if (Instance == this) Instance = null;
    }

    public void Open()
    {
        if (panel is null) return;
        capturing = SwipeDirection.None;
        panel.SetActive(true);
        Refresh();
    }

    public void Close()
    {
        capturing = SwipeDirection.None;
        panel?.SetActive(false);
    }

    public void ColourSafeButton() => Changed(AccessibilitySettings.ToggleColourSafe);

    public void TextSizeButton() => Changed(AccessibilitySettings.NextTextStep);

    public void ReducedMotionButton() => Changed(AccessibilitySettings.ToggleReducedMotion);

    public void PauseWhenAwayButton() => Changed(AccessibilitySettings.TogglePauseWhenAway);

    public void DefaultKeysButton() => Changed(SwipeKeys.ResetBindings);

    /// <summary>The key row of <paramref name="direction"/> waits for its new key.</summary>
    public void KeyButton(SwipeDirection direction)
    {
        capturing = direction;
        Refresh();
    }

    private void Changed(Action change)
    {
        capturing = SwipeDirection.None;
        change();
        Refresh();
    }

    protected override void OnFrame()
    {
        if (capturing == SwipeDirection.None) return;
        if (Input.IsKeyDown(Key.Escape))
        {
            capturing = SwipeDirection.None;
            Refresh();
            return;
        }
        for (var k = Key.A; k <= Key.Digit9; k++)
        {
            if (!SwipeKeys.Bindable(k) || !Input.IsKeyDown(k)) continue;
            SwipeKeys.Bind(capturing, k);
            capturing = SwipeDirection.None;
            Refresh();
            return;
        }
    }

    /// <summary>Shows every row as the choices stand.</summary>
    public void Refresh()
    {
        Set(colourSafeText, Accessibility.ColourSafe);
        Set(reducedMotionText, Accessibility.ReducedMotion);
        Set(pauseWhenAwayText, Accessibility.PauseWhenAway);
        if (textSizeText is not null) textSizeText.Text = AccessibilitySettings.TextStepLabel;
        var directions = SwipeKeys.Directions;
        for (int i = 0; i < directions.Length; i++)
        {
            if (keyTexts[i] is not { } label) continue;
            var d = directions[i];
            label.Text = d == capturing ? WAITING_TEXT : KeyName(SwipeKeys.KeyFor(d)) + " / " + Arrow(d);
        }
    }

    private static void Set(UiText? label, bool on)
    {
        if (label is not null) label.Text = on ? SettingPanelController.ON_TEXT : SettingPanelController.OFF_TEXT;
    }

    /// <summary>"W", "7": the key as printed on it.</summary>
    public static string KeyName(Key key) => key switch
    {
        >= Key.A and <= Key.Z => ((char)('A' + (key - Key.A))).ToString(),
        >= Key.Digit0 and <= Key.Digit9 => ((char)('0' + (key - Key.Digit0))).ToString(),
        _ => key.ToString().ToUpperInvariant(),
    };

    private static string Arrow(SwipeDirection d) => d switch
    {
        SwipeDirection.Up => "\u2191",
        SwipeDirection.Down => "\u2193",
        SwipeDirection.Left => "\u2190",
        _ => "\u2192",
    };
}
