// Pixels: reading a captured frame (row 0 at the bottom, like screen points).
using Engine.Mathematics;
using Engine.Rendering;

namespace Engine.Desktop.Tests.Window;

public static class Pixels
{
    /// <summary>
    /// The lower bounds are included and the upper ones are not, and both are cut to the frame: x0
    /// = 100 with x1 = 200 covers columns 100 to 199. An empty range gives 0.
    /// </summary>
    public static int Count(Texture2D frame, Func<Color, bool> match, int x0 = 0, int y0 = 0, int x1 = int.MaxValue, int y1 = int.MaxValue)
    {
        var n = 0;
        for (var y = Math.Max(0, y0); y < Math.Min(frame.height, y1); y++)
            for (var x = Math.Max(0, x0); x < Math.Min(frame.width, x1); x++)
                if (match(frame.GetPixel(x, y))) n++;
        return n;
    }

    /// <summary>
    /// The other two channels must stay low, so white and grey never match.
    /// </summary>
    public static bool IsRed(Color c) => c.r > 0.45f && c.g < 0.25f && c.b < 0.25f;
    public static bool IsBlue(Color c) => c.b > 0.45f && c.r < 0.25f && c.g < 0.25f;

    public static float Brightness(Color c) => (c.r + c.g + c.b) / 3f;

    /// <summary>The mean colour of a small square around (x, y).</summary>
    public static Color Around(Texture2D frame, int x, int y, int radius = 2)
    {
        var sum = new Color(0, 0, 0, 0);
        var n = 0;
        for (var dy = -radius; dy <= radius; dy++)
            for (var dx = -radius; dx <= radius; dx++)
            {
                // Clamping repeats border pixels instead of leaving the frame, so n is 25 at
                // radius 2 wherever the centre lies. At (0, 0) the corner pixel counts nine times.
                sum += frame.GetPixel(Math.Clamp(x + dx, 0, frame.width - 1), Math.Clamp(y + dy, 0, frame.height - 1));
                n++;
            }
        return sum / n;
    }
}
