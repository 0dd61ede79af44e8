/*
 * Checks the rules of Health: how hits and heals change the points, which events are raised, and
 * when a character dies. Make returns a started character with counting listeners attached, and
 * the tests drive it through InflictDamage and Heal without further world steps, so the effects
 * must be immediate. One test goes through Damageable, which passes its hits on to a Health.
 */
using Engine;
using Quillmere.Core;

namespace Game.Tests.Core;

public class HealthTests
{
    sealed class Counts
    {
        public int damage, heal, die;
        /// <summary>
        /// NaN marks that no hit was seen yet, so comparing it with an expected number fails.
        /// </summary>
        public float lastDamageHealth = float.NaN, lastDamageNormalized = float.NaN;
    }

    static (World, Health, Counts) Make(float max = 5f, bool immortal = false)
    {
        var world = new World();
        world.MakeCurrent();
        var health = new GameObject("Character").AddComponent<Health>();
        health.maxHealth = max;
        health.immortal = immortal;
        world.Step(0.02f); // starts: current = max
        var counts = new Counts();
        // Reads the health inside the event, which records the value listeners meet before it is
        // clamped.
        health.OnDamage += (s, _) => { counts.damage++; counts.lastDamageHealth = ((Health)s!).CurrentHealth; counts.lastDamageNormalized = ((Health)s!).Normalized; };
        health.OnHeal += (_, _) => counts.heal++;
        health.OnDie += (_, _) => counts.die++;
        return (world, health, counts);
    }

    [Fact]
    public void Three_hits_of_two_kill_once_and_a_fourth_is_refused()
    {
        var (_, health, counts) = Make();
        // The points go 5, 3, 1, -1; after the event the value is raised to 0, and -1 / 5 gives
        // the normalized -0.2.
        for (var i = 0; i < 3; i++) health.InflictDamage(new MeleeDamage(2f, null));
        Assert.Equal(3, counts.damage);
        Assert.Equal(1, counts.die);
        Assert.Equal(0f, health.CurrentHealth);
        Assert.Equal(-1f, counts.lastDamageHealth);       // the listener saw the value after the subtraction
        Assert.Equal(-0.2f, counts.lastDamageNormalized, 5);
        health.InflictDamage(new BulletDamage(1f, null, null, null));
        // Once dead, heals are refused as well, so OnHeal is not raised.
        health.Heal(3);
        Assert.Equal((3, 0, 1), (counts.damage, counts.heal, counts.die));
    }

    [Fact]
    public void A_hit_of_exactly_the_remaining_points_kills()
    {
        var (_, health, counts) = Make();
        health.InflictDamage(new MeleeDamage(5f, null));
        Assert.True(health.isDie);
        Assert.Equal(1, counts.die);
    }

    [Fact]
    public void A_listener_that_restores_the_points_of_a_fatal_hit_keeps_the_character_alive()
    {
        var (_, health, counts) = Make();
        // The hit first takes 5 to -5, then this listener sets 1. Death is decided after the event
        // from the restored value, so it does not follow.
        health.OnDamage += (s, _) => ((Health)s!).currentHealth = 1f;
        health.InflictDamage(new MeleeDamage(10f, null));
        Assert.False(health.isDie);
        Assert.Equal(0, counts.die);
        Assert.Equal(1f, health.CurrentHealth);
    }

    [Theory]
    [InlineData(4f, 3, 5f)]   // clamped to the maximum
    [InlineData(4f, 0, 4f)]   // raises OnHeal without change
    [InlineData(2f, -5, 0f)]  // a negative heal lowers to 0 at most and never kills
    public void Heals_clamp_and_always_raise_OnHeal(float start, int heal, float expected)
    {
        var (_, health, counts) = Make();
        health.currentHealth = start;
        // The negative case gives 2 - 5 = -3, clamped to 0, and the upper one 4 + 3 = 7, clamped
        // to 5.
        health.Heal(heal);
        Assert.Equal(expected, health.CurrentHealth);
        Assert.Equal(1, counts.heal);
        Assert.Equal(0, counts.die);
        Assert.False(health.isDie);
    }

    [Fact]
    public void A_negative_hit_adds_points_without_a_cap()
    {
        var (_, health, _) = Make();
        health.InflictDamage(new MeleeDamage(-3f, null));
        // 5 - (-3) = 8, above the maximum of 5: unlike a heal, a hit is not limited to the
        // maximum.
        Assert.Equal(8f, health.CurrentHealth);
    }

    [Fact]
    public void An_immortal_character_neither_loses_nor_gains_and_raises_nothing()
    {
        var (_, health, counts) = Make(immortal: true);
        // Starts below the maximum so that a heal taking effect would show in the value.
        health.currentHealth = 3f;
        health.InflictDamage(new MeleeDamage(10f, null));
        health.Heal(1);
        Assert.Equal(3f, health.CurrentHealth);
        Assert.Equal((0, 0, 0), (counts.damage, counts.heal, counts.die));
    }

    [Fact]
    public void A_damageable_forwards_both_records_to_its_health()
    {
        var (_, health, counts) = Make();
        var damageable = new GameObject("Hit").AddComponent<Damageable>();
        damageable.health = health;
        damageable.InflictDamage(new BulletDamage(1f, null, null, null));
        damageable.InflictDamage(new MeleeDamage(1f, null));
        Assert.Equal(3f, damageable.CurrentHealth);
        Assert.Equal(2, counts.damage);
    }
}
