// MeleeDamage: contact damage (a kamikaze's blast, an orbiting weapon, the body's own debug hit), by value.
using Engine;

namespace Quillmere.Core;

public struct MeleeDamage : IDamage
{
    public float amount;
    public GameObject? attacker;

    public MeleeDamage(float amount, GameObject? attacker)
    {
        this.amount = amount;
        this.attacker = attacker;
    }
}
