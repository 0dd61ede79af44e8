// AudioSystem: the world's sounds. Sources start and stop voices here; the host reads the voices started and
// stopped since the last frame began and plays them; a headless run plays nothing and only counts.
// Contract: the frame's lists start afresh with each frame's clock (the first touch of the system in a new
// frame clears them, so a click handled in the Input stage still counts for its own frame); after World.Step
// they hold exactly that frame's sounds. One-shot voices end when their clip's length of real time has
// passed. While muted a one-shot is not started at all (nothing to hear, nothing counted) and a loop keeps
// its place silently, so the music comes back where it would be when the sound is switched on again.
// Every started sound adds one to the run figure "soundsPlayed".
// Voices are reused: the ones listed as stopped go back to a free list when the next frame's lists start, so
// the host has read them by then, and a steady game starts its sounds without allocating. An ended voice
// also leaves its source's list at once, so no source ever holds a voice that may be reused.
// Key decision: the system keeps only what to play, never samples or mixing, so it is the same in a test,
// a headless run and the window.
namespace Engine.Audio;

public sealed class AudioSystem : WorldSystem
{
    public const string SoundsPlayedStat = "soundsPlayed";

    readonly List<AudioVoice> voices = new();
    readonly List<AudioVoice> started = new();
    readonly List<AudioVoice> stopped = new();
    readonly Stack<AudioVoice> free = new();
    long nextId = 1;
    int listsFrame = -1;
    float masterVolume = 1f;

    /// <summary>Silences every sound while true.</summary>
    public bool muted { get; set; }

    /// <summary>Scales every voice, 0..1 (clamped).</summary>
    public float volume
    {
        get => masterVolume;
        set => masterVolume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>Voices playing now (loops and one-shots not yet over).</summary>
    public IReadOnlyList<AudioVoice> Voices => voices;

    /// <summary>Voices started since this frame began.</summary>
    public IReadOnlyList<AudioVoice> StartedThisFrame => started;

    /// <summary>Voices stopped (by a source) or finished since this frame began.</summary>
    public IReadOnlyList<AudioVoice> StoppedThisFrame => stopped;

    /// <summary>Sounds started in this world so far.</summary>
    public long PlayedCount { get; private set; }

    /// <summary>How loud the host plays a voice now: 0 while muted.</summary>
    public float EffectiveVolume(AudioVoice voice) => muted ? 0f : voice.volume * masterVolume;

    internal AudioVoice? StartVoice(AudioClip clip, float voiceVolume, bool loop, AudioSource source)
    {
        BeginFrameLists();
        if (muted && !loop) return null;
        AudioVoice voice;
        if (free.Count > 0)
        {
            voice = free.Pop();
            voice.Begin(nextId++, clip, voiceVolume, loop, source);
        }
        else voice = new AudioVoice(nextId++, clip, voiceVolume, loop, source);
        voices.Add(voice);
        started.Add(voice);
        PlayedCount++;
        World.Stats.Add(SoundsPlayedStat, 1);
        return voice;
    }

    internal void StopVoice(AudioVoice voice)
    {
        if (!voice.isPlaying) return;
        BeginFrameLists();
        voice.isPlaying = false;
        voices.Remove(voice);
        stopped.Add(voice);
    }

    void BeginFrameLists()
    {
        if (listsFrame == World.time.frameCount) return;
        listsFrame = World.time.frameCount;
        started.Clear();
        foreach (var v in stopped) free.Push(v);
        stopped.Clear();
    }

    protected internal override void OnInput()
    {
        BeginFrameLists();
        var dt = World.time.unscaledDeltaTime;
        for (var i = voices.Count - 1; i >= 0; i--)
        {
            var v = voices[i];
            v.elapsed += dt;
            if (v.loop || v.elapsed < v.clip.length) continue;
            v.isPlaying = false;
            voices.RemoveAt(i);
            stopped.Add(v);
            v.source.Forget(v);
        }
    }
}
