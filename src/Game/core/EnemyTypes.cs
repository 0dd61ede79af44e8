// EnemyTypes: the enemy kinds; the character factory picks the first template of the asked kind.
namespace Quillmere.Core;

public enum EnemyTypes
{
    BurgerSimple = 0,
    BurgerBoss = 1,
}
