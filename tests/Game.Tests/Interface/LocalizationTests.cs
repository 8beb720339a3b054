/*
 * Checks how the active language is chosen, how a text is looked up and how labels follow a change
 * of language. Device.LanguageOverride stands in for the system language; it is static, so it is
 * cleared before and after every test. Some tests use LanguageInitializer.Instance with the
 * shipped languages, others add an initializer to the scene with a small list of their own.
 * Expected German words such as "NOCHMAL" come from the shipped texts and have to change with
 * them.
 */
using Slidefire.Engine;

namespace Game.Tests.Interface;

public class LocalizationTests : IDisposable
{
    public LocalizationTests()
    {
        EngineRuntime.Reset();
        Device.LanguageOverride = null;
    }

    public void Dispose() => Device.LanguageOverride = null;

    /// <summary>
    /// Only the first two parts are kept, joined by a line break: "ONE;TWO;THREE" loses "THREE". A
    /// trailing semicolon leaves an empty second part, so "LAST;" still ends in a break.
    /// </summary>
    [Theory]
    [InlineData("SOUND", "SOUND")]
    [InlineData("GET;FREE", "GET\nFREE")]
    [InlineData("ONE;TWO;THREE", "ONE\nTWO")]
    [InlineData("LAST;", "LAST\n")]
    [InlineData(";", "\n")]
    public void A_semicolon_splits_into_two_lines_and_drops_the_rest(string text, string shown) =>
        Assert.Equal(shown, TextLanguageUpdater.ApplyLineBreak(text));

    [Theory]
    [InlineData(SystemLanguage.German, SystemLanguage.German)]
    [InlineData(SystemLanguage.Turkish, SystemLanguage.Turkish)]
    [InlineData(SystemLanguage.Japanese, SystemLanguage.English)]   // no asset: English
    [InlineData(SystemLanguage.Unknown, SystemLanguage.English)]
    public void The_device_language_picks_its_asset_else_English(SystemLanguage device, SystemLanguage active)
    {
        Device.LanguageOverride = device;
        // The reset scene holds no initializer, so this read creates one with the shipped
        // languages. The override has to be set before Init, which reads it.
        var languages = LanguageInitializer.Instance;
        languages.Init();
        Assert.Equal(active, languages.ActiveLanguage!.Language);
    }

    [Fact]
    public void Without_an_English_asset_a_missing_language_leaves_none_and_a_given_one_wins()
    {
        // French is asked for but only German is in the list. With no English to fall back on, the
        // active language stays null and GetText returns the caller's fallback.
        Device.LanguageOverride = SystemLanguage.French;
        var german = new LocalizationBase { language = SystemLanguage.German };
        var languages = new SceneObject("Languages").Add<LanguageInitializer>();
        languages.Languages = [german];

        languages.Init();
        Assert.Null(languages.ActiveLanguage);
        Assert.Equal("fallback", languages.GetText("SOUND", "fallback"));

        // A language passed in is taken as it is, without regard to the device language.
        languages.Init(german);
        Assert.Same(german, languages.ActiveLanguage);
    }

    [Fact]
    public void The_instance_is_found_in_the_scene_before_one_is_made_and_a_destroyed_one_is_replaced()
    {
        var own = new SceneObject("Own").Add<LanguageInitializer>();
        Assert.Same(own, LanguageInitializer.Instance);

        SceneObject.Destroy(own.Owner);
        // Runs a frame after the destroy, before Instance is read again. The getter must then
        // notice that the instance it knew is gone and build another, on an object named after the
        // class.
        new HeadlessDriver().Step();
        var made = LanguageInitializer.Instance;
        Assert.NotSame(own, made);
        Assert.Equal(nameof(LanguageInitializer), made.Owner.Name);
        Assert.Contains(made.Languages, l => l.Language == SystemLanguage.English);
    }

    [Fact]
    public void Every_shipped_language_has_every_text_the_English_one_has()
    {
        var languages = LanguageInitializer.LoadLanguages();
        // Assert.Single fails on two English assets as well as on none, since English is the
        // reference for the others.
        var english = Assert.Single(languages, l => l.Language == SystemLanguage.English);
        Assert.Contains(languages, l => l.Language == SystemLanguage.German);
        Assert.Contains(languages, l => l.Language == SystemLanguage.Turkish);
        // Pins the number of fixed keys, so adding or removing one means changing this number too.
        Assert.Equal(34, LocalizationBase.Keys.Count());

        foreach (var language in languages)
        {
            // English may carry more texts in its extra table than the fixed keys, so both sets
            // are required of every language.
            foreach (string key in LocalizationBase.Keys.Concat(english.extra.Keys))
                Assert.True(language.TryGetText(key, out _), $"{language.Language} has no text for {key}");
        }
    }

