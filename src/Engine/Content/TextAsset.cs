namespace Engine.Content;

/// <summary>A text resource: the file's bytes and their UTF-8 text (a byte-order mark is dropped).</summary>
public sealed class TextAsset
{
    public TextAsset(string name, byte[] bytes)
    {
        this.name = name;
        this.bytes = bytes;
        text = DecodeUtf8(bytes);
    }

    /// <summary>The resource path it was loaded by (no extension).</summary>
    public string name { get; }
    public string text { get; }
    public byte[] bytes { get; }

    public override string ToString() => text;

    static string DecodeUtf8(byte[] bytes)
    {
        var span = bytes.AsSpan();
        if (span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) span = span[3..];
        return System.Text.Encoding.UTF8.GetString(span);
    }
}
