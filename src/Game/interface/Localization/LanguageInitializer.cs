using Kestrova;
using Slidefire.Engine;

/// <summary>
/// Knows the language assets, picks the one for the device language and has the scene's texts
/// refresh. One instance serves the process; a scene may bring its own.
/// </summary>
public class LanguageInitializer : Behaviour
{
    public const string LANGUAGES_FOLDER = "Languages";

    private static LanguageInitializer? instance;

    public LocalizationBase[] Languages
    {
        get => languages;
        set
        {
            languages = value;
            englishKeys = null;
        }
    }

    private LocalizationBase[] languages = [];

    private LocalizationBase? activeLanguage;
    public LocalizationBase? ActiveLanguage => activeLanguage;

    private TextLanguageUpdater[] textUpdaters = [];
    private readonly List<TextLanguageUpdater> foundUpdaters = new();
    private readonly List<LocalizedText> foundLocalized = new();

    /// <summary>The current instance, else the scene's, else a new one that loads every language asset.</summary>
    public static LanguageInitializer Instance
    {
        get
        {
            // An instance whose object went with a scene load is no instance.
            if (instance.IsAlive()) return instance!;
            instance = World.FindFirst<LanguageInitializer>();
            if (instance is not null) return instance;
            instance = new SceneObject(nameof(LanguageInitializer)).Add<LanguageInitializer>();
            instance.Languages = Ahead.Take();
            return instance;
        }
    }

    /// <summary>The language assets, read on a helper thread from the start of a run (see <see cref="GameBoot.BeginReading"/>); later instances read afresh.</summary>
    public static readonly ReadAhead<LocalizationBase[]> Ahead = new("Language reader", LoadLanguages);

    /// <summary>Every language asset of the "Languages" folder that reads; one line for each that does not.</summary>
    public static LocalizationBase[] LoadLanguages()
    {
        var assets = ContentStore.LoadAll(LANGUAGES_FOLDER);
        var languages = new List<LocalizationBase>(assets.Count);
        foreach (var asset in assets)
        {
            var language = AssetJson.Read<LocalizationBase>(asset.Text, asset.Path);
            if (language is not null) languages.Add(language);
        }
        return languages.ToArray();
    }

    /// <summary>
    /// <paramref name="selectedLanguage"/> when given; otherwise the asset for the device
    /// language, else the English one, else none.
    /// </summary>
    public void Init(LocalizationBase? selectedLanguage = null)
    {
        if (selectedLanguage is not null)
        {
            activeLanguage = selectedLanguage;
            return;
        }
        activeLanguage = FindLanguage(Device.SystemLanguage) ?? FindLanguage(SystemLanguage.English);
    }

    /// <summary>Picks the language again and refreshes every text of the scene that follows it.</summary>
    public void UpdateActiveLanguage()
    {
        Init();
        foundUpdaters.Clear();
        World.FindAll(foundUpdaters);
        textUpdaters = foundUpdaters.ToArray();
        foreach (var updater in textUpdaters) updater.UpdateText();

        foundLocalized.Clear();
        World.FindAll(foundLocalized);
        foreach (var text in foundLocalized) text.Refresh();
    }

    /// <summary>
    /// The active language's text for <paramref name="key"/>, else the English one, else
    /// <paramref name="fallback"/>. The language is picked on first use.
    /// </summary>
    public string GetText(string key, string fallback)
    {
        if (activeLanguage is null) Init();
        if (activeLanguage is not null && activeLanguage.TryGetText(key, out string text)) return text;
        var english = FindLanguage(SystemLanguage.English);
        if (english is not null && english.TryGetText(key, out text)) return text;
        return fallback;
    }

    /// <summary>
    /// The key whose English text is <paramref name="englishText"/>, so a screen built with its
    /// English words can follow the language without naming keys; null when no key has it.
    /// </summary>
    public string? KeyForEnglish(string englishText)
    {
        if (englishKeys is null)
        {
            englishKeys = new Dictionary<string, string>(StringComparer.Ordinal);
            var english = FindLanguage(SystemLanguage.English);
            if (english is not null)
            {
                foreach (string key in LocalizationBase.Keys.Concat(english.extra.Keys))
                    if (english.TryGetText(key, out string text)) englishKeys.TryAdd(text, key);
            }
        }
        return englishKeys.TryGetValue(englishText, out string? found) ? found : null;
    }

    private Dictionary<string, string>? englishKeys;

    private LocalizationBase? FindLanguage(SystemLanguage language)
    {
        foreach (var asset in Languages)
            if (asset.language == language) return asset;
        return null;
    }
}
