// Image: a sprite (or a plain colour when there is none) in a rectangle: simple, 9-sliced or filled.
// Contract: fillAmount is clamped to 0..1 and a non-finite value is refused. Without a sprite the image is a
// rectangle of its colour (never an error). The fill geometry is computed here so the host only draws it:
// GetFilledRect for the linear fills, GetRadialFillPolygon for the radial fill (a fan from the centre).
using System.Numerics;
using Engine.Mathematics;
using Engine.Rendering;

namespace Engine.UI;

public sealed class Image : Graphic
{
    Sprite? spriteValue;
    ImageType typeValue = ImageType.Simple;
    FillMethod fillMethodValue = FillMethod.Radial360;
    int fillOriginValue;
    bool fillClockwiseValue = true;
    float fillAmountValue = 1f;
    bool preserveAspectValue;
    bool fillCenterValue = true;

    public Sprite? sprite { get => spriteValue; set { if (spriteValue != value) { spriteValue = value; SetDirty(); } } }
    public ImageType type { get => typeValue; set { if (typeValue != value) { typeValue = value; SetDirty(); } } }
    public FillMethod fillMethod { get => fillMethodValue; set { if (fillMethodValue != value) { fillMethodValue = value; SetDirty(); } } }
    public bool fillClockwise { get => fillClockwiseValue; set { if (fillClockwiseValue != value) { fillClockwiseValue = value; SetDirty(); } } }
    public bool preserveAspect { get => preserveAspectValue; set { if (preserveAspectValue != value) { preserveAspectValue = value; SetDirty(); } } }

    /// <summary>Whether a sliced image draws its centre.</summary>
    public bool fillCenter { get => fillCenterValue; set { if (fillCenterValue != value) { fillCenterValue = value; SetDirty(); } } }

    /// <summary>Where the fill starts; see <see cref="FillMethod"/>. Wrapped into the method's range when used.</summary>
    public int fillOrigin { get => fillOriginValue; set { if (fillOriginValue != value) { fillOriginValue = value; SetDirty(); } } }

    public float fillAmount
    {
        get => fillAmountValue;
        set
        {
            if (!float.IsFinite(value)) { Log.Error($"Image '{name}': fillAmount {value} refused."); return; }
            var v = Math.Clamp(value, 0f, 1f);
            if (fillAmountValue == v) return;
            fillAmountValue = v;
            SetDirty();
        }
    }

    public bool hasBorder => spriteValue is { } s && s.border != Vector4.Zero;

    /// <summary>The rectangle the picture covers in local space: the rect, or the largest box of the sprite's aspect inside it.</summary>
    public Rect GetDrawingRect()
    {
        var r = rectTransform.rect;
        if (!preserveAspectValue || spriteValue is null || typeValue == ImageType.Sliced) return r;
        var aspect = spriteValue.rect.width / spriteValue.rect.height;
        if (!(aspect > 0f) || !(r.width > 0f) || !(r.height > 0f)) return r;
        var w = r.width;
        var h = w / aspect;
        if (h > r.height) { h = r.height; w = h * aspect; }
        var centre = r.center;
        return new Rect(centre.X - w * 0.5f, centre.Y - h * 0.5f, w, h);
    }

    /// <summary>For a linear fill: the visible part of the drawing rect and the matching texture coordinates.</summary>
    public bool GetFilledRect(out Rect rect, out Rect uv)
    {
        rect = GetDrawingRect();
        uv = spriteValue?.uvRect ?? new Rect(0f, 0f, 1f, 1f);
        if (typeValue != ImageType.Filled || fillMethodValue == FillMethod.Radial360) return false;
        var f = fillAmountValue;
        var fromFar = (fillOriginValue & 1) == 1;
        if (fillMethodValue == FillMethod.Horizontal)
        {
            rect = Cut(rect, f, fromFar, horizontal: true);
            uv = Cut(uv, f, fromFar, horizontal: true);
        }
        else
        {
            rect = Cut(rect, f, fromFar, horizontal: false);
            uv = Cut(uv, f, fromFar, horizontal: false);
        }
        return true;
    }

    static Rect Cut(Rect r, float f, bool fromFar, bool horizontal)
    {
        if (horizontal)
        {
            var w = r.width * f;
            return fromFar ? new Rect(r.xMax - w, r.y, w, r.height) : new Rect(r.x, r.y, w, r.height);
        }
        var h = r.height * f;
        return fromFar ? new Rect(r.x, r.yMax - h, r.width, h) : new Rect(r.x, r.y, r.width, h);
    }

    /// <summary>
    /// For the radial fill: the visible polygon in local space as a fan (points[0] is the centre, then the
    /// outline in sweep order). Returns the number of points written (at most 7; 0 for an empty fill).
    /// </summary>
    public int GetRadialFillPolygon(Span<Vector2> points)
    {
        if (points.Length < 7 || fillAmountValue <= 0f) return 0;
        var r = GetDrawingRect();
        var c = r.center;
        var hw = r.width * 0.5f;
        var hh = r.height * 0.5f;
        var start = (((fillOriginValue % 4) + 4) % 4) switch { 0 => -90f, 1 => 0f, 2 => 90f, _ => 180f };
        var sweep = fillAmountValue * 360f;
        var sign = fillClockwiseValue ? -1f : 1f;

        var n = 0;
        points[n++] = c;
        points[n++] = c + EdgePoint(start, hw, hh);

        // Corners strictly inside the sweep, in sweep order.
        Span<float> along = stackalloc float[4];
        Span<Vector2> corner = stackalloc Vector2[4];
        var count = 0;
        for (var k = 0; k < 4; k++)
        {
            var offset = new Vector2(k is 0 or 3 ? hw : -hw, k < 2 ? hh : -hh);
            var angle = MathF.Atan2(offset.Y, offset.X) * (180f / MathF.PI);
            var rel = Mathx.Repeat((angle - start) * sign, 360f);
            if (rel <= 0f || rel >= sweep) continue;
            var j = count++;
            while (j > 0 && along[j - 1] > rel) { along[j] = along[j - 1]; corner[j] = corner[j - 1]; j--; }
            along[j] = rel;
            corner[j] = offset;
        }
        for (var k = 0; k < count; k++) points[n++] = c + corner[k];
        points[n++] = c + EdgePoint(start + sign * sweep, hw, hh);
        return n;
    }

    // Where a ray from the centre at this angle (degrees, counter-clockwise from +x) leaves the rectangle.
    static Vector2 EdgePoint(float degrees, float hw, float hh)
    {
        var a = degrees * (MathF.PI / 180f);
        var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
        var tx = MathF.Abs(d.X) > 1e-6f ? hw / MathF.Abs(d.X) : float.PositiveInfinity;
        var ty = MathF.Abs(d.Y) > 1e-6f ? hh / MathF.Abs(d.Y) : float.PositiveInfinity;
        return d * MathF.Min(tx, ty);
    }

    /// <summary>Sizes the rect to the sprite's pixel size (nothing without a sprite).</summary>
    public void SetNativeSize()
    {
        if (spriteValue is null) return;
        var rt = rectTransform;
        rt.SetSizeWithCurrentAnchors(RectAxis.Horizontal, spriteValue.rect.width);
        rt.SetSizeWithCurrentAnchors(RectAxis.Vertical, spriteValue.rect.height);
    }
}
