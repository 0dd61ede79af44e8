// Helpers: the SDK's range mappings and small numeric tools.
// Contract: the range mappings are plain linear maps in single precision, evaluated in a fixed order of
// operations so that tuned curves (body size, perks, sliders) give the same numbers everywhere. Ranges may
// run downwards; only ToAnotherSystemValueClamp clamps.
// Key decision: no guard against a source range of zero width. The division follows IEEE rules (an infinity,
// or NaN for 0/0), which the clamped map turns into a bound or passes through; callers own their ranges.
using System.Collections;
using System.Numerics;
using Engine;
using Engine.Mathematics;
using Engine.Rendering;

namespace Quillmere.Tools;

public static class Helpers
{
    /// <summary>Maps value from [originalStart, originalEnd] onto [newStart, newEnd], extrapolating outside.</summary>
    public static float ConvertRange(float value, float originalStart, float originalEnd, float newStart, float newEnd)
    {
        float scale = (newEnd - newStart) / (originalEnd - originalStart);
        return (value - originalStart) * scale + newStart;
    }

    /// <summary>The same linear map through a percentage (its rounding is part of tuned data), unclamped.</summary>
    public static float ToAnotherSystemValue(float currFrom, float minFrom, float maxFrom, float minTo, float maxTo)
    {
        float p = (currFrom - minFrom) * 100f;
        p /= maxFrom - minFrom;
        p *= maxTo - minTo;
        p /= 100f;
        return p + minTo;
    }

    /// <summary>ToAnotherSystemValue clamped to [minTo, maxTo] (assumes minTo ≤ maxTo); NaN passes through.</summary>
    public static float ToAnotherSystemValueClamp(float currFrom, float minFrom, float maxFrom, float minTo, float maxTo)
    {
        float r = ToAnotherSystemValue(currFrom, minFrom, maxFrom, minTo, maxTo);
        if (r < minTo) return minTo;
        if (r > maxTo) return maxTo;
        return r;
    }

    /// <summary>Squared distance in the x–y plane (no square root).</summary>
    public static float DistanceXY(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X, dy = a.Y - b.Y;
        return dx * dx + dy * dy;
    }

    /// <summary>Squared distance in the x–z plane (no square root).</summary>
    public static float DistanceXZ(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X, dz = a.Z - b.Z;
        return dx * dx + dz * dz;
    }

    /// <summary>
    /// The word form for a count in the three-form rule of Slavic languages: form1 for 1, 21, 101...;
    /// form2 for 2–4, 22–24...; form3 for 0, 5–20, 25–30, 111...
    /// </summary>
    public static string PluralForm(int n, string form1, string form2, string form3)
    {
        // |n % 100| rather than |n| % 100: the same value, and int.MinValue has no absolute value.
        int m = Math.Abs(n % 100);
        if (m >= 11 && m <= 19) return form3;
        int d = m % 10;
        if (d >= 2 && d <= 4) return form2;
        return d == 1 ? form1 : form3;
    }

    /// <summary>Draws the outline of r in the plane z = 0 for one frame: bottom, top, right, left.</summary>
    public static void DrawRectangle(Rect r, Color c)
    {
        Debug.DrawLine(new Vector3(r.xMin, r.yMin, 0f), new Vector3(r.xMax, r.yMin, 0f), c);
        Debug.DrawLine(new Vector3(r.xMin, r.yMax, 0f), new Vector3(r.xMax, r.yMax, 0f), c);
        Debug.DrawLine(new Vector3(r.xMax, r.yMin, 0f), new Vector3(r.xMax, r.yMax, 0f), c);
        Debug.DrawLine(new Vector3(r.xMin, r.yMin, 0f), new Vector3(r.xMin, r.yMax, 0f), c);
    }

    /// <summary>A routine (start it with StartRoutine) that runs action once at the end of the current frame.</summary>
    public static IEnumerator ActionAfterEndFrame(Action action)
    {
        yield return Wait.EndOfFrame;
        action?.Invoke();
    }

    /// <summary>A routine (start it with StartRoutine) that runs action once after delay seconds of scaled time.</summary>
    public static IEnumerator ActionAfterDelay(float delay, Action action)
    {
        yield return Wait.Seconds(delay);
        action?.Invoke();
    }

    /// <summary>aMax when aValue is above it, else aMin when below that, else aValue (the upper bound wins).</summary>
    public static T Clamp<T>(T aValue, T aMin, T aMax) where T : IComparable<T>
    {
        var comparer = Comparer<T>.Default;
        if (comparer.Compare(aValue, aMax) > 0) return aMax;
        if (comparer.Compare(aValue, aMin) < 0) return aMin;
        return aValue;
    }
}
