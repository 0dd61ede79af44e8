// AudioListener: the game's door to the current world's audio switch and master volume.
namespace Engine.Audio;

public static class AudioListener
{
    static AudioSystem System => World.RequireCurrent("AudioListener").GetSystem<AudioSystem>();

    /// <summary>While true no sound of the world is heard (the settings' sound switch).</summary>
    public static bool mute
    {
        get => System.muted;
        set => System.muted = value;
    }

    public static float volume
    {
        get => System.volume;
        set => System.volume = value;
    }
}
