/*
 * Checks the static Localizer, and the components that show its texts and pictures, against
 * language files written for each test. Every test calls Content() before it touches the service:
 * it writes the files and then sets English, so the table a previous test left behind is replaced.
 * Because the service and its OnChangedLanguage event are static, a test that subscribes a handler
 * removes it in a finally block. The component tests also step a World, since components follow
 * language changes only after they have started.
 */
using Engine;
using Engine.Content;
using Engine.UI;
using Quillmere.Lang;

namespace Vornkit.Tests.Lang;

// The localiser is one static service: its tests run one at a time.
[CollectionDefinition(nameof(LocalizerCollection), DisableParallelization = true)]
public class LocalizerCollection;

[Collection(nameof(LocalizerCollection))]
public class LocalizerTests
{
    /// <summary>English and Spanish files in a fresh content root, and the service set to English in it.</summary>
    static LangContent Content()
    {
        // The number of escape layers differs on purpose. "bold" goes from &amp;lt; to &lt; and
        // then to a bracket, while "literal" has one layer more and must stop at &lt;. "fish"
        // holds an ampersand escaped just once.
        var content = new LangContent()
            .Strings("English", ("play", "Play"), ("bold", "&amp;lt;b&amp;gt;Big&amp;lt;/b&amp;gt;"),
                ("literal", "&amp;amp;lt;"), ("fish", "Fish &amp; chips"))
            .Strings("Spanish", ("play", "Jugar"));
        // The files must be written before this call, because SetLang reads the table at once.
        // Spanish is left with "play" alone, which later tests use to get missing keys.
        Localizer.SetLang(Language.English);
        return content;
    }

    [Theory]
    [InlineData("play", "Play")]
    [InlineData("bold", "<b>Big</b>")]      // the file escapes the brackets twice; GetText restores them
    [InlineData("literal", "&lt;")]         // "&amp;" is replaced last, so it never forms a new bracket
    [InlineData("fish", "Fish & chips")]
    [InlineData("Orbit", "Orbit")]          // no translation: the key itself
    public void GetText_restores_markup_in_order_and_falls_back_to_the_key(string key, string expected)
    {
        using var content = Content();
        Assert.Equal(expected, Localizer.GetText(key));
    }

    /// <summary>
    /// Spanish is set twice, with its file rewritten in between, so the second text can come only
    /// from a fresh load.
    /// </summary>
    [Fact]
    public void SetLang_reloads_even_the_current_language_stores_its_name_and_announces_it()
    {
        using var content = Content();
        var heard = new List<Language>();
        // The delegate is kept in a variable so that the finally block can remove this same
        // instance. The sender must be null, as the event belongs to a static service.
        EventHandler<LanguageEventArgs> handler = (sender, e) => { Assert.Null(sender); heard.Add(e.Lang); };
        Localizer.OnChangedLanguage += handler;
        try
        {
            Localizer.SetLang(Language.Spanish);
            Assert.Equal("Jugar", Localizer.GetText("play"));
            Assert.Equal("Spanish", content.Settings.GetString(Localizer.keyPref));
            // A second store opened on the same folder can know the name only if it was written
            // out. The literal key also pins the name under which it is saved, which reading
            // through keyPref alone would not.
            Assert.Equal("Spanish", new SettingsStore(content.Settings.Folder).GetString("currentLang")); // saved to disk

            content.Strings("Spanish", ("play", "¡Jugar!"));
            Localizer.SetLang(Language.Spanish);
            Assert.Equal("¡Jugar!", Localizer.GetText("play"));
            Assert.Equal([Language.Spanish, Language.Spanish], heard);
            Assert.Equal(Language.Spanish, Localizer.Language);
        }
        finally
        {
            Localizer.OnChangedLanguage -= handler;
        }
    }

    [Fact]
    public void A_duplicate_key_stops_SetLang_after_the_load_keeping_the_old_table_unstored_and_unannounced()
    {
        using var content = Content();
        // Both entries use the key "play", so the load finds the file but cannot build a table
        // from it.
        content.Strings("German", ("play", "Spielen"), ("play", "Nochmal"));
        var heard = 0;
        EventHandler<LanguageEventArgs> handler = (_, _) => heard++;
        Localizer.OnChangedLanguage += handler;
        try
        {
            var e = Assert.Throws<LanguageDuplicateKeyException>(() => Localizer.SetLang(Language.German));
            Assert.Equal("Key play already exists in string dictionary!", e.Message);
            // The order of steps inside SetLang shows here: Language is assigned first, then the
            // load throws. After the failure Language says German, while GetText, the stored name
            // and the listeners are still at English.
            Assert.Equal(Language.German, Localizer.Language);
            Assert.Equal("Play", Localizer.GetText("play"));
            Assert.Equal("English", content.Settings.GetString(Localizer.keyPref));
            Assert.Equal(0, heard);
        }
        finally
        {
            Localizer.OnChangedLanguage -= handler;
        }
    }