    [Fact]
    public void A_text_the_language_lacks_comes_from_English_then_from_the_fallback()
    {
        Device.LanguageOverride = SystemLanguage.German;
        var languages = new SceneObject("Languages").Add<LanguageInitializer>();
        var german = new LocalizationBase { language = SystemLanguage.German, SOUND = "TON" };
        var english = new LocalizationBase { language = SystemLanguage.English, SOUND = "SOUND", MUSIC_TEXT = "MUSIC" };
        english.extra["TAP_TO_PLAY"] = "TAP TO PLAY";
        languages.Languages = [english, german];

        // Init is not called; the lookup itself has to settle on German. SOUND is found there,
        // MUSIC_TEXT and TAP_TO_PLAY are missing and come from English, and a key unknown to both
        // gives the fallback "?".
        Assert.Equal("TON", languages.GetText("SOUND", "?"));
        Assert.Equal("MUSIC", languages.GetText("MUSIC_TEXT", "?"));
        Assert.Equal("TAP TO PLAY", languages.GetText("TAP_TO_PLAY", "?"));
        Assert.Equal("?", languages.GetText("NO_SUCH_KEY", "?"));
    }

    [Fact]
    public void An_updater_writes_Default_into_its_interface_texts_only_and_new_content_gets_the_spacing_and_size_limit()
    {
        var obj = new SceneObject("Label");
        var ui = obj.Add<UiText>();
        ui.Text = "old";
        var mesh = obj.Add<Text3D>();
        mesh.Text = "old";
        var updater = obj.Add<TextLanguageUpdater>();
        updater.texts = [ui];
        updater.textMeshes = [mesh];

        // The first frame writes "Default" into the interface text but leaves the mesh text as it
        // was.
        new HeadlessDriver().Step();
        Assert.Equal("Default", ui.Text);
        Assert.Equal("old", mesh.Text);

        updater.SetNewTextContent("GET;FREE");
        Assert.Equal("GET\nFREE", ui.Text);
        // New content also sets the largest font size and the line spacing. Meshes stay untouched
        // as long as the updater has interface texts.
        Assert.Equal(55f, ui.FontSizeMax);
        Assert.Equal(0.0085f, ui.LineSpacing, 5);
        Assert.Equal("old", mesh.Text);

        // With no interface texts left, the same call writes to the meshes, with the same line
        // break and spacing.
        updater.texts = [];
        updater.SetNewTextContent("A;B");
        Assert.Equal("A\nB", mesh.Text);
        Assert.Equal(0.0085f, mesh.LineSpacing, 5);
    }

    [Fact]
    public void A_localised_text_follows_a_language_change()
    {
        Device.LanguageOverride = SystemLanguage.English;
        var label = new SceneObject("Hint");
        var ui = label.Add<UiText>();
        LocalizedText.Attach(label, "TAP_TO_PLAY", "TAP TO PLAY");
        Assert.Equal("TAP TO PLAY", ui.Text);

        Device.LanguageOverride = SystemLanguage.German;
        // Setting the override does not tell anyone by itself; this call reads the device language
        // again and refreshes the attached label.
        LanguageInitializer.Instance.UpdateActiveLanguage();
        Assert.Equal("TIPPEN ZUM SPIELEN", ui.Text);
    }

    [Fact]
    public void A_screen_built_with_English_words_follows_the_language_and_other_texts_are_left_alone()
    {
        Device.LanguageOverride = SystemLanguage.German;
        var retry = new SceneObject("Retry");
        var retryText = retry.Add<UiText>();
        retryText.Text = "RETRY";
        retryText.FontSize = 60f;
        var count = new SceneObject("Count");
        count.Add<UiText>().Text = "12";

        // Follow recognises a label by its present English wording. "RETRY" is a known text, so it
        // is translated and the result is true; "12" is not, so it stays and the result is false.
        Assert.True(LocalizedText.Follow(retry));
        Assert.False(LocalizedText.Follow(count));
        Assert.Equal("NOCHMAL", retryText.Text);
        Assert.Equal("12", count.Get<UiText>()!.Text);
        // The size set before, 60, becomes the upper limit of automatic sizing, so a longer
        // translation can shrink but the text never grows beyond its design.
        Assert.True(retryText.AutoSize);
        Assert.Equal(60f, retryText.FontSizeMax);
    }
}
