/*
 * Converts through Color32, whose implicit conversions do the float-to-byte step both ways, while
 * Rgb keeps the floats and drops alpha.
 */
using Engine.Mathematics;

namespace Engine.Desktop.Rendering;

/// <summary>Colour conversions between the engine and raylib.</summary>
public static class RlColor
{
    public static Raylib_cs.Color From(Color c)
    {
        Color32 b = c;
        return new Raylib_cs.Color(b.r, b.g, b.b, b.a);
    }

    public static Color ToEngine(Raylib_cs.Color c) => new Color32(c.R, c.G, c.B, c.A);

    public static System.Numerics.Vector3 Rgb(Color c) => new(c.r, c.g, c.b);
}