    [Fact]
    public void A_missing_language_file_shows_every_key_as_itself_until_a_later_load_succeeds()
    {
        using var content = Content();
        using var log = new LogCapture();
        // Content() writes no Italian file. Unlike a duplicate key, this logs an error instead of
        // throwing, and the English table is not kept: "play" comes back as the key, not as
        // "Play".
        Localizer.SetLang(Language.Italian);
        Assert.True(log.Contains(LogLevel.Error, "File not found at path Lang/Italian/Italian"));
        Assert.Equal("play", Localizer.GetText("play"));
        Localizer.SetLang(Language.English);
        Assert.Equal("Play", Localizer.GetText("play"));
    }

    [Fact]
    public void GetSprite_loads_the_languages_picture_and_refuses_missing_or_escaping_keys_with_a_warning()
    {
        using var content = Content();
        content.Png("Lang/English/flag", 4, 2);
        content.Png("secret"); // in the root, but only reachable by climbing out of the language folder
        using var log = new LogCapture();

        var flag = Localizer.GetSprite("flag");
        Assert.NotNull(flag);
        Assert.Equal(4, flag.texture.width);

        Assert.Null(Localizer.GetSprite("missing"));
        // From Lang/English two steps up reach the content root, where secret exists. Null
        // therefore means the key was refused, not that the picture was absent.
        Assert.Null(Localizer.GetSprite("../../secret"));
        Assert.True(log.Contains(LogLevel.Warning, "Sprite missing not found in English language"));
        Assert.True(log.Contains(LogLevel.Warning, "Sprite ../../secret not found in English language"));
        // Both failures must be reported by the localiser's own warning, without a resource error
        // beside it.
        Assert.False(log.Contains(LogLevel.Error, "Resources:"));
    }

    /// <summary>
    /// German falls back to English here although Language has a German member, so the mapping does
    /// not follow from matching names.
    /// </summary>
    [Theory]
    [InlineData(SystemLanguage.English, Language.English)]
    [InlineData(SystemLanguage.Russian, Language.Russian)]
    [InlineData(SystemLanguage.French, Language.English)]
    [InlineData(SystemLanguage.German, Language.English)]
    public void ConvertSystemLanguage_knows_English_and_Russian_only(SystemLanguage system, Language expected)
    {
        using var content = Content(); // any first use starts the service, which writes the settings store
        Assert.Equal(expected, Localizer.ConvertSystemLanguage(system));
    }

    [Fact]
    public void Localised_components_fill_at_creation_and_follow_every_change_after_they_started()
    {
        using var content = Content();
        content.Png("Lang/English/flag");
        new World().MakeCurrent();
        var label = new GameObject("Title").AddComponent<Text>();
        // The key arrives after creation, so this label stays unfilled until a language change
        // reaches it once it has started.
        label.gameObject.AddComponent<UILangText>().key = "play";
        var rich = new GameObject("Rich").AddComponent<RichText>();
        var richLang = rich.gameObject.AddComponent<UILangRichText>();
        var image = new GameObject("Flag").AddComponent<Image>();

        // Fields are set after AddComponent here, so creation saw an empty key; content sets them first.
        var host = new GameObject("Host");
        // An inactive host puts off the component's creation step until SetActive(true). By then
        // the key is set, so the text is filled at once, with no language change needed.
        host.SetActive(false);
        var text = host.AddComponent<Text>();
        host.AddComponent<UILangText>().key = "bold";
        host.SetActive(true);
        Assert.Equal("<b>Big</b>", text.text);

        richLang.key = "bold";
        image.gameObject.AddComponent<UILangImage>().key = "flag";
        World.Current!.Step(0.02f); // starts: from now on they follow the language
        // Setting English again still announces a change, and that is what fills the label, the
        // rich text and the image whose keys came late.
        Localizer.SetLang(Language.English);
        Assert.Equal("Play", label.text);
        Assert.Equal("<b>Big</b>", rich.text);
        Assert.NotNull(image.sprite);

        // Spanish has neither "bold" nor a flag picture. The text falls back to its key, and the
        // image loses its English sprite rather than keeping an outdated one.
        Localizer.SetLang(Language.Spanish);
        Assert.Equal("Jugar", label.text);
        Assert.Equal("bold", rich.text);
        Assert.Null(image.sprite);

        Object.Destroy(label.gameObject);
        // The step lets the destruction take effect before the language changes, so the label
        // keeps the last Spanish text.
        World.Current.Step(0.02f);
        Localizer.SetLang(Language.English);
        Assert.Equal("Jugar", label.text); // destroyed: no longer refreshed
    }

    [Fact]
    public void A_component_with_an_empty_key_warns_at_creation_and_on_every_change_and_keeps_its_text()
    {
        using var content = Content();
        using var log = new LogCapture();
        new World().MakeCurrent();
        var go = new GameObject("Nameless");
        // The object stays inactive while the text is authored, so the component's creation step
        // meets a finished text and an empty key.
        go.SetActive(false);
        var text = go.AddComponent<Text>();
        text.text = "authored";
        go.AddComponent<UILangText>();
        go.SetActive(true);
        World.Current!.Step(0.02f);
        Localizer.SetLang(Language.Spanish);
        Localizer.SetLang(Language.English);
        Assert.Equal("authored", text.text);
        // Three warnings: one when the object is activated, then one for each of the two SetLang
        // calls. The SetLang inside Content() ran before the log and the component existed.
        Assert.Equal(3, log.Entries.Count(e => e.Level == LogLevel.Warning
            && e.Message == "Key in the UILangText component on Nameless is null or empty"));
    }
}
