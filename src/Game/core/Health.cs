// Health: a character's hit points. Contract: hits subtract without a clamp and raise OnDamage with a copy
// of the record; the value is read again after the listeners (one may have changed it) and at or below 0
// the character dies, once: a dead or immortal health refuses every hit and heal silently. Heals clamp to
// 0..max and always raise OnHeal, even without change. Key decision: OnDie is raised once per life because
// every path to Die() is refused after the first death.
using Engine;

namespace Quillmere.Core;

public sealed class Health : Behaviour
{
    public bool immortal;
    public float maxHealth = 5f;
    public float currentHealth;
    public bool isDie;

    public event EventHandler? OnDie;
    public event EventHandler<IDamage>? OnDamage;
    public event EventHandler? OnHeal;

    public float Normalized => currentHealth / maxHealth;
    public float CurrentHealth => currentHealth;
    public float MaxHealth => maxHealth;

    protected override void OnStart() => currentHealth = maxHealth;

    public void InflictDamage(BulletDamage damage) => Inflict(damage.amount, damage, null);

    public void InflictDamage(MeleeDamage damage) => Inflict(damage.amount, damage, null);

    /// <summary>The same hit, its record boxed for the listeners through the dealer's box (equal hits box once).</summary>
    public void InflictDamage(BulletDamage damage, DamageRecordBox<BulletDamage>? box) => Inflict(damage.amount, damage, box);

    public void InflictDamage(MeleeDamage damage, DamageRecordBox<MeleeDamage>? box) => Inflict(damage.amount, damage, box);

    // Generic so that a refused hit (dead or immortal) boxes nothing; the record is boxed only to be raised,
    // through the dealer's box when it has one (see DamageRecordBox: a handed-out box is never rewritten).
    void Inflict<T>(float amount, T record, DamageRecordBox<T>? box) where T : struct, IDamage, IEquatable<T>
    {
        if (isDie || immortal) return;
        currentHealth -= amount;
        if (OnDamage is { } handlers) handlers(this, box is null ? record : box.For(record));
        if (currentHealth <= 0f) Die();
    }

    public void Heal(int health)
    {
        if (isDie || immortal) return;
        currentHealth = Math.Clamp(currentHealth + health, 0f, maxHealth);
        OnHeal?.Invoke(this, EventArgs.Empty);
    }

    public void Die()
    {
        isDie = true;
        currentHealth = 0f;
        OnDie?.Invoke(this, EventArgs.Empty);
    }
}
