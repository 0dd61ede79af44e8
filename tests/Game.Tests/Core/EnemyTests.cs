/*
 * Tests how an enemy reacts to bullet hits and how its KamikazeAction hurts what it touches, in a
 * small world without a level. Arena builds the enemy templates, resolves a CharacterFactory from
 * a container and offers Spawn, Target and Run; a contact test places a target away from the
 * enemy, moves it onto the enemy and steps the world. Enemy.OnDie is static, so tests that listen
 * to it unsubscribe in a finally block, and the class belongs to a named xUnit collection, whose
 * classes do not run in parallel with each other.
 */
using System.Numerics;
using Engine;
using Engine.Injection;
using Engine.Mathematics;
using Engine.Particles;
using Engine.Physics;
using Engine.Pooling;
using Engine.Rendering;
using Quillmere.Core;

namespace Game.Tests.Core;

[Collection(EnemyDeaths.Name)]
public class EnemyTests
{
    /// <summary>
    /// Seconds per world step; the tests count time in steps, so Run(5) is 0.1 s.
    /// </summary>
    const float Step = 0.02f;

    sealed class Arena
    {
        public readonly World World = new();
        public readonly CharacterSettings Settings = new();
        public readonly CharacterFactory Factory;
        public readonly GameObject HitFX = GameObject.CreateTemplate("HitFX");
        public readonly GameObject DieFX = GameObject.CreateTemplate("DieFX");

        public Arena()
        {
            World.MakeCurrent();
            HitFX.AddComponent<ParticleSystem>();
            DieFX.AddComponent<ParticleSystem>();
            // The simple burger dies of its own blast, while the boss with 150 points survives the
            // first one.
            Settings.EnemyPrefabs = [Template(EnemyTypes.BurgerSimple, 3f), Template(EnemyTypes.BurgerBoss, 150f)];
            Factory = new ContainerBuilder("Scene").RegisterInstance(Settings).Register<CharacterFactory>(Lifetime.Singleton).Build()
                .Resolve<CharacterFactory>();
        }

        /// <summary>
        /// Builds a root with health and the kamikaze's trigger, a child with the mesh, and a child
        /// "Hit" collider tagged Damageable. The Damageable points back to the root and its health,
        /// so a contact with the collider can be traced to the root's tag and points.
        /// </summary>
        Enemy Template(EnemyTypes type, float maxHealth)
        {
            var root = GameObject.CreateTemplate(type.ToString());
            root.tag = Tag.Enemy;
            root.AddComponent<Health>().maxHealth = maxHealth;
            var body = new GameObject("Body", root.transform);
            body.AddComponent<MeshFilter>().sharedMesh = PrimitiveMeshes.Box(Vector3.One);
            body.AddComponent<MeshRenderer>().sharedMaterial = new Material("Standard") { color = Color.white };
            var hit = new GameObject("Hit", root.transform) { tag = Tag.Damageable };
            hit.AddComponent<SphereCollider>().isTrigger = true;
            var damageable = hit.AddComponent<Damageable>();
            damageable.rootObject = root;
            damageable.health = root.GetComponent<Health>();
            var trigger = root.AddComponent<SphereCollider>();
            trigger.isTrigger = true;
            trigger.radius = 0.6f;
            var enemy = root.AddComponent<Enemy>();
            enemy.type = type;
            enemy.bulletHitFX = HitFX.GetComponent<ParticleSystem>();
            enemy.dieFX = DieFX.GetComponent<ParticleSystem>();
            var kamikaze = root.AddComponent<KamikazeAction>();
            kamikaze.damage = 1f;
            // The mask holds the Player tag alone; the tag theory below shows which roots still
            // pass it.
            kamikaze.hittableTags = TagMask.Player;
            return enemy;
        }

        /// <summary>
        /// Steps once after spawning so that the enemy's components have started and its health is
        /// filled before a test hits it.
        /// </summary>
        public Enemy Spawn(EnemyTypes type, Vector3 at)
        {
            var enemy = Factory.SpawnEnemy(type, at)!;
            Run(1);
            return enemy;
        }

