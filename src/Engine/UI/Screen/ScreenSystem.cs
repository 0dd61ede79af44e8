// ScreenSystem: the size, density and safe area of one world's screen, in pixels (origin bottom-left, y up).
// Contract: the host sets them (through WorldHost); canvases and the Screen facade read them. Each world has its own,
// so worlds stepped side by side never see each other's window. Degenerate sizes are refused with a log line.
// Key decision: the safe area follows the screen until someone sets it explicitly; after that it is kept and
// clamped into the screen when the size changes.
using Engine.Mathematics;

namespace Engine.UI;

public sealed class ScreenSystem : WorldSystem
{
    int widthValue = 1080;
    int heightValue = 1920;
    float dpiValue = 160f;
    Rect safeAreaValue = new(0f, 0f, 1080f, 1920f);
    bool safeAreaSet;

    public int width => widthValue;
    public int height => heightValue;
    public float dpi => dpiValue;
    public Rect safeArea => safeAreaValue;
    public ScreenOrientation orientation => heightValue >= widthValue ? ScreenOrientation.Portrait : ScreenOrientation.LandscapeLeft;

    /// <summary>Grows on every change, so canvases can skip unchanged screens.</summary>
    public int version { get; private set; } = 1;

    internal void SetSize(int newWidth, int newHeight)
    {
        if (newWidth <= 0 || newHeight <= 0)
        {
            Log.Error($"Screen size {newWidth} x {newHeight} refused: both must be positive; kept {widthValue} x {heightValue}.");
            return;
        }
        if (newWidth == widthValue && newHeight == heightValue) return;
        widthValue = newWidth;
        heightValue = newHeight;
        safeAreaValue = safeAreaSet ? ClampIntoScreen(safeAreaValue) : FullScreen;
        version++;
    }

    /// <summary>Sets the safe area in pixels; it is clamped into the screen, and an empty result means the whole screen.</summary>
    internal void SetSafeArea(Rect area)
    {
        if (!float.IsFinite(area.x) || !float.IsFinite(area.y) || !float.IsFinite(area.width) || !float.IsFinite(area.height))
        {
            Log.Error($"Safe area {area} refused: not finite.");
            return;
        }
        safeAreaSet = true;
        safeAreaValue = ClampIntoScreen(area);
        version++;
    }

    /// <summary>Forgets an explicit safe area: it follows the whole screen again.</summary>
    internal void ResetSafeArea()
    {
        safeAreaSet = false;
        safeAreaValue = FullScreen;
        version++;
    }

    internal void SetDpi(float value)
    {
        if (!(value > 0f) || !float.IsFinite(value)) { Log.Error($"Screen dpi {value} refused: must be positive."); return; }
        dpiValue = value;
        version++;
    }

    Rect FullScreen => new(0f, 0f, widthValue, heightValue);

    Rect ClampIntoScreen(Rect area)
    {
        var xMin = Math.Clamp(MathF.Min(area.x, area.xMax), 0f, widthValue);
        var xMax = Math.Clamp(MathF.Max(area.x, area.xMax), 0f, widthValue);
        var yMin = Math.Clamp(MathF.Min(area.y, area.yMax), 0f, heightValue);
        var yMax = Math.Clamp(MathF.Max(area.y, area.yMax), 0f, heightValue);
        if (xMax <= xMin || yMax <= yMin)
        {
            Log.Warning($"Safe area {area} lies outside the {widthValue} x {heightValue} screen; the whole screen is used.");
            return FullScreen;
        }
        return Rect.MinMaxRect(xMin, yMin, xMax, yMax);
    }
}
