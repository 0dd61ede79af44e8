// FireAction: the player's automatic fire. Contract: twice a second it scans an axis-aligned box around
// itself for damageables whose root's tag is in raycastTags (never the attacker's own), keeps them nearest
// first, aims at the nearest living one for shotCooldown seconds and then fires the weapons left, right,
// left...; at a cooldown of 0.1 s or more the shooting animation releases the shot through its event, below
// that the shot is released at once. Every frame it turns the controller to the aim point and eases the
// hand and look-at weights. Key decisions: the Damage upgrade's value is applied again to the weapons on
// every Upgrade.OnIncreased, so choosing damage always reaches the guns; the shot handlers of a fire action
// without the weapon they name do nothing; scans and waits reuse their buffers and wait objects, so a
// steady frame allocates nothing.
using System.Collections;
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Mathematics;
using Engine.Physics;

namespace Quillmere.Core;

public sealed class FireAction : Behaviour
{
    public const int MaxOverlaps = 20;
    public const float ScanInterval = 0.5f;
    public const float AnimatedShotCooldown = 0.1f;
    public const int IKLayer = 1;

    static readonly int ShootingRight = Animator.StringToHash("ShootingRight");
    static readonly int ShootingLeft = Animator.StringToHash("ShootingLeft");
    static readonly int IsAim = Animator.StringToHash("IsAim");
    static readonly WaitSeconds scanWait = Wait.Seconds(ScanInterval);

    public Vector3 halfExtentsDetection = Vector3.One;
    public float shotCooldown = 1f;
    public IdlerCharacterController? character;
    public Animator? animator;
    public BulletWeapon[] bulletWeapons = [];
    public TagMask raycastTags;
    public LayerMask raycastLayers;
    public TagMask hittableTags;
    public LayerMask hittableLayers;
    [NonSerialized] public Collider[] overlapColliders = new Collider[MaxOverlaps];
    [NonSerialized] public List<Damageable> raycastNearbyDamagebles = new();
    [NonSerialized] Routine? raycastRoutine;
    [NonSerialized] Routine? fireRoutine;
    public GameObject? attacker;
    public bool isLookIt;
    public Damageable? aimTarget;
    public float lookAtWeight;
    public float headWeight;
    public Vector3 lerpTargetPosition;
    public Vector3 leftHandTargetPosition;
    public Vector3 rightHandTargetPosition;
    public float aimAngle = 45f;
    public Vector3 aimTargetPosition;
    public bool isAim;

    [NonSerialized] Upgrade? perk;
    [NonSerialized] bool subscribed;
    [NonSerialized] Comparison<Damageable>? comparison;

    public float ShotCooldown
    {
        get => shotCooldown;
        set => shotCooldown = value;
    }

    public void Initialize(GameObject attacker, Upgrade? perk)
    {
        character = attacker?.GetComponent<IdlerCharacterController>();
        animator = GetComponentInChildren<Animator>(true);
        bulletWeapons = SwitchedOnWeapons();
        this.attacker = attacker;
        this.perk = perk;
        ApplyDamage();
        if (character is not null) character.OrientationMethod = OrientationMethod.TowardsMovement;
        Subscribe();
    }

    // The guns under this object in hierarchy order, leaving out any whose holder is switched off (the kiss
    // perk keeps its gun so). The player is armed while it is still being made inactive, so activity in the
    // hierarchy cannot tell; each object's own switch between the gun and this component does.
    BulletWeapon[] SwitchedOnWeapons()
    {
        var all = GetComponentsInChildren<BulletWeapon>(true);
        var kept = new List<BulletWeapon>(all.Length);
        foreach (var weapon in all)
        {
            var on = true;
            for (var t = weapon.transform; t is not null && t != transform; t = t.parent)
                if (!t.gameObject.activeSelf) { on = false; break; }
            if (on) kept.Add(weapon);
        }
        return kept.ToArray();
    }

    void ApplyDamage()
    {
        for (var i = 0; i < bulletWeapons.Length; i++)
        {
            var weapon = bulletWeapons[i];
            weapon.Initialize(attacker, hittableTags, hittableLayers);
            if (perk is not null) weapon.SetDamage(perk.GetValue());
        }
    }

    // Any upgrade's increase re-reads the damage (the event is shared by all upgrades), as the perks do.
    public void Upgrade_OnIncreased(object? sender, UpgradeEventArgs e)
    {
        if (perk is null) return;
        for (var i = 0; i < bulletWeapons.Length; i++) bulletWeapons[i].SetDamage(perk.GetValue());
    }

    void Subscribe()
    {
        if (subscribed || perk is null) return;
        Upgrade.OnIncreased += Upgrade_OnIncreased;
        subscribed = true;
    }

    protected override void OnEnable()
    {
        raycastRoutine = StartRoutine(Co_Raycast());
        fireRoutine = StartRoutine(Co_Fire());
        Subscribe();
    }