        /// <summary>A character that walks into things: a kinematic body with a hit collider tagged "Damageable".</summary>
        public (GameObject root, Health health) Target(string rootTag, Vector3 at)
        {
            // It starts with 5 points, so one blast of 1 leaves 4. The step at the end lets it
            // start at its first position, before a test moves it into contact.
            var root = new GameObject("Target") { tag = rootTag };
            root.transform.position = at;
            root.AddComponent<Rigidbody>().isKinematic = true;
            var health = root.AddComponent<Health>();
            health.maxHealth = 5f;
            var hit = new GameObject("Hit", root.transform) { tag = Tag.Damageable };
            hit.AddComponent<SphereCollider>().radius = 0.5f;
            var damageable = hit.AddComponent<Damageable>();
            damageable.rootObject = root;
            damageable.health = health;
            Run(1);
            return (root, health);
        }

        public void Run(int steps)
        {
            for (var i = 0; i < steps; i++) World.Step(Step);
        }
    }

    [Fact]
    public void A_bullet_hit_shows_the_effect_where_the_bullet_is_and_flashes_red_then_white()
    {
        var arena = new Arena();
        var enemy = arena.Spawn(EnemyTypes.BurgerSimple, Vector3.Zero);
        var bullet = new GameObject("Bullet").AddComponent<Bullet>().transform;
        bullet.position = new Vector3(0f, 1f, -0.5f);
        var shared = enemy.meshRenderer!.sharedMaterial;
        enemy.health!.InflictDamage(new BulletDamage(1f, bullet.GetComponent<Bullet>(), null, null));
        arena.Run(5); // 0.1 s: at the red end of the flash
        var color = enemy.meshRenderer.tint;
        Assert.Equal(0.8f, color.r, 2);
        Assert.Equal(0f, color.g, 2);
        // Single fails if a second effect were showing, such as a death effect for this non-fatal
        // hit.
        var effect = Object.FindObjectsByType<ParticleSystem>().Single(p => p.gameObject.activeInHierarchy);
        Assert.Equal(bullet.position, effect.transform.position);
        // Ten more steps bring the time since the hit to 0.3 s, when the flash has ended.
        arena.Run(10);
        Assert.Equal(Color.white, enemy.meshRenderer.tint);
        Assert.Same(shared, enemy.meshRenderer.sharedMaterial); // still the burgers' one material: they batch
        Assert.Equal(Color.white, shared!.color);
        arena.Run(150); // 3 s: the effect went back to the pool
        Assert.False(effect.gameObject.activeSelf);
        Assert.True(ObjectPool.IsPooled(effect.gameObject));
    }

    [Fact]
    public void A_fatal_bullet_shows_the_hit_and_death_effects_without_a_flash_and_the_enemy_leaves_the_list_at_once()
    {
        var arena = new Arena();
        var enemy = arena.Spawn(EnemyTypes.BurgerSimple, new Vector3(2f, 0f, 0f));
        var deaths = new List<object?>();
        EventHandler onDie = (s, _) => deaths.Add(s);
        Enemy.OnDie += onDie;
        try
        {
            // Five damage against 3 points is fatal. The next checks run before any further world
            // step, so the removal from the list, the event and both effects must happen inside
            // InflictDamage.
            enemy.health!.InflictDamage(new BulletDamage(5f, new GameObject("Bullet").AddComponent<Bullet>(), null, null));
            Assert.Empty(arena.Factory.Enemies);
            Assert.Equal([enemy], deaths);
            var effects = Object.FindObjectsByType<ParticleSystem>().Where(p => p.gameObject.activeInHierarchy).Select(p => p.name).Order();
            Assert.Equal(["DieFX(Clone)", "HitFX(Clone)"], effects);
            arena.Run(3);
            Assert.False(enemy.IsAlive());
            Assert.Equal(Color.white, enemy.meshRenderer!.tint);
        }
        finally { Enemy.OnDie -= onDie; }
    }

