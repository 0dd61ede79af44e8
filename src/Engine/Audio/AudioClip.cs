// AudioClip: a sound as mono samples in -1..1 at a sample rate, made by code (the game synthesises its own).
// Contract: a clip is immutable once made; samples that are not finite are written as 0 and the rest are
// clamped to -1..1, so whatever plays a clip never meets NaN or overload.
// Key decision: mono float samples only; the host converts to whatever its device wants.
namespace Engine.Audio;

public sealed class AudioClip
{
    public const int MinSampleRate = 8000;
    public const int MaxSampleRate = 192000;

    readonly float[] samples;

    AudioClip(string name, float[] samples, int frequency)
    {
        this.name = name;
        this.samples = samples;
        this.frequency = frequency;
    }

    public string name { get; }

    /// <summary>Samples per second.</summary>
    public int frequency { get; }

    public int samplesCount => samples.Length;

    public float length => (float)samples.Length / frequency;

    /// <summary>The clip's samples without a copy (the host uploads these).</summary>
    public ReadOnlySpan<float> Samples => samples;

    /// <summary>Makes a clip from a copy of the samples; an empty clip or an out-of-range rate is refused.</summary>
    public static AudioClip Create(string name, ReadOnlySpan<float> samples, int frequency)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (samples.Length == 0) throw new ArgumentException($"Audio clip '{name}' has no samples.", nameof(samples));
        if (frequency < MinSampleRate || frequency > MaxSampleRate)
            throw new ArgumentOutOfRangeException(nameof(frequency), frequency, $"Audio clip '{name}': sample rate must be {MinSampleRate}..{MaxSampleRate}.");
        var copy = new float[samples.Length];
        for (var i = 0; i < copy.Length; i++)
        {
            var s = samples[i];
            copy[i] = float.IsFinite(s) ? Math.Clamp(s, -1f, 1f) : 0f;
        }
        return new AudioClip(name, copy, frequency);
    }

    public override string ToString() => $"{name} ({length:0.###} s)";
}
