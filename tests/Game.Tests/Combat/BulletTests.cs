/*
 * Fires bullets from a hand-built BulletWeapon and checks where they end up and whom they hurt. A
 * CombatArena comes first in each test, because it makes its World current and registers the layer
 * that Gun's mask is looked up by. Gun and BulletTemplate supply the weapon and its ammunition,
 * the test calls Shot, and arena.Step moves time on. The bullet is then searched for in the world,
 * which works with Single because one shot was fired.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Pooling;
using Game.Tests.Core;
using Quillmere.Content;
using Quillmere.Core;

namespace Game.Tests.Combat;

[Collection(EnemyDeaths.Name)]
public class BulletTests
{
    /// <summary>
    /// The attacker is both the gun's parent and the owner passed to Initialize. Damage is 2, which
    /// gives the 98 left of 100 and the recorded amount below.
    /// </summary>
    static BulletWeapon Gun(GameObject attacker, GameObject bullet, TagMask hittable)
    {
        var gun = new GameObject("Gun", attacker.transform).AddComponent<BulletWeapon>();
        gun.bulletPrefab = bullet;
        gun.Initialize(attacker, hittable, LayerMask.GetMask(GameLayers.Damageable));
        gun.SetDamage(2);
        return gun;
    }

    /// <summary>
    /// Speed is in units per second and lifetime in seconds, so 20 and 15 allow a flight of 300
    /// units.
    /// </summary>
    static GameObject BulletTemplate(float speed, float lifetime)
    {
        var template = CombatTemplates.Bullet();
        var bullet = template.GetComponent<Bullet>()!;
        bullet.originSpeed = speed;
        bullet.lifetime = lifetime;
        return template;
    }

    [Fact]
    public void A_straight_bullet_that_hits_nothing_flies_300_units_in_15_s_then_goes_back_to_the_pool()
    {
        var arena = new CombatArena();
        var shooter = new GameObject("Shooter");
        var gun = Gun(shooter, BulletTemplate(20f, 15f), TagMask.Enemy);
        gun.Shot(Vector3.UnitX);
        var bullet = Object.FindObjectsByType<Bullet>().Single();
        arena.Step(300, 0.05f); // fired between frames: it moves from the next frame on
        Assert.Equal(300f, bullet.transform.position.X, 2);
        Assert.True(bullet.gameObject.activeSelf);
        // The 300 steps of 0.05 s only use up the 15 s, with the bullet still active; one more
        // takes it past its lifetime.
        arena.Step(1, 0.05f);
        Assert.False(bullet.gameObject.activeSelf);
        Assert.True(ObjectPool.IsPooled(bullet.gameObject));
    }

    [Fact]
    public void A_homing_bullet_curves_after_its_target_and_flies_straight_on_when_the_target_dies()
    {
        var arena = new CombatArena();
        var shooter = new GameObject("Shooter");
        var gun = Gun(shooter, BulletTemplate(5f, 15f), TagMask.None); // hits nothing: only the flight matters
        var target = arena.Target(Tag.Enemy, new Vector3(0f, 0f, 10f));
        gun.Shot(target.transform);
        var bullet = Object.FindObjectsByType<Bullet>().Single();
        for (var i = 0; i < 30; i++)
        {
            // The target starts straight ahead on z and drifts 3 units along x in 30 frames, so
            // sideways movement of the bullet can only come from steering.
            target.RootObject!.transform.position += new Vector3(0.1f, 0f, 0f);
            arena.Step();
        }
        Assert.True(bullet.transform.position.X > 0.1f, "the bullet turned after the target");
        Object.Destroy(target.RootObject);
        // A destroyed object goes at the end of the frame, so this step completes the death before
        // the heading is measured.
        arena.Step();
        var before = bullet.transform.position;
        arena.Step();
        var heading = Vector3.Normalize(bullet.transform.position - before);
        arena.Step(30);
        var after = Vector3.Normalize(bullet.transform.position - before);
        Assert.Equal(heading.X, after.X, 4);
        Assert.Equal(heading.Z, after.Z, 4);
    }

    [Fact]
    public void A_bullet_passes_through_its_own_side_and_walls_and_hurts_the_first_enemy()
    {
        var arena = new CombatArena();
        var player = arena.Target(Tag.Player, Vector3.Zero);
        // Player is in the tag set on purpose: what spares the shooter is being the attacker, not
        // the tag filter.
        var gun = Gun(player.RootObject!, BulletTemplate(10f, 5f), TagMask.Enemy | TagMask.Player);
        var wall = new GameObject("Wall") { tag = Tag.Obstacle };
        wall.transform.position = new Vector3(0f, 0f, 2f);
        wall.AddComponent<BoxCollider>().size = new Vector3(4f, 4f, 0.5f);
        var enemy = arena.Target(Tag.Enemy, new Vector3(0f, 0f, 5f));
        var health = enemy.health!;
        arena.Step();
        gun.Shot(Vector3.UnitZ);
        var bullet = Object.FindObjectsByType<Bullet>().Single();
        // One second at speed 10 covers twice the distance to the enemy but only a fifth of the
        // lifetime, so it is the hit that ends the flight.
        arena.Step(60);
        Assert.Equal(100f, player.health!.CurrentHealth); // its own collider, in the tag set, was passed
        Assert.Equal(98f, health.CurrentHealth);
        Assert.False(bullet.gameObject.activeSelf);
        Assert.True(ObjectPool.IsPooled(bullet.gameObject));
    }

    [Fact]
    public void The_hit_record_names_the_bullet_its_weapon_and_the_attacker()
    {
        var arena = new CombatArena();
        var shooter = new GameObject("Shooter");
        var gun = Gun(shooter, BulletTemplate(10f, 5f), TagMask.Enemy);
        var enemy = arena.Target(Tag.Enemy, new Vector3(0f, 0f, 3f));
        BulletDamage? seen = null;
        // The cast gives null for another kind of damage, so the NotNull check below also proves
        // the kind.
        enemy.health!.OnDamage += (_, d) => seen = d as BulletDamage?;
        arena.Step();
        gun.Shot(enemy.transform);
        arena.Step(60);
        Assert.NotNull(seen);
        Assert.Equal(2f, seen!.Value.amount);
        Assert.Same(gun, seen.Value.bulletWeapon);
        Assert.Same(shooter, seen.Value.attacker);
        Assert.NotNull(seen.Value.bullet);
    }
}
