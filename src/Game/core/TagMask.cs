// TagMask: the kinds of object a hit may strike, as flags. A set S contains a flag F when (S & F) == F,
// so None (0) is in every set: an object with an unknown tag passes every tag filter.
namespace Quillmere.Core;

[Flags]
public enum TagMask
{
    None = 0,
    Damageable = 1,
    Player = 2,
    Enemy = 4,
    Obstacle = 8,
}
