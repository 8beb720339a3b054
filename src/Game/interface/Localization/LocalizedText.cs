using Slidefire.Engine;

/// <summary>
/// A text of the game's own screens that follows the active language: it shows the language's
/// text for <see cref="key"/> (English, then <see cref="fallback"/>, when the language lacks it)
/// on the interface text or 3D text of its object, refreshed on enable and on a language change.
/// </summary>
public class LocalizedText : Behaviour
{
    public string key = "";
    public string fallback = "";

    /// <summary>Adds a localised text to <paramref name="owner"/>, which carries its text already.</summary>
    public static LocalizedText Attach(SceneObject owner, string key, string fallback)
    {
        var localized = owner.Add<LocalizedText>();
        localized.key = key;
        localized.fallback = fallback;
        localized.Refresh();
        return localized;
    }

    /// <summary>
    /// Makes the interface text of <paramref name="owner"/> follow the language when its present
    /// text is a known English text; returns whether it does.
    /// </summary>
    public static bool Follow(SceneObject owner)
    {
        var ui = owner.Get<UiText>();
        if (ui is null || ui.Text.Length == 0) return false;
        string? key = LanguageInitializer.Instance.KeyForEnglish(ui.Text);
        if (key is null) return false;
        if (!ui.AutoSize)
        {
            // Translations run longer than the English the box was sized for: shrink, never spill.
            ui.AutoSize = true;
            ui.FontSizeMax = ui.FontSize;
            ui.FontSizeMin = ui.FontSize * 0.5f;
        }
        Attach(owner, key, ui.Text);
        return true;
    }

    protected override void OnEnabled() => Refresh();

    public void Refresh()
    {
        string text = TextLanguageUpdater.ApplyLineBreak(LanguageInitializer.Instance.GetText(key, fallback));
        var ui = Owner.Get<UiText>();
        var mesh = ui is null ? Owner.Get<Text3D>() : null;
        // The text's own size and spacing stay as its screen laid them out.
        if (ui is not null) ui.Text = text;
        else if (mesh is not null) mesh.Text = text;
    }
}
