// SoundSetting: the player's sound switch, kept in the settings store under "soundMuted" (1 muted, 0 on), so
// the choice holds across runs. A missing or odd value means sound on.
using Engine.Content;

namespace Quillmere.Core;

public static class SoundSetting
{
    public const string Key = "soundMuted";

    public static bool IsMuted => Prefs.GetInt(Key, 0) == 1;

    public static void Save(bool muted) => Prefs.SetInt(Key, muted ? 1 : 0);
}
