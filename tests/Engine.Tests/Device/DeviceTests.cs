/*
 * Tests the engine's contact with the host system: detecting the language from environment
 * variables, handing web addresses to an opener, and passing focus changes to behaviours. The
 * device state is static and the environment belongs to the whole process, so the constructor
 * saves the language variables and resets the engine, and Dispose puts both back. Opener tests
 * replace the opener with a recording or throwing delegate, so no browser is started.
 */
using Slidefire.Engine;
using Machine = Slidefire.Engine.Device;

namespace Engine.Tests.Device;

public sealed class DeviceTests : IDisposable
{
    /// <summary>
    /// The variables the tests overwrite, listed in the order in which detection consults them. A
    /// variable newly used by detection must be added here, or its value on the host would leak
    /// into the results.
    /// </summary>
    private static readonly string[] languageVariables = ["SLIDEFIRE_LANGUAGE", "LC_ALL", "LC_MESSAGES", "LANG"];
    private readonly Dictionary<string, string?> saved = [];

    public DeviceTests()
    {
        // An unset variable is saved as null, and setting null later deletes it, so Dispose
        // restores absence as well as values.
        foreach (string v in languageVariables) saved[v] = Environment.GetEnvironmentVariable(v);
        EngineRuntime.Reset();
    }

    public void Dispose()
    {
        foreach (var (name, value) in saved) Environment.SetEnvironmentVariable(name, value);
        EngineRuntime.Reset();
    }

    /// <summary>
    /// Null deletes a variable, so a test sees just the values it names and nothing from the host.
    /// </summary>
    private static void SetLanguageEnvironment(string? forced, string? lcAll, string? lcMessages, string? lang)
    {
        Environment.SetEnvironmentVariable("SLIDEFIRE_LANGUAGE", forced);
        Environment.SetEnvironmentVariable("LC_ALL", lcAll);
        Environment.SetEnvironmentVariable("LC_MESSAGES", lcMessages);
        Environment.SetEnvironmentVariable("LANG", lang);
    }

    /// <summary>
    /// The rows cover both separators (pt-BR, en_US), an encoding after the dot, a modifier after
    /// the at sign, and Chinese, where region or script picks the variant and a bare "zh" stays
    /// general. "C" and "POSIX" name no language and give Unknown, as do unknown codes and empty
    /// text.
    /// </summary>
    [Theory]
    [InlineData("de_DE.UTF-8", SystemLanguage.German)]
    [InlineData("en_US", SystemLanguage.English)]
    [InlineData("pt-BR", SystemLanguage.Portuguese)]
    [InlineData("zh_CN.UTF-8", SystemLanguage.ChineseSimplified)]
    [InlineData("zh_TW", SystemLanguage.ChineseTraditional)]
    [InlineData("zh-Hant-HK", SystemLanguage.ChineseTraditional)]
    [InlineData("zh", SystemLanguage.Chinese)]
    [InlineData("nb_NO", SystemLanguage.Norwegian)]
    [InlineData("sr@latin", SystemLanguage.SerboCroatian)]
    [InlineData("he_IL", SystemLanguage.Hebrew)]
    [InlineData("C", SystemLanguage.Unknown)]
    [InlineData("POSIX", SystemLanguage.Unknown)]
    [InlineData("xx_YY", SystemLanguage.Unknown)]
    [InlineData("", SystemLanguage.Unknown)]
    public void Locale_names_map_to_languages(string locale, SystemLanguage expected) =>
        Assert.Equal(expected, LanguageCodes.FromLocale(locale));

    /// <summary>
    /// The forced value may be a language name in any case shown here or a code. When it is
    /// neither, as with "Klingon" or "42", detection moves on to LC_ALL; 42 is the number of
    /// Unknown, yet numeric text is not taken as a language. In the last row "C" in LC_ALL ends the
    /// search with Unknown, so the German LANG is not consulted.
    /// </summary>
    [Theory]
    [InlineData(null, "fr_FR.UTF-8", "de_DE", "es_ES", SystemLanguage.French)]
    [InlineData(null, null, "de_DE", "es_ES", SystemLanguage.German)]
    [InlineData(null, null, null, "es_ES.UTF-8", SystemLanguage.Spanish)]
    [InlineData("german", "fr_FR", null, null, SystemLanguage.German)]
    [InlineData("it", "fr_FR", null, null, SystemLanguage.Italian)]
    [InlineData("Klingon", "fr_FR", null, null, SystemLanguage.French)]
    [InlineData("42", "fr_FR", null, null, SystemLanguage.French)]
    [InlineData(null, "C", null, "de_DE", SystemLanguage.Unknown)]
    public void The_language_follows_the_environment_in_order(string? forced, string? lcAll, string? lcMessages, string? lang, SystemLanguage expected)
    {
        SetLanguageEnvironment(forced, lcAll, lcMessages, lang);

        Assert.Equal(expected, Machine.SystemLanguage);
    }

