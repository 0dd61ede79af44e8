// KamikazeAction: an exploding enemy's contact. Contract: a collider tagged "Damageable" whose Damageable
// (on it or a parent) belongs to another character with a tag in hittableTags takes a MeleeDamage of
// damage on its Health; then the kamikaze deals itself 100, which normally kills it.
using Engine;
using Engine.Physics;

namespace Quillmere.Core;

public sealed class KamikazeAction : Behaviour
{
    public const float SelfDamage = 100f;

    public float damage = 10f;
    public TagMask hittableTags;
    public GameObject? attacker;
    public Health? health;
    // The blast's two records, each boxed once for the listeners while it stays the same.
    [NonSerialized] readonly DamageRecordBox<MeleeDamage> blastRecord = new();
    [NonSerialized] readonly DamageRecordBox<MeleeDamage> selfRecord = new();

    public void Initialize(GameObject attacker, Health? health)
    {
        this.attacker = gameObject;
        this.health = health;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(Tag.Damageable)) return;
        var target = other.GetComponent<Damageable>() ?? other.GetComponentInParent<Damageable>();
        if (target is null) return;
        var root = target.RootObject;
        if (root == attacker) return;
        if (!hittableTags.Contains(Tag.GetTagMask(root?.tag))) return;
        target.health?.InflictDamage(new MeleeDamage(damage, attacker), blastRecord);
        health?.InflictDamage(new MeleeDamage(SelfDamage, attacker), selfRecord);
        SoundCues.Play(SoundCue.KamikazeBlast);
    }
}
