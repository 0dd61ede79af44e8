namespace Engine.UI;

/// <summary>A named font with its metrics. The host draws by name (it loads the font file); layout uses the metrics.</summary>
public sealed class Font
{
    public static Font Default { get; } = new("Default", FixedWidthFontMetrics.Default);

    public Font(string name, IFontMetrics? metrics = null)
    {
        this.name = string.IsNullOrEmpty(name) ? "Default" : name;
        this.metrics = metrics ?? FixedWidthFontMetrics.Default;
    }

    public string name { get; }
    public IFontMetrics metrics { get; }

    public override string ToString() => name;
}
