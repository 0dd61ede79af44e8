// MeleeDamage: contact damage (a kamikaze's blast, an orbiting weapon, the body's own debug hit), by value.
using Engine;

namespace Quillmere.Core;

public struct MeleeDamage : IDamage, IEquatable<MeleeDamage>
{
    public float amount;
    public GameObject? attacker;

    public MeleeDamage(float amount, GameObject? attacker)
    {
        this.amount = amount;
        this.attacker = attacker;
    }

    public readonly bool Equals(MeleeDamage other) => amount.Equals(other.amount) && ReferenceEquals(attacker, other.attacker);

    public override readonly bool Equals(object? obj) => obj is MeleeDamage other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(amount, attacker);
}
