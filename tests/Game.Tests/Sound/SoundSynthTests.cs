/*
 * Checks the generated sounds sample by sample, with no world and no playback. AssertClean holds
 * the rules shared by effects and music: finite samples, a peak within limits and near silence at
 * both ends. The other tests drive SoundSynth directly, adding a tone or noise to a buffer of
 * fixed length and reading the samples that Finish returns.
 */
using Engine.Audio;
using Quillmere.Content.Sounds;
using Quillmere.Core;

namespace Game.Tests.Sound;

public class SoundSynthTests
{
    /// <summary>
    /// Built from the enum, so a newly added cue is tested without a change here.
    /// </summary>
    public static TheoryData<SoundCue> Cues => new(Enum.GetValues<SoundCue>());

    static void AssertClean(AudioClip clip, float maxPeak)
    {
        var s = clip.Samples;
        var peak = 0f;
        foreach (var x in s)
        {
            Assert.True(float.IsFinite(x), $"{clip.name}: a sample is not finite");
            peak = MathF.Max(peak, MathF.Abs(x));
        }
        // The lower bound catches a clip that is almost silent, and the small margin on top allows
        // for rounding.
        Assert.InRange(peak, 0.3f, maxPeak + 1e-4f);
        // Starting and ending in silence is what keeps a sound from clicking.
        Assert.True(MathF.Abs(s[0]) < 0.02f && MathF.Abs(s[^1]) < 0.02f, $"{clip.name}: starts at {s[0]}, ends at {s[^1]}");
    }

    [Theory]
    [MemberData(nameof(Cues))]
    public void Every_effect_is_short_clean_and_at_its_level(SoundCue cue)
    {
        var clip = GameSoundBank.Effect(cue);
        Assert.Equal(SoundSynth.SampleRate, clip.frequency);
        Assert.InRange(clip.length, 0.03f, 1.5f);
        AssertClean(clip, GameSoundBank.EffectPeak);
    }

    [Fact]
    public void The_music_is_whole_bars_quieter_than_the_effects_and_loops_without_a_jump()
    {
        var music = GameSoundBank.Music;
        Assert.Equal(GameSoundBank.MusicSeconds, music.length, 3);
        Assert.InRange(music.length, 8f, 30f);
        AssertClean(music, GameSoundBank.MusicPeak);
        var s = music.Samples;
        var largestStep = 0f;
        for (var i = 1; i < s.Length; i++) largestStep = MathF.Max(largestStep, MathF.Abs(s[i] - s[i - 1]));
        // When the clip loops, the last sample is followed by the first. That jump may be at most
        // a quarter of the largest step inside the music: with a largest step of 0.08, the seam
        // may be 0.02.
        var seam = MathF.Abs(s[0] - s[^1]);
        Assert.True(seam <= largestStep * 0.25f, $"the seam jumps {seam}, the loop's largest step is {largestStep}");
    }

    [Fact]
    public void A_sine_has_its_pitch_and_noise_is_the_same_for_the_same_seed()
    {
        var tone = new SoundSynth(1f).Tone(Waveform.Sine, 0f, 1f, 441f, 441f, Envelope.Pad, 1f).Finish(1f);
        var crossings = 0;
        // Counts upward zero crossings, one per cycle, so 441 Hz over one second gives about 441.
        // The range leaves room for cycles lost at the ends.
        for (var i = 1; i < tone.Length; i++) if (tone[i - 1] < 0f && tone[i] >= 0f) crossings++;
        Assert.InRange(crossings, 438, 442);

        float[] Noise(uint seed) => new SoundSynth(0.1f).Noise(0f, 0.1f, Envelope.Blip, 1f, 4000f, 4000f, seed).Finish(0.8f);
        Assert.Equal(Noise(5), Noise(5));
        Assert.NotEqual(Noise(5), Noise(6));
    }

    [Fact]
    public void Silence_stays_silent_and_a_note_past_the_end_is_cut_at_the_buffer()
    {
        // A silent buffer has a peak of 0, and scaling it to 0.8 by division would give NaN; the
        // result has to stay 0.
        Assert.All(new SoundSynth(0.1f).Finish(0.8f), x => Assert.Equal(0f, x));
        // The note starts at 0.05 s and asks for a full second, but only 0.05 s of the 0.1 s
        // buffer is left. The rest must be dropped without lengthening the result.
        var cut = new SoundSynth(0.1f).Tone(Waveform.Saw, 0.05f, 1f, 200f, 200f, Envelope.Pad, 1f).Finish(0.8f);
        Assert.Equal((int)(0.1f * SoundSynth.SampleRate), cut.Length);
        Assert.All(cut, x => Assert.True(float.IsFinite(x) && MathF.Abs(x) <= 0.8f + 1e-6f));
        Assert.Throws<ArgumentOutOfRangeException>(() => new SoundSynth(0f));
    }
}
