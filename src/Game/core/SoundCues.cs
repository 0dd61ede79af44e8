// SoundCues: where game code says "this made a sound" without knowing how it sounds. Contract: Play hands
// the cue to the player the current world's scene has registered (the scene's sound component); without
// one (a test world, a scene without sound) a cue is dropped silently.
// Key decision: the registration hangs off the world, not a static, so worlds stepped side by side in tests
// never hear each other.
using Engine;

namespace Quillmere.Core;

public static class SoundCues
{
    public static void Play(SoundCue cue) => World.Current?.FindSystem<SoundCueSystem>()?.player?.Invoke(cue);

    /// <summary>Makes <paramref name="player"/> the world's cue player; Unregister with the same one undoes it.</summary>
    public static void Register(World world, Action<SoundCue> player) => world.GetSystem<SoundCueSystem>().player = player;

    public static void Unregister(World world, Action<SoundCue> player)
    {
        var system = world.FindSystem<SoundCueSystem>();
        if (system is not null && system.player == player) system.player = null;
    }
}

public sealed class SoundCueSystem : WorldSystem
{
    public Action<SoundCue>? player;
}
