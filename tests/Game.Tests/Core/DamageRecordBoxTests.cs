/*
 * Exercises DamageRecordBox, which lets repeated hits pass their record to OnDamage listeners as
 * one IDamage object. One test keeps the received records and checks that later hits leave them
 * unchanged; the other counts allocated bytes to show that equal hits reuse the object and a
 * different hit gets a new one.
 */
using Engine;
using Quillmere.Core;

namespace Game.Tests.Core;

public class DamageRecordBoxTests
{
    /// <summary>
    /// The step runs the component's start, which fills the current health from maxHealth; 1000
    /// points outlast the hits below, at most 1 + 150 + 2 in the allocation test.
    /// </summary>
    static Health Target(World world)
    {
        var health = new GameObject("Character").AddComponent<Health>();
        health.maxHealth = 1000f;
        world.Step(0.02f);
        return health;
    }

    [Fact]
    public void A_kept_record_never_changes_under_later_hits_through_the_same_box()
    {
        var world = new World().MakeCurrent();
        var health = Target(world);
        var kept = new List<IDamage>();
        health.OnDamage += (_, d) => kept.Add(d);
        var box = new DamageRecordBox<BulletDamage>();
        var bullet = new GameObject("Bullet").AddComponent<Bullet>();
        var other = new GameObject("Other").AddComponent<Bullet>();

        health.InflictDamage(new BulletDamage(1f, bullet, null, null), box);
        health.InflictDamage(new BulletDamage(3f, bullet, null, null), box); // stronger after an upgrade
        health.InflictDamage(new BulletDamage(3f, other, null, null), box);
        health.InflictDamage(new BulletDamage(1f, bullet, null, null), box);

        var records = kept.Cast<BulletDamage>().Select(r => (r.amount, r.bullet)).ToArray();
        Assert.Equal([(1f, bullet), (3f, bullet), (3f, other), (1f, bullet)], records);
        // The four hits sum to 1 + 3 + 3 + 1 = 8, so sharing a box still applies each hit's own
        // amount.
        Assert.Equal(1000f - 8f, health.CurrentHealth);
    }

    [Fact]
    public void Equal_hits_share_one_box_and_allocate_nothing_and_unequal_ones_get_their_own()
    {
        var world = new World().MakeCurrent();
        var health = Target(world);
        IDamage? last = null;
        health.OnDamage += (_, d) => last = d;
        var box = new DamageRecordBox<MeleeDamage>();
        var attacker = new GameObject("Orbit");
        // This first hit creates the boxed record before measuring starts, so the rounds see reuse
        // alone.
        health.InflictDamage(new MeleeDamage(1f, attacker), box);
        var first = last;

        // The runtime may allocate once on this thread mid-round (a method tiering up while the suite runs), so
        // the best of three rounds counts: a hit that boxes anew allocates in every round.
        var fewest = long.MaxValue;
        for (var round = 0; round < 3 && fewest > 0; round++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 50; i++) health.InflictDamage(new MeleeDamage(1f, attacker), box);
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, fewest);
        Assert.Same(first, last);

        health.InflictDamage(new MeleeDamage(2f, attacker), box);
        Assert.NotSame(first, last);
        Assert.Equal(1f, ((MeleeDamage)first!).amount);
    }
}
