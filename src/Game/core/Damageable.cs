// Damageable: the hit receiver on a character's collider object; forwards every record unchanged to the
// character's Health. Hit logic reads RootObject's tag and compares it with the attacker.
using Engine;

namespace Quillmere.Core;

public sealed class Damageable : Behaviour
{
    public GameObject? rootObject;
    public Health? health;

    public GameObject? RootObject => rootObject;
    public float CurrentHealth => health?.CurrentHealth ?? 0f;

    public void InflictDamage(BulletDamage damage) => health?.InflictDamage(damage);

    public void InflictDamage(MeleeDamage damage) => health?.InflictDamage(damage);

    public void InflictDamage(BulletDamage damage, DamageRecordBox<BulletDamage>? box) => health?.InflictDamage(damage, box);

    public void InflictDamage(MeleeDamage damage, DamageRecordBox<MeleeDamage>? box) => health?.InflictDamage(damage, box);
}
