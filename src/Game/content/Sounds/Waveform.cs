/*
 * Selects SoundSynth's oscillator formula; an unlisted value sounds as Saw.
 */
namespace Quillmere.Content.Sounds;

public enum Waveform
{
    Sine,
    Triangle,
    Square,
    Saw,
}