    [Fact]
    public void The_override_wins_and_clearing_it_returns_to_detection()
    {
        SetLanguageEnvironment(null, null, null, "tr_TR");
        Machine.LanguageOverride = SystemLanguage.Japanese;
        Assert.Equal(SystemLanguage.Japanese, Machine.SystemLanguage);

        // Null means no override. The environment still says tr_TR, so detection gives Turkish
        // rather than the last override.
        Machine.LanguageOverride = null;
        Assert.Equal(SystemLanguage.Turkish, Machine.SystemLanguage);
    }

    /// <summary>
    /// Assets store these numbers, so inserting or reordering enum members would make existing
    /// assets point at other languages.
    /// </summary>
    [Theory]
    [InlineData(SystemLanguage.Afrikaans, 0)]
    [InlineData(SystemLanguage.English, 10)]
    [InlineData(SystemLanguage.Icelandic, 19)]
    [InlineData(SystemLanguage.ChineseSimplified, 40)]
    [InlineData(SystemLanguage.Unknown, 42)]
    public void Language_numbers_stored_in_language_assets_stay_fixed(SystemLanguage language, int stored) =>
        Assert.Equal(stored, (int)language);

    /// <summary>
    /// The opener receives the parsed address, not the raw text: in the second row scheme and host
    /// become lower case and the space becomes %20. The query with its ampersand passes unchanged.
    /// </summary>
    [Theory]
    [InlineData("https://play.example.com/store?id=a&b=c", "https://play.example.com/store?id=a&b=c")]
    [InlineData("HTTP://Example.com/a b", "http://example.com/a%20b")]
    public void Web_addresses_go_to_the_opener_as_one_checked_address(string url, string opened)
    {
        var seen = new List<string>();
        Machine.UrlOpener = seen.Add;

        Assert.True(Machine.OpenUrl(url));

        Assert.Equal([opened], seen);
    }

    /// <summary>
    /// A refusal returns false, leaves the opener uncalled and logs exactly one error. The rows
    /// include a bare path and an option-like argument, which a command-line opener could take for
    /// something other than an address.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("mailto:someone@example.com")]
    [InlineData("ftp://example.com/x")]
    [InlineData("/usr/bin/xterm")]
    [InlineData("--help")]
    [InlineData("")]
    public void Other_schemes_are_refused_and_logged(string url)
    {
        var seen = new List<string>();
        Machine.UrlOpener = seen.Add;

        Assert.False(Machine.OpenUrl(url));

        Assert.Empty(seen);
        Assert.Equal(1, EngineLog.ErrorCount);
    }

    [Fact]
    public void A_failing_opener_is_logged_not_thrown()
    {
        // The opener's exception must end inside OpenUrl: the caller sees false and the log gains
        // one error.
        Machine.UrlOpener = _ => throw new InvalidOperationException("no opener installed");

        Assert.False(Machine.OpenUrl("https://example.com"));
        Assert.Equal(1, EngineLog.ErrorCount);
    }

    private sealed class FocusWatcher : Behaviour
    {
        public readonly List<bool> Seen = [];
        protected internal override void OnFocusChanged(bool focused) => Seen.Add(focused);
    }

    [Fact]
    public void Behaviours_hear_of_focus_changes_only()
    {
        var watcher = new SceneObject("watcher").Add<FocusWatcher>();
        new HeadlessDriver().Step();

        // The engine already counts as focused, so this call is no change. Of the four calls only
        // the second and the fourth flip the state, which gives the two entries false and true.
        Machine.SetFocus(true);
        Machine.SetFocus(false);
        Machine.SetFocus(false);
        Machine.SetFocus(true);

        Assert.Equal([false, true], watcher.Seen);
        Assert.True(Machine.HasFocus);
    }
}
