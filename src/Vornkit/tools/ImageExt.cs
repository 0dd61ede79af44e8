using Engine.Mathematics;
using Engine.UI;

namespace Quillmere.Tools;

public static class ImageExt
{
    /// <summary>Replaces the alpha (0..1) and keeps red, green and blue exactly.</summary>
    public static void SetAlpha(this Image image, float alpha)
    {
        var c = image.color;
        c.a = alpha;
        image.color = c;
    }

    /// <summary>Replaces the alpha (0..255); the colour passes through 8-bit form, so red, green and blue snap to 1/255 steps.</summary>
    public static void SetAlpha(this Image image, byte alpha)
    {
        Color32 c = image.color;
        c.a = alpha;
        image.color = c;
    }
}
