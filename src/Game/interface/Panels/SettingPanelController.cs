/*
 * Shows the stored sound, music and vibration choices as sprites and ON/OFF labels, and writes a
 * new choice back through PrefManager when a switch is pressed. Enabling the controller applies
 * the stored sound volume and haptics; ActivateSettingPanel then takes the pause and has
 * UpdatePanelInfo redraw the rows, and ClosePopUpButton gives that pause back. The sound and
 * vibration buttons decide by the fields isMusicActive and isHapticActive, so these must match the
 * preferences before a press. Restart and exit instead drop all pauses and load the main scene.
 */
using Kestrova;
using Slidefire.Engine;

/// <summary>
/// The settings panel: sound, music and vibration switches, rate, restart and exit. While it is
/// open the game stands still: it holds a pause of its own, so opening it twice, or over an
/// advertisement's pause, never leaves the game frozen once everything is closed.
/// </summary>
public class SettingPanelController : Singleton<SettingPanelController>
{
    public const string RESTORE_PURCHASES = "RESTORE PURCHASES";
    /// <summary>
    /// The name of this constant doubles as the language key in SetLabel, so renaming it changes
    /// which text is looked up.
    /// </summary>
    public const string ON_TEXT = "ON";
    public const string OFF_TEXT = "OFF";
    public const string PAUSE_NAME = "settings";

    public SceneObject? settingMenuPanel, settingPanel;
    public UiImage? soundButton, musicButton, vibrateButton;
    public Sprite? soundOnSprite, soundOffSprite, musicOnSprite, musicOffSprite, vibrateOnSprite, vibrateOffSprite;
    public UiText? soundText, musicText, vibrationText;
    public UiText? restoreButtonText;
    public UiRect? restoreButtonRect;
    public UiButton? settingBackGround;
    public UiButton? restartButton;
    public string googlePlayURL = "";
    /// <summary>
    /// Mirrors the stored sound switch, not the music one: it is filled from GetSound and flipped
    /// by SoundButton, while MusicButton reads its own preference.
    /// </summary>
    public bool isMusicActive = true;
    public bool isHapticActive = true;

    /// <summary>The speed the game ran at when the panel opened (the pause itself is held through <see cref="GamePause"/>).</summary>
    public float timeScale = 1f;

    private bool backgroundWired;

    /// <summary>
    /// Follows settingMenuPanel, the object ClosePopUpButton hides, and is false when none is
    /// assigned.
    /// </summary>
    public bool IsOpen => settingMenuPanel is not null && settingMenuPanel.ActiveSelf;

    protected override void OnEnabled()
    {
        // Only a stored 1 counts as on; any other value mutes the volume and shows the off sprite.
        if (PrefManager.GetSound == 1)
        {
            AudioSettings.Volume = 1f;
            Show(soundButton, soundOnSprite);
            isMusicActive = true;
        }
        else
        {
            AudioSettings.Volume = 0f;
            Show(soundButton, soundOffSprite);
            isMusicActive = false;
        }

        Show(musicButton, PrefManager.GetMusic == 1 ? musicOnSprite : musicOffSprite);

        if (PrefManager.GetVibration == 1)
        {
            Show(vibrateButton, vibrateOnSprite);
            isHapticActive = true;
            SetHaptics(true);
        }
        else
        {
            Show(vibrateButton, vibrateOffSprite);
            isHapticActive = false;
            SetHaptics(false);
        }

        if (restoreButtonText is not null) restoreButtonText.Text = RESTORE_PURCHASES;
        // Enabled again after a hide, the panel must not gain a second close handler.
        if (settingBackGround is not null && !backgroundWired)
        {
            settingBackGround.AddClickHandler(ClosePopUpButton);
            backgroundWired = true;
        }
        restoreButtonRect?.Owner.SetActive(false);
    }

    public void ActivateSettingPanel()
    {
        // Both tests matter: a repeated call returns before the opening is tallied again, while a
        // visible panel that holds no pause yet still goes on to take one.
        if (IsOpen && GamePause.IsHeldBy(this)) return;
        timeScale = GameTime.ChosenScale;
        GamePause.Hold(this, PAUSE_NAME);
        settingPanel?.SetActive(true);
        PanelsShown.Record(PanelsShown.SETTINGS);
        UpdatePanelInfo();
    }

