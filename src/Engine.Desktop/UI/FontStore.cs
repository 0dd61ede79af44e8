// FontStore: the UI's TTF font (regular and bold) rasterised by raylib at a few sizes, and the metrics
// labels are laid out with. Contract: text is measured from the glyph advances raylib reads from the font
// (the same sums MeasureTextEx makes, without its string marshalling, so measuring allocates nothing) and
// drawn glyph by glyph at those same advances, so layout and pixels agree. A missing, truncated or
// damaged font file is reported by name and raylib's built-in font is used instead: the file is read once
// and checked (FontFileCheck) before raylib's native loader, which would crash on it, sees those bytes.
// Key decision: each label draws from the smallest atlas at least as large as its pixel size (sharp
// minification), while all metrics come from the largest atlas, so measurements never depend on the size.
using Engine.Desktop.Content;
using Engine.UI;
using Raylib_cs;
using RlFont = Raylib_cs.Font;

namespace Engine.Desktop.UI;

public sealed class FontStore : IDisposable
{
    public const string RegularFile = "Fonts/DejaVuSans.ttf";
    public const string BoldFile = "Fonts/DejaVuSans-Bold.ttf";
    public const string FontName = "DejaVu Sans";

    /// <summary>Pixel sizes the glyphs are rasterised at; the last one is the metrics' reference.</summary>
    public static readonly int[] AtlasSizes = [18, 36, 72];

    readonly RlFont[] regular;
    readonly RlFont[] bold;
    readonly bool ownsFonts;

    public FontStore(ContentFiles content)
    {
        var codepoints = Codepoints();
        var regularBytes = ReadChecked(content, RegularFile, "the UI uses raylib's built-in font");
        var boldBytes = regularBytes is null ? null : ReadChecked(content, BoldFile, "bold text uses the regular face");
        regular = new RlFont[AtlasSizes.Length];
        bold = new RlFont[AtlasSizes.Length];
        var haveRegular = regularBytes is not null;
        if (haveRegular)
        {
            ownsFonts = true;
            for (var i = 0; i < AtlasSizes.Length; i++)
            {
                regular[i] = Load(regularBytes!, AtlasSizes[i], codepoints);
                bold[i] = boldBytes is not null ? Load(boldBytes, AtlasSizes[i], codepoints) : regular[i];
            }
        }
        else
        {
            var fallback = Raylib.GetFontDefault();
            for (var i = 0; i < AtlasSizes.Length; i++) regular[i] = bold[i] = fallback;
        }
        usesFallback = !haveRegular;
        metrics = new RaylibFontMetrics(regular[^1], bold[^1]);
        font = new Engine.UI.Font(usesFallback ? "raylib default" : FontName, metrics);
    }

    static byte[]? ReadChecked(ContentFiles content, string file, string fallbackNote)
    {
        var bytes = content.ReadBytes(file, FontFileCheck.MaxFileBytes, fallbackNote);
        if (bytes is null) return null;
        if (FontFileCheck.IsUsable(bytes, out var reason)) return bytes;
        Log.Error($"Content file '{file}' is not a usable font ({reason}); {fallbackNote}.");
        return null;
    }

    static RlFont Load(byte[] file, int size, int[] codepoints)
    {
        // raylib warns about every tall accented capital at small sizes; those glyphs are still drawn.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        var f = Raylib.LoadFontFromMemory(".ttf", file, size, codepoints, codepoints.Length);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
        return f;
    }

    /// <summary>Printable ASCII, Latin-1 and Latin Extended-A, Greek, Cyrillic and common punctuation and symbols.</summary>
    static int[] Codepoints()
    {
        var list = new List<int>();
        void Range(int from, int to) { for (var c = from; c <= to; c++) list.Add(c); }
        Range(32, 126);
        Range(160, 383);
        Range(0x370, 0x3FF);
        Range(0x400, 0x45F);
        Range(0x2010, 0x2027);
        Range(0x2030, 0x203A);
        Range(0x2190, 0x2193);
        list.AddRange([0x20AC, 0x2122, 0x2605, 0x2606, 0x2665, 0x2713, 0x2715, 0x25B2, 0x25BC, 0x25CF]);
        return list.ToArray();
    }

    public bool usesFallback { get; }

    public RaylibFontMetrics metrics { get; }

    /// <summary>The font to give labels (UISystem.defaultFont): its metrics are this store's.</summary>
    public Engine.UI.Font font { get; }

    /// <summary>The atlas to draw a style at a pixel size with, and that atlas's size.</summary>
    public RlFont Pick(FontStyle style, float pixelSize, out int atlasSize)
    {
        var faces = (style & FontStyle.Bold) != 0 ? bold : regular;
        for (var i = 0; i < AtlasSizes.Length; i++)
        {
            if (AtlasSizes[i] >= pixelSize || i == AtlasSizes.Length - 1)
            {
                atlasSize = usesFallback ? faces[i].BaseSize : AtlasSizes[i];
                return faces[i];
            }
        }
        atlasSize = AtlasSizes[^1];
        return faces[^1];
    }

    public void Dispose()
    {
        if (!ownsFonts) return;
        for (var i = 0; i < AtlasSizes.Length; i++)
        {
            if (!ReferenceEquals(bold, regular) && bold[i].Texture.Id != regular[i].Texture.Id) Raylib.UnloadFont(bold[i]);
            Raylib.UnloadFont(regular[i]);
        }
    }
}