    [Fact]
    public void A_kamikaze_hurts_the_player_and_blows_itself_up_once()
    {
        var arena = new Arena();
        var enemy = arena.Spawn(EnemyTypes.BurgerSimple, new Vector3(5f, 0f, 0f));
        var (player, health) = arena.Target(Tag.Player, new Vector3(-5f, 0f, 0f));
        var deaths = 0;
        // The event is static and does not belong to one enemy, so the sender is compared to count
        // this enemy alone.
        EventHandler onDie = (s, _) => { if (s == enemy) deaths++; };
        Enemy.OnDie += onDie;
        try
        {
            // They start 10 units apart; moving the player onto the enemy makes the trigger
            // contact, which the following steps detect.
            player.transform.position = enemy.transform.position;
            arena.Run(3);
            Assert.Equal(4f, health.CurrentHealth);
            Assert.Equal(1, deaths);
            Assert.Empty(arena.Factory.Enemies);
        }
        finally { Enemy.OnDie -= onDie; }
    }

    [Fact]
    public void A_kamikaze_tougher_than_its_blast_survives_flashes_and_hurts_again_at_the_next_contact()
    {
        var arena = new Arena();
        var boss = arena.Spawn(EnemyTypes.BurgerBoss, new Vector3(5f, 0f, 0f));
        var (player, health) = arena.Target(Tag.Player, new Vector3(-5f, 0f, 0f));
        player.transform.position = boss.transform.position;
        arena.Run(5);
        // The blast costs the kamikaze 100 points itself: 150 - 100 = 50. Staying in contact over
        // these steps hurts the player once, 5 - 1 = 4.
        Assert.Equal(50f, boss.health!.CurrentHealth);
        Assert.Equal(0.9f, boss.meshRenderer!.tint.r, 2);
        Assert.Equal(4f, health.CurrentHealth);
        // Moving away for two steps ends the contact, so the return counts as a new one. It takes
        // the player from 4 to 3 and uses up the boss's remaining 50 points.
        player.transform.position = new Vector3(-5f, 0f, 0f);
        arena.Run(2);
        player.transform.position = boss.transform.position;
        arena.Run(2);
        Assert.Equal(3f, health.CurrentHealth);
        Assert.True(boss.health.isDie);
    }

    [Theory]
    [InlineData("Enemy", false)]     // another burger's hit collider
    [InlineData("Obstacle", false)]
    [InlineData("Untagged", true)]   // a root with none of the four names passes the filter
    [InlineData("Player", true)]
    public void A_kamikaze_only_hurts_roots_whose_tag_is_in_its_set(string rootTag, bool hurt)
    {
        var arena = new Arena();
        var enemy = arena.Spawn(EnemyTypes.BurgerSimple, new Vector3(5f, 0f, 0f));
        var (target, health) = arena.Target(rootTag, new Vector3(-5f, 0f, 0f));
        target.transform.position = enemy.transform.position;
        arena.Run(3);
        Assert.Equal(hurt ? 4f : 5f, health.CurrentHealth);
        Assert.Equal(!hurt, enemy.IsAlive());
    }

    [Fact]
    public void A_collider_not_tagged_damageable_never_sets_a_kamikaze_off()
    {
        var arena = new Arena();
        var enemy = arena.Spawn(EnemyTypes.BurgerSimple, new Vector3(5f, 0f, 0f));
        var (target, health) = arena.Target(Tag.Player, new Vector3(-5f, 0f, 0f));
        // Changes the tag of the hit collider's object alone. The root is still tagged Player, so
        // the refusal comes from the collider's tag.
        target.GetComponentInChildren<Damageable>()!.tag = Tags.Untagged;
        target.transform.position = enemy.transform.position;
        arena.Run(3);
        Assert.Equal(5f, health.CurrentHealth);
        Assert.True(enemy.IsAlive());
    }
}
