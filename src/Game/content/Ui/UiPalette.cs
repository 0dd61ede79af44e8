// UiPalette: the interface's one colour set and its type sizes (canvas units of the 1080 x 1920 reference),
// chosen to sit with the pink player and the sky-blue arena: a deep plum ink, a cream card, a candy pink for
// the main action, a warm orange for progress, a teal for secondary actions.
using Engine.Mathematics;

namespace Quillmere.Content.Ui;

public static class UiPalette
{
    public static readonly Color Ink = Hex(0x3B2544);
    public static readonly Color Card = Hex(0xFFF6EE);
    public static readonly Color CardEdge = Hex(0xF2D9CF);
    public static readonly Color Pink = Hex(0xFF5C8A);
    public static readonly Color Orange = Hex(0xFFA63D);
    public static readonly Color Teal = Hex(0x2FB5A6);
    public static readonly Color Plum = Hex(0x6C3F7C);
    public static readonly Color Dim = Hex(0x1E0F26);
    public static readonly Color White = new(1f, 1f, 1f, 1f);
    public static readonly Color TrackDark = new(0.23f, 0.15f, 0.27f, 0.55f);
    public static readonly Color Clear = new(1f, 1f, 1f, 0f);

    public const int TitleSize = 120;
    public const int HeadingSize = 76;
    public const int ButtonSize = 64;
    public const int BodySize = 52;
    public const int SmallSize = 44;

    public static Color WithAlpha(Color c, float a) => new(c.r, c.g, c.b, a);

    static Color Hex(int rgb) => new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, 1f);
}