    protected override void OnDisable()
    {
        StopRoutine(raycastRoutine);
        StopRoutine(fireRoutine);
        raycastRoutine = null;
        fireRoutine = null;
        if (subscribed) Upgrade.OnIncreased -= Upgrade_OnIncreased;
        subscribed = false;
    }

    IEnumerator Co_Raycast()
    {
        while (true)
        {
            yield return scanWait;
            Scan();
        }
    }

    /// <summary>One scan: the candidates in the box, nearest first.</summary>
    public void Scan()
    {
        var count = Physics.OverlapBoxNonAlloc(transform.position, halfExtentsDetection, overlapColliders, Quaternion.Identity, raycastLayers);
        TargetScan.Collect(overlapColliders, count, raycastTags, attacker, raycastNearbyDamagebles);
        raycastNearbyDamagebles.Sort(comparison ??= Comparison);
    }

    public int Comparison(Damageable a, Damageable b) => TargetScan.Compare(transform.position, a, b);

    public Damageable? GetTarget()
    {
        for (var i = 0; i < raycastNearbyDamagebles.Count; i++)
            if (raycastNearbyDamagebles[i].IsAlive()) return raycastNearbyDamagebles[i];
        return null;
    }

    IEnumerator Co_Fire()
    {
        var counter = 0;
        while (true)
        {
            aimTarget = GetTarget();
            if (aimTarget is null)
            {
                isAim = false;
                yield return null;
                continue;
            }

            // The aim delay, run inline so that no nested routine is made per shot. It aims for at least one
            // frame: a cooldown of 0 or less would otherwise never aim (so never shoot) and never wait, and
            // the routine would spin within one frame.
            var timer = 0f;
            do
            {
                timer += Time.deltaTime;
                if (!aimTarget.IsAlive())
                {
                    isLookIt = false;
                    isAim = false;
                    break;
                }
                isAim = true;
                aimTargetPosition = aimTarget.transform.position;
                yield return null;
            }
            while (timer < shotCooldown);

            if (aimTarget.IsAlive() && isLookIt && isAim && bulletWeapons.Length > 0)
            {
                var left = counter % 2 == 0;
                if (shotCooldown >= AnimatedShotCooldown)
                {
                    animator?.SetTrigger(left ? ShootingLeft : ShootingRight);
                }
                else if (left) OnShotLeftWeaponAnimationEventHandler();
                else OnShotRightWeaponAnimationEventHandler();
                counter++;
                if (counter >= bulletWeapons.Length) counter = 0;
            }
        }
    }

    public void OnShotLeftWeaponAnimationEventHandler() => ShotWeapon(0);

    public void OnShotRightWeaponAnimationEventHandler() => ShotWeapon(1);

    // A fire action without the weapon a handler names does nothing for that side.
    void ShotWeapon(int index)
    {
        if (index >= bulletWeapons.Length) return;
        var weapon = bulletWeapons[index];
        if (!weapon.IsAlive()) return;
        SoundCues.Play(SoundCue.Shot);
        if (aimTarget.IsAlive() && isLookIt && isAim) weapon.Shot(aimTarget!.transform);
        else weapon.Shot(VectorMath.Normalize(aimTargetPosition - weapon.transform.position));
    }

    protected override void OnUpdate()
    {
        animator?.SetBool(IsAim, raycastNearbyDamagebles.Count > 0);
        var dt = Time.deltaTime;
        if (isAim)
        {
            if (character is not null)
            {
                character.OrientationMethod = OrientationMethod.TowardsTarget;
                character.TargetPosition = aimTargetPosition;
            }
            var t = Math.Clamp(dt * 5f, 0f, 1f);
            lerpTargetPosition += (aimTargetPosition + new Vector3(0f, 0.5f, 0f) - lerpTargetPosition) * t;
            var right = transform.right;
            leftHandTargetPosition = lerpTargetPosition - right;
            rightHandTargetPosition = lerpTargetPosition + right;
            var angle = VectorMath.SignedAngle(lerpTargetPosition - transform.position, transform.forward, Vector3.UnitY);
            isLookIt = MathF.Abs(angle) < aimAngle;
        }
        var step = dt * 5f;
        if (isLookIt && isAim)
        {
            lookAtWeight += step;
            headWeight += step;
        }
        else
        {
            lookAtWeight -= step;
            headWeight -= step;
        }
        lookAtWeight = Math.Clamp(lookAtWeight, 0f, 1f);
        headWeight = Math.Clamp(headWeight, 0f, 1f);
    }

    protected override void OnIKPass(int layerIndex)
    {
        if (layerIndex != IKLayer || animator is null) return;
        animator.SetIKPositionWeight(AvatarIKGoal.RightHand, lookAtWeight);
        animator.SetIKPositionWeight(AvatarIKGoal.LeftHand, lookAtWeight);
        animator.SetIKPosition(AvatarIKGoal.RightHand, rightHandTargetPosition);
        animator.SetIKPosition(AvatarIKGoal.LeftHand, leftHandTargetPosition);
        animator.SetLookAtWeight(lookAtWeight, 0f, headWeight);
        animator.SetLookAtPosition(lerpTargetPosition);
    }
}
