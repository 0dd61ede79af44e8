// UiShapes: the interface's pictures, drawn by code once per process: a rounded card for 9-slicing, a
// circle, and the icons (upgrades, sound on and off, settings gear, close). Each is a white-and-alpha
// mask (the image's colour tints it) or a two-tone picture, antialiased through signed distances.
using System.Numerics;
using Engine.Mathematics;
using Engine.Rendering;

namespace Quillmere.Content.Ui;

/// <summary>
/// Turns distance formulas into sprites. Reading a property runs its Lazy on first use, which calls
/// Make; Make asks the shape's function for a distance at each pixel and writes it as alpha on
/// white, and later reads return the same sprite. The icon functions combine a few primitives
/// (circle, rounded box, segment, heart) through Union and Subtract. They share one convention:
/// pixel units, y up, negative inside the shape, zero on its edge and positive outside.
/// </summary>
public static class UiShapes
{
    /// <summary>
    /// The icon functions place their parts with literal coordinates around (64, 64), so changing
    /// this size alone would crop or off-centre them.
    /// </summary>
    const int IconSize = 128;
    const int CardSize = 96;
    const int CardRadius = 40;

    /// <summary>
    /// The half extent stops 1 pixel short of the texture's edge to leave room for the soft rim.
    /// Passing the radius as the border too keeps the corners unstretched and leaves 96 - 2 × 40 =
    /// 16 pixels in the middle to stretch.
    /// </summary>
    static readonly Lazy<Sprite> rounded = new(() => Make("ui_rounded", CardSize, CardSize, p => RoundedBox(p, new Vector2(CardSize / 2f), new Vector2(CardSize / 2f - 1f), CardRadius), CardRadius));
    static readonly Lazy<Sprite> circle = new(() => Make("ui_circle", IconSize, IconSize, p => Circle(p, new Vector2(64f), 62f)));
    static readonly Lazy<Sprite> damage = new(() => Make("icon_damage", IconSize, IconSize, DamageIcon));
    static readonly Lazy<Sprite> orbit = new(() => Make("icon_orbit", IconSize, IconSize, OrbitIcon));
    static readonly Lazy<Sprite> kiss = new(() => Make("icon_kiss", IconSize, IconSize, p => Heart(p, new Vector2(64f, 60f), 96f)));
    static readonly Lazy<Sprite> soundOn = new(() => Make("icon_sound_on", IconSize, IconSize, p => SoundIcon(p, muted: false)));
    static readonly Lazy<Sprite> soundOff = new(() => Make("icon_sound_off", IconSize, IconSize, p => SoundIcon(p, muted: true)));
    static readonly Lazy<Sprite> gear = new(() => Make("icon_gear", IconSize, IconSize, GearIcon));
    static readonly Lazy<Sprite> close = new(() => Make("icon_close", IconSize, IconSize, p => Cross(p, new Vector2(64f), 36f, 10f)));

    public static Sprite Rounded => rounded.Value;
    public static Sprite Circle_ => circle.Value;
    public static Sprite Damage => damage.Value;
    public static Sprite Orbit => orbit.Value;
    public static Sprite Kiss => kiss.Value;
    public static Sprite SoundOn => soundOn.Value;
    public static Sprite SoundOff => soundOff.Value;
    public static Sprite Gear => gear.Value;
    public static Sprite Close => close.Value;

    // ---- drawing ----

    static Sprite Make(string name, int width, int height, Func<Vector2, float> distance, int border = 0)
    {
        var texture = new Texture2D(width, height) { filterMode = FilterMode.Bilinear, name = name };
        var pixels = new Color[width * height];
        for (var y = 0; y < height; y++)
        for (var x = 0; x < width; x++)
        {
            // Sampling at pixel centres keeps shapes symmetric: 64 falls midway between the
            // centres of pixels 63 and 64.
            var d = distance(new Vector2(x + 0.5f, y + 0.5f));
            // The edge fades over one pixel: a distance of -0.5 gives alpha 1, 0 gives 0.5, and
            // 0.5 gives 0. This is why distances must stay in pixels.
            var a = Math.Clamp(0.5f - d, 0f, 1f);
            pixels[y * width + x] = new Color(1f, 1f, 1f, a);
        }
        texture.SetPixels(pixels);
        texture.Apply();
        var sprite = Sprite.Create(texture, new Rect(0, 0, width, height), new Vector2(0.5f, 0.5f), 100f, new Vector4(border))!;
        sprite.name = name;
        return sprite;
    }

    static float Circle(Vector2 p, Vector2 c, float r) => Vector2.Distance(p, c) - r;

    /// <summary>
    /// `half` includes the rounding, so r must not exceed its smaller side. For the card at p =
    /// (95, 48), q is (40, -7), giving 40 + 0 - 40 = 0, exactly on the edge.
    /// </summary>
    static float RoundedBox(Vector2 p, Vector2 c, Vector2 half, float r)
    {
        var q = Vector2.Abs(p - c) - half + new Vector2(r);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - r;
    }