    /// <summary>
    /// Brings sprites, labels and both mirror fields in line with the preferences. Haptics are set
    /// as well, which raises no event when unchanged, but the volume is left alone.
    /// </summary>
    public void UpdatePanelInfo()
    {
        bool sound = PrefManager.GetSound == 1;
        Show(soundButton, sound ? soundOnSprite : soundOffSprite);
        SetLabel(soundText, sound);
        isMusicActive = sound;

        bool vibration = PrefManager.GetVibration == 1;
        Show(vibrateButton, vibration ? vibrateOnSprite : vibrateOffSprite);
        SetLabel(vibrationText, vibration);
        isHapticActive = vibration;
        SetHaptics(vibration);

        bool music = PrefManager.GetMusic == 1;
        Show(musicButton, music ? musicOnSprite : musicOffSprite);
        SetLabel(musicText, music);

        if (restoreButtonText is not null) restoreButtonText.Text = RESTORE_PURCHASES;
    }

    /// <summary>Flips the stored sound switch; the volume follows it the next time the controller is enabled (a restart).</summary>
    public void SoundButton()
    {
        if (isMusicActive)
        {
            Show(soundButton, soundOffSprite);
            SetLabel(soundText, false);
            PrefManager.SetSound(0);
        }
        else
        {
            Show(soundButton, soundOnSprite);
            SetLabel(soundText, true);
            PrefManager.SetSound(1);
        }
        // Keeps the mirror in step with the value just stored: from on, one press stores 0 and
        // leaves false here, so the next press stores 1.
        isMusicActive = !isMusicActive;
    }

    public void MusicButton()
    {
        if (PrefManager.GetMusic == 1)
        {
            Show(musicButton, musicOffSprite);
            SetLabel(musicText, false);
            PrefManager.SetMusic(0);
        }
        else
        {
            Show(musicButton, musicOnSprite);
            SetLabel(musicText, true);
            PrefManager.SetMusic(1);
        }
    }

    public void VibrateButton()
    {
        if (isHapticActive)
        {
            Show(vibrateButton, vibrateOffSprite);
            SetLabel(vibrationText, false);
            // Takes effect at once through HapticsSwitch, whose listeners hear of the change
            // before the preference is stored.
            SetHaptics(false);
            PrefManager.SetVibration(0);
        }
        else
        {
            Show(vibrateButton, vibrateOnSprite);
            SetLabel(vibrationText, true);
            SetHaptics(true);
            PrefManager.SetVibration(1);
        }
        isHapticActive = !isHapticActive;
    }

    public void RateButton()
    {
        if (string.IsNullOrWhiteSpace(googlePlayURL))
        {
            Log.Message("No store page is set for rating", Colors.yellow);
            return;
        }
        Device.OpenUrl(googlePlayURL);
    }

    public void RestartButton()
    {
        // Drops the holds of other owners too, not just this panel's.
        GamePause.ReleaseAll();
        // The one step that sets restart apart from ExitButton, which loads the same scene.
        PrefManager.SetByPass(true);
        ActionManager.ClearActionManagerData();
        SceneLoader.Load(KestrovaUtil.MAIN_SCENE);
    }

    public void ExitButton()
    {
        GamePause.ReleaseAll();
        ActionManager.ClearActionManagerData();
        SceneLoader.Load(KestrovaUtil.MAIN_SCENE);
    }

    public void ClosePopUpButton()
    {
        // Must name the same owner as the Hold in ActivateSettingPanel; pauses held by others
        // stay.
        GamePause.Release(this);
        settingMenuPanel?.SetActive(false);
    }

    /// <summary>Purchases cannot be restored here; the control stays hidden.</summary>
    public void RestorePurchaseButton()
    {
    }

    private static void Show(UiImage? button, Sprite? sprite)
    {
        // A missing image is skipped, but a null sprite is still assigned.
        if (button is not null) button.Sprite = sprite;
    }

    private static void SetLabel(UiText? label, bool on)
    {
        // For on, the key is "ON_TEXT", a fixed key of LocalizationBase, and "ON" is the fallback.
        if (label is not null) label.Text = on
            ? LanguageInitializer.Instance.GetText(nameof(ON_TEXT), ON_TEXT)
            : LanguageInitializer.Instance.GetText(nameof(OFF_TEXT), OFF_TEXT);
    }

    private static void SetHaptics(bool on) => HapticsSwitch.Set(on);
}
