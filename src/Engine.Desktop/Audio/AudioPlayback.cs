// AudioPlayback: plays a world's sounds through raylib's audio device. After each frame, Sync starts the
// voices the world started, stops the ones it stopped, and sets every playing voice's loudness (0 while the
// world is muted). One-shots play from a small pool of sound aliases per clip, so rapid repeats overlap;
// loops stream the clip's samples round and round through an audio stream, so the music never gaps.
// Contract: without an audio device (a server, a container, Xvfb) Open logs one line and returns a
// playback that does nothing; the game runs on silently. Dispose releases everything and closes the device.
// Key decision: clips are uploaded on first play and kept until the playback ends (the game has ten).
using Engine.Audio;
using Raylib_cs;

namespace Engine.Desktop.Audio;

public sealed unsafe class AudioPlayback : IDisposable
{
    /// <summary>Frames in each half of a loop's stream buffer (about 0.19 s at 22 kHz).</summary>
    public const int StreamFrames = 4096;

    /// <summary>How many copies of one clip may sound at once.</summary>
    public const int VoicesPerClip = 4;

    readonly Dictionary<AudioClip, ClipSounds> sounds = new();
    readonly Dictionary<long, (ClipSounds clip, int slot)> oneShots = new();
    readonly Dictionary<long, LoopStream> loops = new();
    readonly float[] chunk = new float[StreamFrames];
    bool open;

    AudioPlayback(bool open) => this.open = open;

    public bool IsOpen => open;

    /// <summary>Opens the default audio device, or returns a silent playback with one log line when there is none.</summary>
    public static AudioPlayback Open()
    {
        // raylib reports a failed device at length; our one line says what matters.
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        AlsaQuiet.During(Raylib.InitAudioDevice);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!Raylib.IsAudioDeviceReady())
        {
            Log.Warning("No audio device: the game runs without sound.");
            return new AudioPlayback(false);
        }
        Raylib.SetAudioStreamBufferSizeDefault(StreamFrames);
        Log.Info("Audio device open.");
        return new AudioPlayback(true);
    }

    /// <summary>Mirrors the world's frame of sound: call once after each World.Step.</summary>
    public void Sync(World world)
    {
        if (!open) return;
        var audio = world.FindSystem<AudioSystem>();
        if (audio is null) return;
        foreach (var voice in audio.StoppedThisFrame) Stop(voice);
        foreach (var voice in audio.StartedThisFrame)
            if (voice.isPlaying) Start(voice, audio.EffectiveVolume(voice));
        foreach (var voice in audio.Voices)
        {
            var volume = audio.EffectiveVolume(voice);
            if (loops.TryGetValue(voice.id, out var loop))
            {
                Raylib.SetAudioStreamVolume(loop.stream, volume);
                loop.Feed(chunk);
            }
            else if (oneShots.TryGetValue(voice.id, out var shot) && shot.clip.owners[shot.slot] == voice.id)
                Raylib.SetSoundVolume(shot.clip.slots[shot.slot], volume);
        }
    }

    void Start(AudioVoice voice, float volume)
    {
        if (voice.loop)
        {
            var loop = new LoopStream(voice.clip);
            loop.Feed(chunk);
            Raylib.SetAudioStreamVolume(loop.stream, volume);
            Raylib.PlayAudioStream(loop.stream);
            loops[voice.id] = loop;
            return;
        }
        if (!sounds.TryGetValue(voice.clip, out var clip)) sounds[voice.clip] = clip = new ClipSounds(voice.clip);
        var slot = clip.next;
        clip.next = (slot + 1) % clip.slots.Length;
        clip.owners[slot] = voice.id;
        Raylib.SetSoundVolume(clip.slots[slot], volume);
        Raylib.PlaySound(clip.slots[slot]);
        oneShots[voice.id] = (clip, slot);
    }

    void Stop(AudioVoice voice)
    {
        if (loops.Remove(voice.id, out var loop)) { loop.Dispose(); return; }
        if (!oneShots.Remove(voice.id, out var shot)) return;
        // A slot taken over by a newer voice keeps playing that one.
        if (shot.clip.owners[shot.slot] == voice.id) Raylib.StopSound(shot.clip.slots[shot.slot]);
    }

    public void Dispose()
    {
        if (!open) return;
        open = false;
        foreach (var loop in loops.Values) loop.Dispose();
        foreach (var clip in sounds.Values) clip.Dispose();
        loops.Clear();
        sounds.Clear();
        oneShots.Clear();
        Raylib.CloseAudioDevice();
    }

    sealed class ClipSounds : IDisposable
    {
        public readonly Sound[] slots = new Sound[VoicesPerClip];
        public readonly long[] owners = new long[VoicesPerClip];
        public int next;

        public ClipSounds(AudioClip clip)
        {
            fixed (float* data = clip.Samples)
            {
                var wave = new Wave
                {
                    SampleCount = (uint)clip.samplesCount,
                    SampleRate = (uint)clip.frequency,
                    SampleSize = 32,
                    Channels = 1,
                    Data = data,
                };
                slots[0] = Raylib.LoadSoundFromWave(wave); // raylib converts and copies the samples
            }
            for (var i = 1; i < slots.Length; i++) slots[i] = Raylib.LoadSoundAlias(slots[0]);
        }

        public void Dispose()
        {
            for (var i = 1; i < slots.Length; i++) Raylib.UnloadSoundAlias(slots[i]);
            Raylib.UnloadSound(slots[0]);
        }
    }

    sealed class LoopStream : IDisposable
    {
        readonly AudioClip clip;
        int position;
        public readonly AudioStream stream;

        public LoopStream(AudioClip clip)
        {
            this.clip = clip;
            stream = Raylib.LoadAudioStream((uint)clip.frequency, 32, 1);
        }

        /// <summary>Refills whichever halves of the stream's buffer have been played.</summary>
        public void Feed(float[] chunk)
        {
            var samples = clip.Samples;
            // At most both halves per call, whatever the device reports.
            for (var fill = 0; fill < 2 && Raylib.IsAudioStreamProcessed(stream); fill++)
            {
                for (var i = 0; i < chunk.Length; i++)
                {
                    chunk[i] = samples[position];
                    if (++position >= samples.Length) position = 0;
                }
                fixed (float* data = chunk) Raylib.UpdateAudioStream(stream, data, chunk.Length);
            }
        }

        public void Dispose()
        {
            Raylib.StopAudioStream(stream);
            Raylib.UnloadAudioStream(stream);
        }
    }
}
