// Tag: the engine tag names the scene and templates use, and their flags. Names compare exactly
// (ordinal, case-sensitive); any other name, and no name, maps to None.
namespace Quillmere.Core;

public static class Tag
{
    public const string Damageable = "Damageable";
    public const string Enemy = "Enemy";
    public const string Player = "Player";
    public const string Obstacle = "Obstacle";

    public static TagMask GetTagMask(string? tag)
    {
        if (tag is null) return TagMask.None;
        if (string.Equals(tag, Damageable, StringComparison.Ordinal)) return TagMask.Damageable;
        if (string.Equals(tag, Enemy, StringComparison.Ordinal)) return TagMask.Enemy;
        if (string.Equals(tag, Player, StringComparison.Ordinal)) return TagMask.Player;
        if (string.Equals(tag, Obstacle, StringComparison.Ordinal)) return TagMask.Obstacle;
        return TagMask.None;
    }

    /// <summary>The membership test every hit filter uses.</summary>
    public static bool Contains(this TagMask set, TagMask flag) => (set & flag) == flag;
}
