// PlayerArmament: the player template's weapons and perks. The automatic fire on the root (where the
// animator's shot events arrive) with a gun on each hand; the shooting states on the animator's upper-body
// layer, whose events release the shots; the kiss perk with its own gun shooting hearts from the mouth;
// the orbit perk with its weapon template. Key decision: the kiss's gun sits on an inactive holder: it has
// no look and needs no frame of its own, and the automatic fire counts only the active guns, so its
// left-right alternation stays on the two hands.
using System.Numerics;
using Engine;
using Engine.Animation;
using Quillmere.Core;

namespace Quillmere.Content;

public static class PlayerArmament
{
    public const float ShotCooldown = 0.3f;
    public static readonly Vector3 DetectionHalfExtents = new(9f, 3f, 11f);
    public const float ShotClipLength = 0.2f;
    public const float ShotEventTime = 0.04f;
    public const string LeftShotState = "Shoot Left";
    public const string RightShotState = "Shoot Right";

    public static void Build(GameObject root, PlayerBodyParts body, GameObject bullet, GameObject kiss, OrbitWeapon orbitWeapon)
    {
        var enemies = LayerMask.GetMask(GameLayers.Damageable);

        var fire = root.AddComponent<FireAction>();
        fire.halfExtentsDetection = DetectionHalfExtents;
        fire.shotCooldown = ShotCooldown;
        fire.raycastTags = TagMask.Enemy;
        fire.raycastLayers = enemies;
        fire.hittableTags = TagMask.Enemy;
        fire.hittableLayers = enemies;
        Gun(body.LeftHand, "Left Gun", body.LeftMuzzle, bullet);
        Gun(body.RightHand, "Right Gun", body.RightMuzzle, bullet);
        AddShootingStates(body.Animator.runtimeAnimatorController);
        // The animator read its controller when the body was built; it reads it again with the new states.
        body.Animator.Rebind();

        var kissObject = new GameObject("Kiss", root.transform);
        var perk = kissObject.AddComponent<KissPerkAction>();
        perk.skinnedMeshRenderer = body.Body;
        perk.raycastTags = TagMask.Enemy;
        perk.raycastLayers = enemies;
        perk.hittableTags = TagMask.Enemy;
        perk.hittableLayers = enemies;
        var mouth = new GameObject("Mouth", body.Head);
        mouth.transform.localPosition = new Vector3(0f, -0.1f, 0.6f);
        var holder = new GameObject("Kiss Gun", kissObject.transform);
        holder.SetActive(false);
        var kissGun = holder.AddComponent<BulletWeapon>();
        kissGun.spawnBulletTransform = mouth.transform;
        kissGun.bulletPrefab = kiss;

        var orbit = root.AddComponent<OrbitPerkAction>();
        orbit.weaponPrefab = orbitWeapon;
    }

    static void Gun(Transform hand, string name, Transform muzzle, GameObject bullet)
    {
        var gun = new GameObject(name, hand).AddComponent<BulletWeapon>();
        gun.spawnBulletTransform = muzzle;
        gun.bulletPrefab = bullet;
    }

    /// <summary>A short shot on each side of layer 1; its event is where the gun fires.</summary>
    public static void AddShootingStates(AnimatorController? controller)
    {
        if (controller is null || controller.layers.Count < 2) return;
        var machine = controller.layers[1].stateMachine;
        if (machine.FindState(LeftShotState) is not null) return;
        var idle = machine.defaultState ?? machine.AddState("Idle", new AnimationClip("Idle", 1f, isLooping: true));
        Shot(machine, idle, LeftShotState, "ShootingLeft", nameof(FireAction.OnShotLeftWeaponAnimationEventHandler));
        Shot(machine, idle, RightShotState, "ShootingRight", nameof(FireAction.OnShotRightWeaponAnimationEventHandler));
    }

    static void Shot(AnimatorStateMachine machine, AnimatorState idle, string stateName, string trigger, string handler)
    {
        var clip = new AnimationClip(stateName, ShotClipLength).AddEvent(ShotEventTime, handler);
        var state = machine.AddState(stateName, clip);
        machine.AddAnyStateTransition(state).AddCondition(AnimatorConditionMode.If, 0f, trigger).WithDuration(0f);
        state.AddTransition(idle).WithExitTime(1f).WithDuration(0.05f);
    }
}
