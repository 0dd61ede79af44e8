// BulletDamage: a projectile's hit, copied by value. The bullet and its weapon are plain components until
// the bullets arrive; hit effects read the bullet's position.
using Engine;

namespace Quillmere.Core;

public struct BulletDamage : IDamage
{
    public float amount;
    public Component? bullet;
    public GameObject? attacker;
    public Component? bulletWeapon;

    public BulletDamage(float amount, Component? bullet, GameObject? attacker, Component? bulletWeapon)
    {
        this.amount = amount;
        this.bullet = bullet;
        this.attacker = attacker;
        this.bulletWeapon = bulletWeapon;
    }
}