    /// <summary>
    /// A stroke 2r thick with round ends. The ends must differ, since equal ones would divide zero
    /// by zero.
    /// </summary>
    static float Segment(Vector2 p, Vector2 a, Vector2 b, float r)
    {
        var pa = p - a;
        var ba = b - a;
        var h = Math.Clamp(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba), 0f, 1f);
        return (pa - ba * h).Length() - r;
    }

    static float Union(float a, float b) => MathF.Min(a, b);
    static float Subtract(float a, float b) => MathF.Max(a, -b);

    static float Cross(Vector2 p, Vector2 c, float arm, float width) =>
        Union(Segment(p, c + new Vector2(-arm, -arm), c + new Vector2(arm, arm), width),
              Segment(p, c + new Vector2(-arm, arm), c + new Vector2(arm, -arm), width));

    // The usual exact heart distance (tip at the bottom), y up, about size across.
    static float Heart(Vector2 p, Vector2 c, float size)
    {
        // Works in units of size with the tip at the origin; the result is scaled back to pixels
        // at the end.
        var q = (p - c) / size + new Vector2(0f, 0.5f);
        q.X = MathF.Abs(q.X);
        float d;
        if (q.Y + q.X > 1f) d = Vector2.Distance(q, new Vector2(0.25f, 0.75f)) - MathF.Sqrt(2f) / 4f;
        else
        {
            var a = Vector2.DistanceSquared(q, new Vector2(0f, 1f));
            var b = Vector2.DistanceSquared(q, new Vector2(0.5f) * MathF.Max(q.X + q.Y, 0f));
            // The nearer of the notch at (0, 1) and the slanted side q.X = q.Y; the sign is
            // negative above that side, which is inside.
            d = MathF.Sqrt(MathF.Min(a, b)) * MathF.Sign(q.X - q.Y);
        }
        return d * size;
    }

    // A bullet flying up with two speed lines.
    static float DamageIcon(Vector2 p)
    {
        var body = RoundedBox(p, new Vector2(64f, 52f), new Vector2(20f, 30f), 6f);
        // Its radius equals the body's half width, so the sides run on smoothly and the body's
        // rounded top corners are covered.
        var tip = Circle(p, new Vector2(64f, 82f), 20f);
        var bullet = Union(body, tip);
        bullet = Union(bullet, RoundedBox(p, new Vector2(64f, 18f), new Vector2(26f, 6f), 4f));
        var lines = Union(Segment(p, new Vector2(28f, 40f), new Vector2(28f, 80f), 5f), Segment(p, new Vector2(100f, 40f), new Vector2(100f, 80f), 5f));
        return Union(bullet, lines);
    }

    // A core with a ring and two satellites on it.
    static float OrbitIcon(Vector2 p)
    {
        var c = new Vector2(64f);
        var core = Circle(p, c, 18f);
        var ring = MathF.Abs(Vector2.Distance(p, c) - 44f) - 4f;
        // An offset of 31 each way is about 43.8 from the centre, which puts the satellites on the
        // ring's middle radius of 44.
        var a = Circle(p, c + new Vector2(31f, 31f), 12f);
        var b = Circle(p, c - new Vector2(31f, 31f), 12f);
        return Union(Union(core, ring), Union(a, b));
    }

    static float SoundIcon(Vector2 p, bool muted)
    {
        var box = RoundedBox(p, new Vector2(30f, 64f), new Vector2(12f, 16f), 3f);
        // The cone: a trapezoid from the box to a taller mouth.
        var t = Math.Clamp((p.X - 36f) / 28f, 0f, 1f);
        var halfHeight = 16f + 22f * t;
        // Half height grows from 16 at x = 36, matching the box, to 38 at x = 64.
        var cone = MathF.Max(MathF.Max(36f - p.X, p.X - 64f), MathF.Abs(p.Y - 64f) - halfHeight);
        var speaker = Union(box, cone);
        if (muted) return Union(speaker, Cross(p, new Vector2(96f, 64f), 16f, 6f));
        var offset = p - new Vector2(60f, 64f);
        var arcs = Union(MathF.Abs(offset.Length() - 24f) - 5f, MathF.Abs(offset.Length() - 44f) - 5f);
        // Keeps only the part of both rings to the right, within about 48° of horizontal.
        arcs = MathF.Max(arcs, -(offset.X - MathF.Abs(offset.Y) * 0.9f));
        return Union(speaker, MathF.Max(arcs, -offset.X + 4f));
    }

    static float GearIcon(Vector2 p)
    {
        var q = p - new Vector2(64f);
        var r = q.Length();
        var angle = MathF.Atan2(q.Y, q.X);
        // Eight teeth, one per 45°. A whole number of waves makes the pattern meet where Atan2
        // jumps from π to -π.
        var teeth = MathF.Cos(angle * 8f) > 0.2f ? 54f : 42f;
        var outer = r - teeth;
        return Subtract(outer, Vector2.Distance(p, new Vector2(64f)) - 18f);
    }
}
