// BulletDamage: a projectile's hit, copied by value. Hit effects read the bullet's position; the weapon
// tells which gun (the hands' or the kiss's) fired it.
using Engine;

namespace Quillmere.Core;

public struct BulletDamage : IDamage, IEquatable<BulletDamage>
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

    // The references by identity, as the record is compared to reuse its box (DamageRecordBox).
    public readonly bool Equals(BulletDamage other) =>
        amount.Equals(other.amount) && ReferenceEquals(bullet, other.bullet) && ReferenceEquals(attacker, other.attacker)
        && ReferenceEquals(bulletWeapon, other.bulletWeapon);

    public override readonly bool Equals(object? obj) => obj is BulletDamage other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(amount, bullet, attacker, bulletWeapon);
}
