// AudioVoice: one sound the world is playing: a clip started by a source, until it ends or is stopped.
// The host mirrors voices by id: it starts one when it appears among the frame's started voices, stops it
// when it appears among the stopped ones, and sets its loudness each frame from EffectiveVolume.
// A voice object is reused for a later sound once the frame that listed it as stopped is over, under a new
// id: hold the id, not the object, to know a sound across frames.
namespace Engine.Audio;

public sealed class AudioVoice
{
    internal AudioVoice(long id, AudioClip clip, float volume, bool loop, AudioSource source) =>
        Begin(id, clip, volume, loop, source);

    [System.Diagnostics.CodeAnalysis.MemberNotNull(nameof(clip), nameof(source))]
    internal void Begin(long newId, AudioClip newClip, float newVolume, bool looping, AudioSource owner)
    {
        id = newId;
        clip = newClip;
        volume = newVolume;
        loop = looping;
        source = owner;
        elapsed = 0f;
        isPlaying = true;
    }

    public long id { get; private set; }
    public AudioClip clip { get; private set; }
    public bool loop { get; private set; }
    public AudioSource source { get; private set; }

    /// <summary>The voice's own volume 0..1 (a source's volume follows into its voices).</summary>
    public float volume { get; internal set; }

    /// <summary>Seconds of real time since it started (sound is not slowed by the time scale).</summary>
    public float elapsed { get; internal set; }

    public bool isPlaying { get; internal set; }
}
