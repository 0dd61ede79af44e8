// Hexadecimal colour strings: "#RRGGBB" and "#RRGGBBAA" with upper-case digits.
// Key decision: reading never fails. A string of the wrong length gives opaque black, the first character
// is not checked, and any character that is not 1-9 or A-F reads as the digit 0 (lower-case included).
using Engine.Mathematics;

namespace Quillmere.Tools;

public sealed class ColorUtility
{
    // Digit values for the 22 character codes '1'..'F'; the seven codes between '9' and 'A' read as 0.
    static readonly int[] HexDigits = [1, 2, 3, 4, 5, 6, 7, 8, 9, 0, 0, 0, 0, 0, 0, 0, 10, 11, 12, 13, 14, 15];

    public static string ColorToRGB(Color32 color) => $"#{color.r:X2}{color.g:X2}{color.b:X2}";

    public static string ColorToRGBA(Color32 color) => $"#{color.r:X2}{color.g:X2}{color.b:X2}{color.a:X2}";

    /// <summary>Seven characters (the first is skipped) to an opaque colour; any other length gives opaque black.</summary>
    public static Color32 RGBToColor(string hex)
    {
        if (hex is null || hex.Length != 7) return new Color32(0, 0, 0, 255);
        return new Color32(Pair(hex, 1), Pair(hex, 3), Pair(hex, 5), 255);
    }

    /// <summary>Nine characters (the first is skipped) to a colour; any other length gives opaque black.</summary>
    public static Color32 RGBAToColor(string hex)
    {
        if (hex is null || hex.Length != 9) return new Color32(0, 0, 0, 255);
        return new Color32(Pair(hex, 1), Pair(hex, 3), Pair(hex, 5), Pair(hex, 7));
    }

    static byte Pair(string hex, int index) =>
        (byte)(16 * ConvertHexCharToInt(hex[index]) + ConvertHexCharToInt(hex[index + 1]));

    static int ConvertHexCharToInt(char ch)
    {
        int index = ch - '1';
        return index >= 0 && index < HexDigits.Length ? HexDigits[index] : 0;
    }
}
