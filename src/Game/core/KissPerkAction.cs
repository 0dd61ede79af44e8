// KissPerkAction: the kiss perk. Contract: once armed it tries every shotCooldown seconds (the cooldown
// current when each wait begins) and, while the Kiss upgrade's value is above 0, looks for damageables whose
// root tag is in raycastTags in a sphere detectionOffset behind itself, fires one homing shot of its own
// weapon at the nearest and puckers the face (blend shapes 5 and 6 up to 100 and back in 0.3 s). Every
// upgrade increase recomputes the cooldown from the Kiss value. Key decision: the wait object is remade
// only when the cooldown changes, and the pucker tween uses delegates made once, so a kiss allocates
// nothing; a cooldown of 0 or less waits for the next frame.
using System.Collections;
using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Engine.Tweening;
using Quillmere.Tools;

namespace Quillmere.Core;

public sealed class KissPerkAction : Behaviour
{
    public const int MaxOverlaps = 20;
    public const int KissLipsShape = 5;
    public const int KissCheeksShape = 6;
    public const float PuckerSeconds = 0.15f;

    public SkinnedMeshRenderer? skinnedMeshRenderer;
    public float detectionRadius = 10f;
    public float shotCooldown = 1f;
    public float detectionOffset = 3f;
    public TagMask raycastTags;
    public LayerMask raycastLayers;
    public TagMask hittableTags;
    public LayerMask hittableLayers;
    [NonSerialized] public Upgrade? perk;
    [NonSerialized] public Collider[] overlapColliders = new Collider[MaxOverlaps];
    [NonSerialized] public List<Damageable> raycastNearbyDamagebles = new();
    public BulletWeapon? bulletWeapon;
    public GameObject? attacker;
    [NonSerialized] Routine? fireRoutine;

    [NonSerialized] bool subscribed;
    [NonSerialized] bool startWhenEnabled;
    [NonSerialized] float kissValue;
    [NonSerialized] WaitSeconds? wait;
    [NonSerialized] Func<float>? getKiss;
    [NonSerialized] Action<float>? setKiss;
    [NonSerialized] Action? applyKiss;
    [NonSerialized] Comparison<Damageable>? comparison;

    /// <summary>Kisses blown since arming (the tests and the report read it).</summary>
    [NonSerialized] public int kissesFired;

    public void Initialize(GameObject attacker, Upgrade? perk)
    {
        this.attacker = attacker;
        this.perk = perk;
        bulletWeapon = GetComponentInChildren<BulletWeapon>(true);
        if (bulletWeapon is not null)
        {
            bulletWeapon.Initialize(attacker, hittableTags, hittableLayers);
            bulletWeapon.SetDamage(1);
        }
        UpdateShotCooldown();
        // The player is armed while it is being made, still inactive: the routine then begins as it first
        // comes alive. Only that first enabling starts it; a later one does not.
        if (gameObject.activeInHierarchy) fireRoutine = StartRoutine(Co_Fire());
        else startWhenEnabled = true;
        if (!subscribed)
        {
            Upgrade.OnIncreased += Upgrade_OnIncreased;
            subscribed = true;
        }
    }

    public void UpdateShotCooldown()
    {
        if (perk is null) return;
        shotCooldown = Helpers.ConvertRange(perk.GetValue(), 1f, 10f, 1f, 0.2f);
    }

    public void Upgrade_OnIncreased(object? sender, UpgradeEventArgs e) => UpdateShotCooldown();

    protected override void OnEnable()
    {
        if (!startWhenEnabled) return;
        startWhenEnabled = false;
        fireRoutine = StartRoutine(Co_Fire());
    }

    protected override void OnDisable()
    {
        if (subscribed) Upgrade.OnIncreased -= Upgrade_OnIncreased;
        subscribed = false;
        StopRoutine(fireRoutine);
        fireRoutine = null;
    }

    IEnumerator Co_Fire()
    {
        while (true)
        {
            if (shotCooldown > 0f)
            {
                if (wait is null || wait.seconds != shotCooldown) wait = Wait.Seconds(shotCooldown);
                yield return wait;
            }
            else yield return null;

            if (perk is null || perk.GetValue() <= 0) continue;
            if (!Scan()) continue;
            bulletWeapon?.Shot(raycastNearbyDamagebles[0].transform);
            kissesFired++;
            SoundCues.Play(SoundCue.Kiss);
            Pucker();
        }
    }

    /// <summary>One look behind: the candidates in the sphere, nearest first; false when there are none.</summary>
    public bool Scan()
    {
        var centre = transform.position - transform.forward * detectionOffset;
        var count = Physics.OverlapSphereNonAlloc(centre, detectionRadius, overlapColliders, raycastLayers);
        TargetScan.Collect(overlapColliders, count, raycastTags, attacker, raycastNearbyDamagebles);
        if (raycastNearbyDamagebles.Count == 0) return false;
        raycastNearbyDamagebles.Sort(comparison ??= Comparison);
        return true;
    }

    public int Comparison(Damageable a, Damageable b) => TargetScan.Compare(transform.position, a, b);

    // Each kiss its own sequence, never cancelled: overlapping kisses both drive the face, the later one last.
    void Pucker()
    {
        getKiss ??= () => kissValue;
        setKiss ??= v => kissValue = v;
        applyKiss ??= ApplyKiss;
        Tweens.Sequence()
            .Insert(0f, Tweens.To(getKiss, setKiss, 100f, PuckerSeconds).From(0f))
            .Insert(PuckerSeconds, Tweens.To(getKiss, setKiss, 0f, PuckerSeconds).From(100f))
            .OnUpdate(applyKiss);
    }

    void ApplyKiss()
    {
        if (!skinnedMeshRenderer.IsAlive()) return;
        skinnedMeshRenderer!.SetBlendShapeWeight(KissLipsShape, kissValue);
        skinnedMeshRenderer.SetBlendShapeWeight(KissCheeksShape, kissValue);
    }
}
