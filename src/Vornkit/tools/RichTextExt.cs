// RichTextExt: rolling counters for rich-text labels. A number runs from a start value to an end value over
// a duration of scaled time, shown through a format string, optionally with a scale pulse, then a callback.
// Contract: the shown number is always the floor of the current value as a 32-bit integer. While it rolls,
// the integer goes into the format as plain decimal text (so numeric specifiers in the format have no effect);
// the landed value goes in as a number, so only the final text shows them. Numbers are written the same way
// whatever the machine's locale (the game's language is its own setting, not the system's). The wait for the
// delay always happens, so even with no delay the label changes no earlier than the next frame.
// Key decision: a format the formatter rejects is reported once and replaced by "{0}", so a typo in content
// never throws inside a frame.
using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Mathematics;
using Engine.UI;

namespace Quillmere.Tools;

public static class RichTextExt
{
    const string DefaultFormat = "{0}";

    /// <summary>Starts the count on the label's own object (disabling or destroying the label stops it).</summary>
    public static Routine? RouletteTextFilling(this RichText text, float startValue, float endValue, float duration = 1f,
        float delay = 0f, Action? callback = null, string format = DefaultFormat)
    {
        if (!text.IsAlive())
        {
            Log.Error("RichTextExt.RouletteTextFilling: the label is missing; nothing counts.");
            return null;
        }
        return text.StartRoutine(RouletteTextFillingRoutine(text, startValue, endValue, duration, delay, callback, format));
    }

    /// <summary>As RouletteTextFilling, and the label grows by scaleOffset over the first half and shrinks back
    /// over the second.</summary>
    public static Routine? RouletteTextFillingWithScale(this RichText text, float startValue, float endValue, Vector3 scaleOffset,
        float duration = 1f, float delay = 0f, Action? callback = null, string format = DefaultFormat)
    {
        if (!text.IsAlive())
        {
            Log.Error("RichTextExt.RouletteTextFillingWithScale: the label is missing; nothing counts.");
            return null;
        }
        return text.StartRoutine(RouletteTextFillingWithScaleRoutine(text, startValue, endValue, scaleOffset, duration, delay, callback, format));
    }

    /// <summary>The count as a routine, not started: the caller runs it on a host of its choice.</summary>
    public static IEnumerator RouletteTextFillingRoutine(RichText text, float startValue, float endValue, float duration = 1f,
        float delay = 0f, Action? callback = null, string format = DefaultFormat)
    {
        yield return Wait.Seconds(delay);
        if (!text.IsAlive()) yield break;
        format = CheckedFormat(format);

        text.text = Rolling(format, startValue);
        var elapsed = 0f;
        while (elapsed < duration)
        {
            yield return null;
            if (!text.IsAlive()) yield break;
            text.text = Rolling(format, Value(startValue, endValue, elapsed, duration));
            elapsed += Time.deltaTime;
        }

        text.text = Landed(format, endValue);
        callback?.Invoke();
    }

    /// <summary>The count with the scale pulse as a routine, not started.</summary>
    public static IEnumerator RouletteTextFillingWithScaleRoutine(RichText text, float startValue, float endValue, Vector3 scaleOffset,
        float duration = 1f, float delay = 0f, Action? callback = null, string format = DefaultFormat)
    {
        yield return Wait.Seconds(delay);
        if (!text.IsAlive()) yield break;
        format = CheckedFormat(format);

        var label = text.transform;
        var defaultScale = label.localScale;
        text.text = Rolling(format, startValue);
        var elapsed = 0f;
        var half = duration * 0.5f;
        while (elapsed < duration)
        {
            yield return null;
            if (!text.IsAlive()) yield break;
            var target = defaultScale + scaleOffset;
            label.localScale = elapsed < half
                ? defaultScale + (target - defaultScale) * Mathx.Clamp01(elapsed / half)
                : target + (defaultScale - target) * Mathx.Clamp01((elapsed - half) / half);
            text.text = Rolling(format, Value(startValue, endValue, elapsed, duration));
            elapsed += Time.deltaTime;
        }

        text.text = Landed(format, endValue);
        label.localScale = defaultScale;
        callback?.Invoke();
    }

    static float Value(float start, float end, float elapsed, float duration) =>
        start + (end - start) * Mathx.Clamp01(elapsed / duration);

    static int Floor(float value) => (int)MathF.Floor(value);

    static string Rolling(string format, float value) =>
        string.Format(CultureInfo.InvariantCulture, format, Floor(value).ToString(CultureInfo.InvariantCulture));

    static string Landed(string format, float value) =>
        string.Format(CultureInfo.InvariantCulture, format, Floor(value));

    // Tries the format both ways it will be used: with the rolling text and with the landed number.
    static string CheckedFormat(string? format)
    {
        if (format is null) return DefaultFormat;
        try
        {
            _ = string.Format(CultureInfo.InvariantCulture, format, "0");
            _ = string.Format(CultureInfo.InvariantCulture, format, 0);
            return format;
        }
        catch (FormatException)
        {
            Log.Error($"RichTextExt: the format \"{format}\" cannot show a number; \"{DefaultFormat}\" used.");
            return DefaultFormat;
        }
    }
}
