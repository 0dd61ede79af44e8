/*
 * Checks that readers made by Xml.CreateReader decode entities a single time and refuse a document
 * type.
 */
using System.Xml;
using Engine.Content;

namespace Engine.Tests.Content;

public sealed class XmlTests
{
    [Fact]
    public void Reader_decodes_entities_once()
    {
        // The escaped ampersand before "lt;" must decode to a bare ampersand and stop there; a
        // second pass would produce a tag.
        using var reader = Xml.CreateReader("""<strings><s key="a">&amp;lt;b&amp;gt; &amp; more</s></strings>""");
        reader.ReadToFollowing("s");

        Assert.Equal("a", reader.GetAttribute("key"));
        Assert.Equal("&lt;b&gt; & more", reader.ReadElementContentAsString());
    }

    [Theory]
    [InlineData("""<!DOCTYPE s [<!ENTITY x "boom">]><s>&x;</s>""")]
    [InlineData("""<!DOCTYPE s SYSTEM "file:///etc/passwd"><s/>""")]
    public void Documents_with_a_document_type_are_refused(string text)
    {
        using var reader = Xml.CreateReader(text);

        // The reader parses lazily, so the refusal appears only while reading.
        Assert.Throws<XmlException>(() => { while (reader.Read()) { } });
    }
}
