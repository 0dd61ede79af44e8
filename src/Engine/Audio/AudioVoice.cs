// AudioVoice: one sound the world is playing: a clip started by a source, until it ends or is stopped.
// The host mirrors voices by id: it starts one when it appears among the frame's started voices, stops it
// when it appears among the stopped ones, and sets its loudness each frame from EffectiveVolume.
namespace Engine.Audio;

public sealed class AudioVoice
{
    internal AudioVoice(long id, AudioClip clip, float volume, bool loop, AudioSource source)
    {
        this.id = id;
        this.clip = clip;
        this.volume = volume;
        this.loop = loop;
        this.source = source;
    }

    public long id { get; }
    public AudioClip clip { get; }
    public bool loop { get; }
    public AudioSource source { get; }

    /// <summary>The voice's own volume 0..1 (a source's volume follows into its voices).</summary>
    public float volume { get; internal set; }

    /// <summary>Seconds of real time since it started (sound is not slowed by the time scale).</summary>
    public float elapsed { get; internal set; }

    public bool isPlaying { get; internal set; } = true;
}
