// BulletDamage: a projectile's hit, copied by value. Hit effects read the bullet's position; the weapon
// tells which gun (the hands' or the kiss's) fired it.
using Engine;

namespace Quillmere.Core;

public struct BulletDamage : IDamage
{
    public float amount;
    public Bullet? bullet;
    public GameObject? attacker;
    public BulletWeapon? bulletWeapon;

    public BulletDamage(float amount, Bullet? bullet, GameObject? attacker, BulletWeapon? bulletWeapon)
    {
        this.amount = amount;
        this.bullet = bullet;
        this.attacker = attacker;
        this.bulletWeapon = bulletWeapon;
    }
}
