// PlayerWeaponTemplates: the three templates the player's weapons hand out: bullet, kiss and orbiting weapon.
using Engine;
using Quillmere.Core;

namespace Quillmere.Content;

public sealed record PlayerWeaponTemplates(GameObject Bullet, GameObject Kiss, OrbitWeapon OrbitWeapon)
{
    public static PlayerWeaponTemplates Build() =>
        new(CombatTemplates.Bullet(), CombatTemplates.Kiss(), CombatTemplates.OrbitWeapon());
}
