// Envelope: the loudness of one note over its length: a linear attack to full, an exponential-ish decay to the
// sustain level, then a linear release that reaches exactly 0 at the note's end, so every note starts and
// ends in silence and no note clicks.
namespace Quillmere.Content.Sounds;

public readonly record struct Envelope(float attack, float decay, float sustain, float release)
{
    public static readonly Envelope Pluck = new(0.002f, 0.08f, 0.2f, 0.05f);
    public static readonly Envelope Blip = new(0.002f, 0.03f, 0.5f, 0.03f);
    public static readonly Envelope Pad = new(0.4f, 0.4f, 0.8f, 0.6f);

    /// <summary>The level 0..1 at time t into a note of the given duration.</summary>
    public float At(float t, float duration)
    {
        if (t <= 0f || t >= duration) return 0f;
        var a = MathF.Max(attack, 1e-4f);
        float level;
        if (t < a) level = t / a;
        else
        {
            var d = MathF.Max(decay, 1e-4f);
            var k = MathF.Min((t - a) / d, 1f);
            level = 1f + (sustain - 1f) * (1f - (1f - k) * (1f - k));
        }
        var r = MathF.Min(MathF.Max(release, 1e-4f), duration);
        var untilEnd = duration - t;
        if (untilEnd < r) level *= untilEnd / r;
        return level;
    }
}
