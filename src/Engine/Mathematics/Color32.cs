// A colour of four bytes, the form pixels and vertex colours are stored in. Converts to and from
// Color implicitly (see Color for the rounding).
namespace Engine.Mathematics;

public record struct Color32(byte r, byte g, byte b, byte a)
{
    /// <summary>Channel-wise interpolation rounded to the nearest byte, t clamped to 0..1.</summary>
    public static Color32 Lerp(Color32 from, Color32 to, float t)
    {
        t = Mathx.Clamp01(t);
        return new Color32(Mix(from.r, to.r, t), Mix(from.g, to.g, t), Mix(from.b, to.b, t), Mix(from.a, to.a, t));
    }

    static byte Mix(byte from, byte to, float t) => (byte)MathF.Round(from + (to - from) * t);
}
