// CanvasScaler: decides how many screen pixels one canvas unit covers.
// Contract: with ScaleWithScreenSize and MatchWidthOrHeight, the scale factor is the logarithmic blend
// 2^lerp(log2(screenW / refW), log2(screenH / refH), match): match 0 keeps the reference width exactly, match 1
// the reference height, and values between blend them so that the canvas neither over- nor under-shoots by
// more than the blend asks. Invalid settings are refused with a log line and the previous value kept.
using System.Numerics;

namespace Engine.UI;

public sealed class CanvasScaler : Behaviour
{
    ScaleMode scaleModeValue = ScaleMode.ScaleWithScreenSize;
    Vector2 referenceResolutionValue = new(1080f, 1920f);
    ScreenMatchMode screenMatchModeValue = ScreenMatchMode.MatchWidthOrHeight;
    float matchValue;
    float constantScaleValue = 1f;

    [NonSerialized] int versionValue = 1;

    /// <summary>Grows on every change of a setting.</summary>
    public int version => versionValue;

    public ScaleMode uiScaleMode
    {
        get => scaleModeValue;
        set { if (scaleModeValue != value) { scaleModeValue = value; versionValue++; } }
    }

    public Vector2 referenceResolution
    {
        get => referenceResolutionValue;
        set
        {
            if (!(value.X > 0f) || !(value.Y > 0f) || !float.IsFinite(value.X) || !float.IsFinite(value.Y))
            {
                Log.Error($"CanvasScaler: reference resolution {value} refused (both sides must be positive).");
                return;
            }
            if (referenceResolutionValue != value) { referenceResolutionValue = value; versionValue++; }
        }
    }

    public ScreenMatchMode screenMatchMode
    {
        get => screenMatchModeValue;
        set { if (screenMatchModeValue != value) { screenMatchModeValue = value; versionValue++; } }
    }

    /// <summary>0 matches the width, 1 the height; clamped to 0..1.</summary>
    public float matchWidthOrHeight
    {
        get => matchValue;
        set
        {
            if (!float.IsFinite(value)) { Log.Error($"CanvasScaler: match {value} refused."); return; }
            var v = Math.Clamp(value, 0f, 1f);
            if (matchValue != v) { matchValue = v; versionValue++; }
        }
    }

    /// <summary>The scale factor used by ConstantPixelSize.</summary>
    public float scaleFactor
    {
        get => constantScaleValue;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value)) { Log.Error($"CanvasScaler: scale factor {value} refused."); return; }
            if (constantScaleValue != value) { constantScaleValue = value; versionValue++; }
        }
    }

    /// <summary>Screen pixels per canvas unit for a screen of this size (1 for a degenerate screen).</summary>
    public float ComputeScaleFactor(Vector2 screenSize)
    {
        if (scaleModeValue == ScaleMode.ConstantPixelSize) return constantScaleValue;
        if (!(screenSize.X > 0f) || !(screenSize.Y > 0f)) return 1f;
        var rx = screenSize.X / referenceResolutionValue.X;
        var ry = screenSize.Y / referenceResolutionValue.Y;
        return screenMatchModeValue switch
        {
            ScreenMatchMode.Expand => MathF.Min(rx, ry),
            ScreenMatchMode.Shrink => MathF.Max(rx, ry),
            _ => MathF.Pow(2f, MathF.Log2(rx) + (MathF.Log2(ry) - MathF.Log2(rx)) * matchValue),
        };
    }
}
