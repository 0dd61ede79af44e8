// SoundSynth: a small synthesiser that writes the game's sounds into a buffer of mono samples: oscillators
// (sine, triangle, square, saw) with a pitch glide and vibrato, filtered noise, envelopes per note, a
// one-pole low-pass over the whole buffer, then normalising to a chosen peak.
// Contract: the output is deterministic (noise from a seeded generator), finite and within -1..1; every
// note is enveloped to silence at both ends, so a buffer whose notes all end inside it loops without a click.
// Key decision: phase is accumulated per sample (not computed from time), so a pitch glide stays smooth.
namespace Quillmere.Content.Sounds;

public sealed class SoundSynth
{
    public const int SampleRate = 22050;

    readonly float[] buffer;

    public SoundSynth(float seconds)
    {
        if (!float.IsFinite(seconds) || seconds <= 0f) throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A sound needs a positive length.");
        buffer = new float[Math.Max(1, (int)MathF.Round(seconds * SampleRate))];
    }

    public int Length => buffer.Length;

    public static float MidiToHz(float note) => 440f * MathF.Pow(2f, (note - 69f) / 12f);

    /// <summary>Adds a note from <paramref name="start"/> for <paramref name="duration"/> seconds, gliding in pitch.</summary>
    public SoundSynth Tone(Waveform wave, float start, float duration, float fromHz, float toHz, Envelope envelope, float gain,
        float vibratoHz = 0f, float vibratoDepth = 0f)
    {
        var (first, count) = Span(start, duration);
        var phase = 0.0;
        for (var i = 0; i < count; i++)
        {
            var t = (float)i / SampleRate;
            var k = t / duration;
            // An exponential glide sounds even across octaves.
            var hz = fromHz * MathF.Pow(toHz / fromHz, k);
            if (vibratoHz > 0f) hz *= 1f + vibratoDepth * MathF.Sin(2f * MathF.PI * vibratoHz * t);
            phase += hz / SampleRate;
            phase -= Math.Floor(phase);
            buffer[first + i] += Oscillator(wave, (float)phase) * envelope.At(t, duration) * gain;
        }
        return this;
    }

    /// <summary>Adds white noise through a low-pass whose cutoff moves from one frequency to another.</summary>
    public SoundSynth Noise(float start, float duration, Envelope envelope, float gain, float fromCutoffHz, float toCutoffHz, uint seed)
    {
        var (first, count) = Span(start, duration);
        var state = seed == 0 ? 0x9E3779B9u : seed;
        var low = 0f;
        for (var i = 0; i < count; i++)
        {
            var t = (float)i / SampleRate;
            state ^= state << 13; state ^= state >> 17; state ^= state << 5;
            var white = state / (float)uint.MaxValue * 2f - 1f;
            var cutoff = fromCutoffHz + (toCutoffHz - fromCutoffHz) * (t / duration);
            low += LowPassAlpha(cutoff) * (white - low);
            buffer[first + i] += low * envelope.At(t, duration) * gain;
        }
        return this;
    }

    /// <summary>Softens the whole buffer with a one-pole low-pass.</summary>
    public SoundSynth LowPass(float cutoffHz)
    {
        var alpha = LowPassAlpha(cutoffHz);
        var y = 0f;
        for (var i = 0; i < buffer.Length; i++)
        {
            y += alpha * (buffer[i] - y);
            buffer[i] = y;
        }
        return this;
    }

    /// <summary>The samples scaled so the loudest is <paramref name="peak"/> (a silent buffer stays silent).</summary>
    public float[] Finish(float peak)
    {
        var max = 0f;
        foreach (var s in buffer) max = MathF.Max(max, MathF.Abs(s));
        var result = new float[buffer.Length];
        var scale = max > 1e-6f ? Math.Clamp(peak, 0f, 1f) / max : 0f;
        for (var i = 0; i < buffer.Length; i++) result[i] = buffer[i] * scale;
        return result;
    }

    static float LowPassAlpha(float cutoffHz) =>
        1f - MathF.Exp(-2f * MathF.PI * Math.Clamp(cutoffHz, 10f, SampleRate * 0.45f) / SampleRate);

    static float Oscillator(Waveform wave, float phase) => wave switch
    {
        Waveform.Sine => MathF.Sin(2f * MathF.PI * phase),
        Waveform.Triangle => 1f - 4f * MathF.Abs(phase - 0.5f),
        Waveform.Square => phase < 0.5f ? 0.7f : -0.7f,
        _ => (2f * phase - 1f) * 0.8f,
    };

    (int first, int count) Span(float start, float duration)
    {
        var first = Math.Clamp((int)MathF.Round(start * SampleRate), 0, buffer.Length);
        var count = Math.Clamp((int)MathF.Round(duration * SampleRate), 0, buffer.Length - first);
        return (first, count);
    }
}
