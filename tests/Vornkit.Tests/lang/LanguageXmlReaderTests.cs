/*
 * Checks how language XML becomes a table of keys and texts, and how bad input is handled. Each
 * test first creates a LangContent, which puts a temporary resource root in front of the real one,
 * and then calls the reader. A missing, escaping or unusable file is logged and gives null, while
 * a duplicate key throws. The last two tests exercise the XmlParserUtils helpers directly.
 */
using System.Globalization;
using Engine;
using Quillmere.Lang;

namespace Vornkit.Tests.Lang;

public class LanguageXmlReaderTests
{
    /// <summary>
    /// Flattens a table to "key=text" pairs joined by bars. Null becomes "none" and an empty table
    /// an empty string, so the two results cannot be confused.
    /// </summary>
    static string Table(Dictionary<string, string>? table) =>
        table is null ? "none" : string.Join("|", table.Select(p => $"{p.Key}={p.Value}"));

    /// <summary>
    /// The rows also show that element names do not matter, spaces inside a text are kept, a
    /// missing or empty key skips the string, and entities are decoded once only: the doubly
    /// escaped text comes out as "&amp;lt;b&amp;gt;", not as a tag.
    /// </summary>
    [Theory]
    [InlineData("<root><s key=\"a\">Hello</s><s key=\"b\"></s></root>", "a=Hello|b=")]
    [InlineData("<root><s key=\"a\">Hello</s><s key=\"b\"/><s key=\"c\">C</s></root>", "a=Hello|b=|c=C")]
    [InlineData("<?xml version=\"1.0\"?><list><!-- titles --><x key=\"a\">Hi</x>\n  <?pi data?><y key=\"b\"> There </y></list>", "a=Hi|b= There ")]
    [InlineData("<root><s key=\"a\">X<inner>Y</inner></s><s key=\"c\">Z</s></root>", "c=Z")]   // nesting loses the outer string
    [InlineData("<root><s key=\"a\"><![CDATA[raw]]></s></root>", "a=")]                         // CDATA never becomes a text
    [InlineData("<root><s key=\"a\">Fish &amp; chips</s><s key=\"b\">&amp;lt;b&amp;gt;</s></root>", "a=Fish & chips|b=&lt;b&gt;")]
    [InlineData("<root><s>no key</s><s key=\"\">empty key</s></root>", "")]
    public void Strings_are_read_in_document_order_by_key_attribute(string xml, string expected)
    {
        using var content = new LangContent().Language("English", xml);
        Assert.Equal(expected, Table(LanguageXmlReader.Read("Lang/", Language.English)));
    }

    [Fact]
    public void A_key_twice_in_one_file_fails_with_the_duplicate_key_message()
    {
        // Another key stands between the two, so the duplicate must be found against the whole
        // table and not just the previous entry.
        using var content = new LangContent().Strings("English", ("play", "Play"), ("title", "T"), ("play", "Again"));
        var e = Assert.Throws<LanguageDuplicateKeyException>(() => LanguageXmlReader.Read("Lang/", Language.English));
        Assert.Equal("Key play already exists in string dictionary!", e.Message);
    }

    [Fact]
    public void A_missing_file_is_logged_and_yields_none()
    {
        using var content = new LangContent();
        using var log = new LogCapture();
        Assert.Null(LanguageXmlReader.Read("Lang/", Language.German));
        // The logged path is root path, language folder and file name, without the .xml extension.
        Assert.True(log.Contains(LogLevel.Error, "File not found at path Lang/German/German"));
        Assert.False(LanguageXmlReader.IssetLangFile("Lang/", Language.German));
    }

