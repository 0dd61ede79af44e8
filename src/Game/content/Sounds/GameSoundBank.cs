// GameSoundBank: the game's sounds, synthesised once per process on first use: one short effect per cue and
// a quiet music loop. Contract: clips are immutable and shared by every world; each effect starts and ends
// in silence; the music loop is a whole number of bars whose notes all end inside it, so it repeats
// seamlessly.
// Key decision: made by code at start-up (well under a second of work) rather than shipped as files, so
// the sounds are tuned here beside the rest of the game's content.
using Engine.Audio;
using Quillmere.Core;

namespace Quillmere.Content.Sounds;

public static class GameSoundBank
{
    public const float MusicBeatsPerMinute = 96f;
    public const int MusicBars = 4;
    public const float EffectPeak = 0.8f;
    public const float MusicPeak = 0.5f;

    static readonly Lazy<AudioClip[]> effects = new(BuildEffects);
    static readonly Lazy<AudioClip> music = new(BuildMusic);

    public static float MusicSeconds => MusicBars * 4 * 60f / MusicBeatsPerMinute;

    public static AudioClip Effect(SoundCue cue) => effects.Value[(int)cue];

    public static AudioClip Music => music.Value;

    static AudioClip[] BuildEffects()
    {
        var cues = Enum.GetValues<SoundCue>();
        var clips = new AudioClip[cues.Length];
        foreach (var cue in cues) clips[(int)cue] = AudioClip.Create(cue.ToString(), Synthesise(cue).Finish(EffectPeak), SoundSynth.SampleRate);
        return clips;
    }

    static SoundSynth Synthesise(SoundCue cue) => cue switch
    {
        // A bright pew: a square that drops an octave fast, with a breath of noise.
        SoundCue.Shot => new SoundSynth(0.09f)
            .Tone(Waveform.Square, 0f, 0.09f, 1320f, 520f, Envelope.Blip, 0.5f)
            .Noise(0f, 0.04f, Envelope.Blip, 0.25f, 6000f, 2000f, 11)
            .LowPass(5000f),
        // A soft thud: low-passed noise over a short low sine.
        SoundCue.Hit => new SoundSynth(0.08f)
            .Noise(0f, 0.07f, Envelope.Pluck, 0.8f, 2500f, 600f, 23)
            .Tone(Waveform.Sine, 0f, 0.08f, 220f, 110f, Envelope.Pluck, 0.6f),
        // A squashy splat: a falling saw with a wobble and a wet noise tail.
        SoundCue.BurgerDeath => new SoundSynth(0.42f)
            .Tone(Waveform.Saw, 0f, 0.35f, 420f, 70f, new Envelope(0.005f, 0.15f, 0.5f, 0.15f), 0.6f, 18f, 0.08f)
            .Noise(0.02f, 0.4f, new Envelope(0.01f, 0.2f, 0.3f, 0.15f), 0.5f, 1800f, 300f, 37)
            .LowPass(3500f),
        // A boom: a long noise burst closing down, under a sinking sub sine.
        SoundCue.KamikazeBlast => new SoundSynth(0.9f)
            .Noise(0f, 0.9f, new Envelope(0.003f, 0.3f, 0.35f, 0.5f), 1f, 4000f, 150f, 41)
            .Tone(Waveform.Sine, 0f, 0.7f, 110f, 38f, new Envelope(0.004f, 0.25f, 0.5f, 0.35f), 0.9f),
        // A "mwah": a sine that rises with a little vibrato, and a tiny smack of noise at the start.
        SoundCue.Kiss => new SoundSynth(0.22f)
            .Noise(0f, 0.025f, Envelope.Blip, 0.35f, 5000f, 3000f, 53)
            .Tone(Waveform.Sine, 0.01f, 0.2f, 560f, 1150f, new Envelope(0.02f, 0.08f, 0.6f, 0.08f), 0.7f, 9f, 0.03f),
        // A gentle rising major arpeggio.
        SoundCue.Heal => Arpeggio(Waveform.Triangle, [72f, 76f, 79f, 84f], 0.07f, 0.18f, 0.5f),
        // A brighter, longer fanfare.
        SoundCue.LevelUp => Arpeggio(Waveform.Square, [67f, 72f, 76f, 79f, 84f], 0.08f, 0.3f, 0.35f).LowPass(4500f),
        // A short tick.
        SoundCue.Button => new SoundSynth(0.05f)
            .Tone(Waveform.Sine, 0f, 0.05f, 1500f, 1100f, new Envelope(0.001f, 0.015f, 0.3f, 0.02f), 0.8f)
            .Noise(0f, 0.012f, Envelope.Blip, 0.2f, 8000f, 8000f, 67),
        // Three falling notes, the last one long and sad.
        SoundCue.GameOver => new SoundSynth(1.3f)
            .Tone(Waveform.Triangle, 0f, 0.28f, SoundSynth.MidiToHz(67f), SoundSynth.MidiToHz(67f), Envelope.Pluck with { sustain = 0.6f }, 0.6f)
            .Tone(Waveform.Triangle, 0.3f, 0.28f, SoundSynth.MidiToHz(63f), SoundSynth.MidiToHz(63f), Envelope.Pluck with { sustain = 0.6f }, 0.6f)
            .Tone(Waveform.Triangle, 0.6f, 0.7f, SoundSynth.MidiToHz(60f), SoundSynth.MidiToHz(58f), new Envelope(0.01f, 0.2f, 0.6f, 0.4f), 0.7f, 5f, 0.01f),
        _ => throw new ArgumentOutOfRangeException(nameof(cue), cue, "A cue without a sound."),
    };

