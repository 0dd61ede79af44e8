// Xml: readers over content text that cannot reach outside it.
// Contract: DTD processing is prohibited (no entity expansion bombs) and there is no resolver, so a
// document can never make the reader open a file or a network address.
using System.Xml;

namespace Engine.Content;

public static class Xml
{
    /// <summary>Fresh reader settings with DTDs prohibited and no external resolver.</summary>
    public static XmlReaderSettings CreateSettings() => new()
    {
        DtdProcessing = DtdProcessing.Prohibit,
        XmlResolver = null,
        CloseInput = true,
    };

    /// <summary>A pull reader over <paramref name="text"/>; dispose it when done.</summary>
    public static XmlReader CreateReader(string text) =>
        XmlReader.Create(new StringReader(text ?? ""), CreateSettings());

    /// <summary>A pull reader over <paramref name="stream"/>; the reader closes the stream when disposed.</summary>
    public static XmlReader CreateReader(Stream stream) => XmlReader.Create(stream, CreateSettings());
}
