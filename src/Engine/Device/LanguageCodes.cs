/*
 * Turns text from an environment variable or the current culture into a SystemLanguage for
 * Device's language detection. Parse tries an enum name first, then falls back on FromLocale,
 * which reduces a locale to its language code, looks that up in byCode and hands Chinese to
 * ChineseVariant. Failure differs: Parse gives null so the caller can try its next source, while
 * FromLocale gives Unknown.
 */
namespace Slidefire.Engine;

/// <summary>Maps locale names ("de_DE.UTF-8", "pt-BR", "zh_TW", "sr@latin") to <see cref="SystemLanguage"/>.</summary>
public static class LanguageCodes
{
    /// <summary>
    /// Keys ignore case, so "DE" and "de" both match. Several codes may share one language, but a
    /// repeated key would throw when the type initialises.
    /// </summary>
    private static readonly Dictionary<string, SystemLanguage> byCode = new(StringComparer.OrdinalIgnoreCase)
    {
        ["af"] = SystemLanguage.Afrikaans, ["ar"] = SystemLanguage.Arabic, ["eu"] = SystemLanguage.Basque,
        ["be"] = SystemLanguage.Belarusian, ["bg"] = SystemLanguage.Bulgarian, ["ca"] = SystemLanguage.Catalan,
        ["zh"] = SystemLanguage.Chinese, ["cs"] = SystemLanguage.Czech, ["da"] = SystemLanguage.Danish,
        ["nl"] = SystemLanguage.Dutch, ["en"] = SystemLanguage.English, ["et"] = SystemLanguage.Estonian,
        ["fo"] = SystemLanguage.Faroese, ["fi"] = SystemLanguage.Finnish, ["fr"] = SystemLanguage.French,
        ["de"] = SystemLanguage.German, ["el"] = SystemLanguage.Greek, ["he"] = SystemLanguage.Hebrew,
        ["iw"] = SystemLanguage.Hebrew, ["hu"] = SystemLanguage.Hungarian, ["is"] = SystemLanguage.Icelandic,
        ["id"] = SystemLanguage.Indonesian, ["in"] = SystemLanguage.Indonesian, ["it"] = SystemLanguage.Italian,
        ["ja"] = SystemLanguage.Japanese, ["ko"] = SystemLanguage.Korean, ["lv"] = SystemLanguage.Latvian,
        ["lt"] = SystemLanguage.Lithuanian, ["no"] = SystemLanguage.Norwegian, ["nb"] = SystemLanguage.Norwegian,
        ["nn"] = SystemLanguage.Norwegian, ["pl"] = SystemLanguage.Polish, ["pt"] = SystemLanguage.Portuguese,
        ["ro"] = SystemLanguage.Romanian, ["ru"] = SystemLanguage.Russian, ["sh"] = SystemLanguage.SerboCroatian,
        ["sr"] = SystemLanguage.SerboCroatian, ["hr"] = SystemLanguage.SerboCroatian, ["bs"] = SystemLanguage.SerboCroatian,
        ["sk"] = SystemLanguage.Slovak, ["sl"] = SystemLanguage.Slovenian, ["es"] = SystemLanguage.Spanish,
        ["sv"] = SystemLanguage.Swedish, ["th"] = SystemLanguage.Thai, ["tr"] = SystemLanguage.Turkish,
        ["uk"] = SystemLanguage.Ukrainian, ["vi"] = SystemLanguage.Vietnamese,
    };

    /// <summary>The language a locale name stands for; <see cref="SystemLanguage.Unknown"/> for "C", "POSIX", blanks and unknown codes.</summary>
    public static SystemLanguage FromLocale(string? locale)
    {
        if (string.IsNullOrWhiteSpace(locale)) return SystemLanguage.Unknown;
        // "de_DE.UTF-8@euro" -> "de_DE"; "pt-BR" and "pt_BR" alike.
        string name = locale.Trim();
        int cut = name.IndexOfAny(['.', '@']);
        if (cut >= 0) name = name[..cut];
        // Split yields at least one element, so parts[0] exists even when the cut left nothing;
        // "zh-Hant-HK" becomes "zh", "Hant", "HK".
        string[] parts = name.Split('_', '-');
        if (!byCode.TryGetValue(parts[0], out SystemLanguage language)) return SystemLanguage.Unknown;
        return language == SystemLanguage.Chinese ? ChineseVariant(parts) : language;
    }

    private static SystemLanguage ChineseVariant(string[] parts)
    {
        // Starts after the language code, and the first recognised part wins: "zh-Hans-HK" is
        // simplified because "Hans" comes before "HK".
        for (int i = 1; i < parts.Length; i++)
        {
            switch (parts[i].ToUpperInvariant())
            {
                case "HANS" or "CN" or "SG": return SystemLanguage.ChineseSimplified;
                case "HANT" or "TW" or "HK" or "MO": return SystemLanguage.ChineseTraditional;
            }
        }
        return SystemLanguage.Chinese;
    }

    /// <summary>A language given by name ("German", any case) or by locale ("de_DE"); null when neither.</summary>
    public static SystemLanguage? Parse(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        string trimmed = text.Trim();
        // Enum.TryParse also reads numbers, so "10" is kept from selecting a member by value;
        // IsDefined rejects undefined values, such as a comma-separated list can produce.
        if (!char.IsDigit(trimmed[0]) && trimmed[0] != '-' &&
            Enum.TryParse(trimmed, ignoreCase: true, out SystemLanguage named) && Enum.IsDefined(named))
        {
            // The name "Unknown" returns here as a value, not null, and so ends the caller's
            // detection.
            return named;
        }
        SystemLanguage fromLocale = FromLocale(trimmed);
        // Null lets DetectLanguage go on to the locale variables, as with "C" or a misspelt name.
        return fromLocale == SystemLanguage.Unknown ? null : fromLocale;
    }
}