    static SoundSynth Arpeggio(Waveform wave, float[] notes, float step, float lastLength, float gain)
    {
        var synth = new SoundSynth(step * (notes.Length - 1) + lastLength);
        for (var i = 0; i < notes.Length; i++)
        {
            var hz = SoundSynth.MidiToHz(notes[i]);
            var length = i == notes.Length - 1 ? lastLength : step * 1.6f;
            synth.Tone(wave, i * step, length, hz, hz, Envelope.Pluck with { sustain = 0.45f }, gain);
        }
        return synth;
    }

    // Four bars in A minor (Am, F, C, G): a soft pad per bar, a plucked bass on the beats and a faint shaker
    // on the off-beats. Every note ends inside its bar, so the end of the loop meets its start in silence.
    static AudioClip BuildMusic()
    {
        var beat = 60f / MusicBeatsPerMinute;
        var bar = beat * 4f;
        var synth = new SoundSynth(MusicSeconds);
        float[][] chords = [[57f, 60f, 64f], [53f, 57f, 60f], [48f, 52f, 55f], [55f, 59f, 62f]];
        float[] roots = [45f, 41f, 36f, 43f];
        for (var b = 0; b < MusicBars; b++)
        {
            var start = b * bar;
            foreach (var note in chords[b])
            {
                var hz = SoundSynth.MidiToHz(note);
                synth.Tone(Waveform.Sine, start, bar - 0.01f, hz, hz, Envelope.Pad, 0.22f, 4.5f, 0.003f);
            }
            for (var q = 0; q < 4; q++)
            {
                var bass = SoundSynth.MidiToHz(roots[b] + (q == 2 ? 7f : 0f));
                synth.Tone(Waveform.Triangle, start + q * beat, beat * 0.8f, bass, bass, Envelope.Pluck with { sustain = 0.35f }, 0.5f);
                synth.Noise(start + q * beat + beat * 0.5f, 0.05f, Envelope.Blip, 0.06f, 9000f, 7000f, (uint)(b * 4 + q + 101));
            }
        }
        synth.LowPass(3000f);
        return AudioClip.Create("Music", synth.Finish(MusicPeak), SoundSynth.SampleRate);
    }
}