    /// <summary>
    /// The rows cover an entity that points to an outside file, an entity that expands others, and
    /// a tag that is never closed. The first two would be well-formed if a DTD were allowed, so the
    /// DTD alone is enough to refuse them.
    /// </summary>
    [Theory]
    [InlineData("<!DOCTYPE r [<!ENTITY x SYSTEM \"file:///etc/hostname\">]><r><s key=\"a\">&x;</s></r>")]
    [InlineData("<!DOCTYPE r [<!ENTITY a \"aaaaaaaaaa\"><!ENTITY b \"&a;&a;&a;&a;&a;\">]><r><s key=\"a\">&b;</s></r>")]
    [InlineData("<r><s key=\"a\">unclosed</r>")]
    public void Files_with_a_DTD_or_broken_XML_are_refused_whole_with_a_logged_error(string xml)
    {
        using var content = new LangContent().Language("English", xml);
        using var log = new LogCapture();
        // Null and not a partial table, so a caller never gets half a language.
        Assert.Null(LanguageXmlReader.Read("Lang/", Language.English));
        Assert.True(log.Contains(LogLevel.Error, "Language file at path Lang/English/English is not usable XML"));
    }

    [Fact]
    public void A_root_path_that_leaves_the_resource_root_finds_no_file()
    {
        using var content = new LangContent();
        // A real language file one level above the resource root must stay out of reach.
        Directory.CreateDirectory(Path.Combine(content.Folder, "English"));
        // From the Resources folder, "../" leads to this very file, so only a check on the path
        // can keep it from being found.
        File.WriteAllText(Path.Combine(content.Folder, "English", "English.xml"), "<r><s key=\"a\">leak</s></r>");
        using var log = new LogCapture();
        Assert.Null(LanguageXmlReader.Read("../", Language.English));
        // The message shows the path as it was asked for, with the "../" left in.
        Assert.True(log.Contains(LogLevel.Error, "File not found at path ../English/English"));
        Assert.False(LanguageXmlReader.IssetLangFile("../", Language.English));
    }

    [Fact]
    public void CreateReader_refuses_a_missing_or_escaping_resource_with_the_local_resource_message()
    {
        using var content = new LangContent().Strings("English", ("a", "A"));
        using var log = new LogCapture();
        Assert.Null(XmlParserUtils.CreateReader("../secret", isExternalLocation: false));
        Assert.Null(XmlParserUtils.CreateReader("Lang/Missing", isExternalLocation: false));
        Assert.True(log.Contains(LogLevel.Error, "Can't load local resource from ../secret"));
        Assert.True(log.Contains(LogLevel.Error, "Can't load local resource from Lang/Missing"));
        Assert.False(log.Contains(LogLevel.Error, "Resources:")); // the store was never asked for them

        // A local resource is named relative to the resource root and without extension, whereas
        // the external one below takes a full file path. Both readers are declared after content,
        // so they are closed before its folder is deleted.
        using var reader = XmlParserUtils.CreateReader("Lang/English/English", isExternalLocation: false);
        Assert.NotNull(reader);
        using var file = XmlParserUtils.CreateReader(Path.Combine(content.ResourceRoot, "Lang", "English", "English.xml"), isExternalLocation: true);
        Assert.NotNull(file);
    }

    [Fact]
    public void TryGetFloatValue_reads_the_attribute_in_the_current_culture_or_gives_minus_one()
    {
        // Kept so the finally block can restore it; otherwise later code on this thread would
        // parse numbers the German way.
        var before = CultureInfo.CurrentCulture;
        try
        {
            // German uses a decimal comma, so "1,5" means 1.5 here; the invariant culture treats
            // the comma as a group separator.
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
            using var reader = Engine.Content.Xml.CreateReader("<p speed=\"1,5\" bad=\"fast\"/>");
            // Moves the reader onto the element, since its attributes cannot be read before that.
            reader.Read();
            Assert.True(XmlParserUtils.TryGetFloatValue(reader, "speed", out var speed));
            Assert.Equal(1.5f, speed);
            // An absent attribute and an unreadable one, as tested below, both give false and -1,
            // so only the return value tells a failure from a real -1.
            Assert.False(XmlParserUtils.TryGetFloatValue(reader, "size", out var size));
            Assert.Equal(-1f, size);
            Assert.False(XmlParserUtils.TryGetFloatValue(reader, "bad", out var bad));
            Assert.Equal(-1f, bad);
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }
}
