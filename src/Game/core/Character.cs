// Character: the common base of the player and the enemies.
using Engine;

namespace Quillmere.Core;

public abstract class Character : Behaviour
{
    public enum CharacterTypes
    {
        Player = 0,
        AI = 1,
    }
}
