// AudioSource: plays clips into the world's audio system. Play starts the source's clip (a loop restarts only
// when it is not already playing); PlayOneShot starts another clip alongside whatever plays; Stop ends all
// of the source's voices. Disabling or destroying the source stops them too, so nothing plays for an object
// that is gone. Volume is 0..1 (clamped) and follows into the voices already playing.
// Key decision: the source holds no samples and does no mixing: it only tells the audio system, which a
// host plays and a test reads.
namespace Engine.Audio;

public sealed class AudioSource : Behaviour
{
    public AudioClip? clip;
    public bool loop;
    public bool playOnAwake;
    float volumeValue = 1f;

    [NonSerialized] List<AudioVoice> voices = new();

    public float volume
    {
        get => volumeValue;
        set
        {
            volumeValue = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
            foreach (var v in voices) v.volume = volumeValue;
        }
    }

    /// <summary>True while any voice of this source plays.</summary>
    public bool isPlaying => voices.Count > 0;

    protected internal override void OnEnable()
    {
        if (playOnAwake) Play();
    }

    protected internal override void OnDisable() => Stop();

    /// <summary>Starts the clip; a looping source that already plays carries on rather than restarting.</summary>
    public void Play()
    {
        if (clip is null || !isActiveAndEnabled) return;
        if (loop && voices.Count > 0) return;
        Start(clip, volumeValue, loop);
    }

    /// <summary>Plays a clip once, at this source's volume times the scale, over whatever already plays.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot is null || !isActiveAndEnabled) return;
        var scale = float.IsFinite(volumeScale) ? Math.Clamp(volumeScale, 0f, 1f) : 0f;
        Start(oneShot, volumeValue * scale, false);
    }

    public void Stop()
    {
        if (voices.Count == 0) return;
        var system = OwnerWorld?.FindSystem<AudioSystem>();
        foreach (var v in voices) system?.StopVoice(v);
        voices.Clear();
    }

    void Start(AudioClip played, float voiceVolume, bool looping)
    {
        var world = OwnerWorld;
        if (world is null) return;
        var voice = world.GetSystem<AudioSystem>().StartVoice(played, voiceVolume, looping, this);
        if (voice is not null) voices.Add(voice);
    }

    // The audio system calls this when a voice of this source ends by itself, before the voice can be reused.
    internal void Forget(AudioVoice voice) => voices.Remove(voice);
}
