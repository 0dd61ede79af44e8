// BurgerTemplates: the two enemies. Both chase the player on the navigation mesh and explode on contact
// (KamikazeAction); the boss is larger, slower and survives its first blast. Each has a trigger for its
// blast on the root and a hit collider with its Damageable on the "Damageable" layer.
using System.Numerics;
using Engine;
using Engine.Navigation;
using Engine.Particles;
using Engine.Physics;
using Quillmere.Core;

namespace Quillmere.Content;

public static class BurgerTemplates
{
    public static Enemy Build(EnemyTypes type, EnemyValues values, ParticleSystem hitFX, ParticleSystem dieFX)
    {
        var boss = type == EnemyTypes.BurgerBoss;
        var root = GameObject.CreateTemplate(boss ? "BurgerBoss" : "BurgerSimple");
        root.tag = Tag.Enemy;

        var visual = new GameObject("Visual", root.transform);
        visual.transform.localScale = new Vector3(values.scale);
        var parts = BurgerVisual.Build(visual, boss);
        foreach (var r in parts.Renderers) r.blobShadow = true;
        var radius = parts.Radius * values.scale;
        var height = parts.Height * values.scale;

        var health = root.AddComponent<Health>();
        health.maxHealth = values.maxHealth;

        var agent = root.AddComponent<NavMeshAgent>();
        agent.radius = values.radius;
        agent.height = height;
        agent.acceleration = values.acceleration;
        agent.angularSpeed = values.angularSpeed;

        BurgerLook.Attach(root, visual.transform, parts, agent);

        var blast = root.AddComponent<SphereCollider>();
        blast.isTrigger = true;
        blast.radius = radius * 0.9f;
        blast.center = new Vector3(0f, height * 0.5f, 0f);

        var hit = new GameObject("Hit", root.transform) { tag = Tag.Damageable, layer = GameLayers.DamageableLayer };
        var hitCollider = hit.AddComponent<SphereCollider>();
        hitCollider.isTrigger = true;
        hitCollider.radius = radius * 0.8f;
        hitCollider.center = new Vector3(0f, height * 0.5f, 0f);
        var damageable = hit.AddComponent<Damageable>();
        damageable.rootObject = root;
        damageable.health = health;

        var enemy = root.AddComponent<Enemy>();
        enemy.type = type;
        enemy.meshRenderer = parts.Body;
        enemy.bulletHitFX = hitFX;
        enemy.dieFX = dieFX;
        root.AddComponent<MoveToPlayerAction>();
        var kamikaze = root.AddComponent<KamikazeAction>();
        kamikaze.damage = values.kamikazeDamage;
        kamikaze.hittableTags = TagMask.Player;
        return enemy;
    }
}
