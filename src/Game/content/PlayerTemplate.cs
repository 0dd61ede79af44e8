// PlayerTemplate: the player object: the soft pink body (posed by the procedural rig from the animator's
// parameters) that grows fat as it is hurt and leaves footprints, the kinematic motor with the movement
// controller, health, a hit collider with its Damageable on the "Damageable" layer, the receiver of pickable
// items and the player's own scope.
using System.Numerics;
using Engine;
using Engine.Motor;
using Engine.Particles;
using Engine.Physics;
using Quillmere.Core;

namespace Quillmere.Content;

public static class PlayerTemplate
{
    public const float CapsuleRadius = 0.5f;
    public const float CapsuleHeight = 1.6f;

    public static GameObject Build(CharacterValues values, ParticleSystem hitFX, ParticleSystem dieFX, ParticleSystem healFX, PlayerWeaponTemplates? weapons = null)
    {
        var root = GameObject.CreateTemplate("Player");
        root.tag = Tag.Player;

        var motor = root.AddComponent<KinematicCharacterMotor>();
        motor.SetCapsuleDimensions(CapsuleRadius, CapsuleHeight, CapsuleHeight * 0.5f);
        // Burgers' hit colliders are triggers on their own layer; the player walks through them, not into them.
        motor.CollidableLayers = ~LayerMask.GetMask(GameLayers.Damageable);

        var controller = root.AddComponent<IdlerCharacterController>();
        controller.Motor = motor;
        controller.MaxStableMoveSpeed = values.playerMoveSpeed;
        // Faces where it walks; the automatic fire turns it to its target once the player is armed.
        controller.OrientationMethod = OrientationMethod.TowardsMovement;

        var health = root.AddComponent<Health>();
        health.maxHealth = values.playerMaxHealth;

        var body = PlayerBodyVisual.Build(root);
        body.Body.blobShadow = true;
        controller.MeshRoot = body.MeshRoot;

        var player = root.AddComponent<Player>();
        player.mainSkinnedMeshRenderer = body.Body;
        player.damageFX = hitFX;
        player.dieFX = dieFX;
        player.healFX = healFX;
        weapons ??= PlayerWeaponTemplates.Build();
        PlayerArmament.Build(root, body, weapons.Bullet, weapons.Kiss, weapons.OrbitWeapon);

        var pickable = root.AddComponent<PickableAction>();
        pickable.rootObject = root;
        pickable.health = health;

        var hit = new GameObject("Hit", root.transform) { tag = Tag.Damageable, layer = GameLayers.DamageableLayer };
        var hitCollider = hit.AddComponent<CapsuleCollider>();
        hitCollider.isTrigger = true;
        hitCollider.radius = CapsuleRadius;
        hitCollider.height = CapsuleHeight;
        hitCollider.center = new Vector3(0f, CapsuleHeight * 0.5f, 0f);
        var damageable = hit.AddComponent<Damageable>();
        damageable.rootObject = root;
        damageable.health = health;

        PlayerBodySize.Attach(root, body);
        root.AddComponent<PlayerScope>();
        return root;
    }
}
