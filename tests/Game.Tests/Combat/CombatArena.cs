/*
 * Sets up the world that combat tests run in and the characters they place there. Construction
 * must come before the first GameObject, since objects are made without naming a world and go by
 * the current one. Target builds something to hit and Shooter something that fires; the test
 * itself calls Initialize on the returned FireAction, then drives time with Step.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.InputSystem;
using Engine.Physics;
using Quillmere.Content;
using Quillmere.Core;

namespace Game.Tests.Combat;

/// <summary>A bare world with the game's layers: shooters, targets and upgrades made by hand.</summary>
public sealed class CombatArena
{
    public const float Frame = 1f / 60f;
    public readonly World World = new();
    public readonly int Damageables;

    public CombatArena()
    {
        World.MakeCurrent();
        GameLayers.Register();
        GameLayers.ApplyCollisions();
        // Looked up only after Register, which makes the layer name known.
        Damageables = LayerMask.GetMask(GameLayers.Damageable);
    }

    public void Step(int frames = 1, float dt = Frame)
    {
        // At the default Frame, 60 steps make one second.
        for (var i = 0; i < frames; i++) World.Step(dt);
    }

    public void PressKey(KeyCode key, bool down) => WorldHost.For(World).SetKey(key, down);

    /// <summary>A character: a root with the given tag and a hit collider tagged "Damageable" with its Damageable.</summary>
    public Damageable Target(string rootTag, Vector3 at, float maxHealth = 100f, float radius = 0.4f)
    {
        var root = new GameObject("Target " + rootTag) { tag = rootTag };
        root.transform.position = at;
        var health = root.AddComponent<Health>();
        health.maxHealth = maxHealth;
        // The root's tag tells friend from foe, while the collider sits on this child with a tag
        // of its own; rootObject leads from the one to the other.
        var hit = new GameObject("Hit", root.transform) { tag = Tag.Damageable, layer = GameLayers.DamageableLayer };
        var collider = hit.AddComponent<SphereCollider>();
        collider.isTrigger = true;
        collider.radius = radius;
        var damageable = hit.AddComponent<Damageable>();
        damageable.rootObject = root;
        damageable.health = health;
        return damageable;
    }

    /// <summary>
    /// With an increment and a multiplier of 1, an Increase adds 1: from 1, two calls give 3.
    /// </summary>
    public static Upgrade MakeUpgrade(UpgradeType type, int defaultValue = 0) =>
        new(new UpgradeSettings { Type = type, DefaultValue = defaultValue, ValueIncrement = 1, ValueMultiplier = 1 }, 0);

    /// <summary>A shooter with a FireAction on its root and a gun per side, guns at ±1 on x.</summary>
    public FireAction Shooter(Vector3 at, int weapons = 2, float cooldown = 0.05f, GameObject? bullet = null)
    {
        var root = new GameObject("Shooter") { tag = Tag.Player };
        root.transform.position = at;
        root.AddComponent<IdlerCharacterController>();
        var fire = root.AddComponent<FireAction>();
        fire.shotCooldown = cooldown;
        fire.halfExtentsDetection = new Vector3(10f, 3f, 10f);
        fire.raycastTags = TagMask.Enemy;
        fire.raycastLayers = Damageables;
        fire.hittableTags = TagMask.Enemy;
        fire.hittableLayers = Damageables;
        bullet ??= CombatTemplates.Bullet();
        for (var i = 0; i < weapons; i++)
        {
            // Index 0 is the left gun and any later index the right, so a third would share the
            // second one's name and place.
            var gun = new GameObject(i == 0 ? "Left Gun" : "Right Gun", root.transform).AddComponent<BulletWeapon>();
            gun.transform.localPosition = new Vector3(i == 0 ? -1f : 1f, 0.5f, 0f);
            gun.bulletPrefab = bullet;
        }
        return fire;
    }

    public static IEnumerable<Bullet> FlyingBullets() => Object.FindObjectsByType<Bullet>().Where(b => b.gameObject.activeInHierarchy && b.IsFlying);
}
