// Bullet: a pooled projectile. Contract: from the frame after it was fired it flies at originSpeed, either
// along a fixed direction or re-aimed every frame at its target while the target exists (then straight on
// in its last direction); the first collider tagged "Damageable" whose character is not the attacker and
// whose root tag is in hittableTags takes a BulletDamage, and the bullet goes back to the pool; so it does
// after lifetime seconds of game time. Walls do not stop it. Key decision: the flight is stepped in the
// bullet's own update, not in a routine, so a shot allocates nothing; it keeps the routine's timing (the
// firing frame's end detaches it, each later frame moves it by that frame's step).
using System.Numerics;
using Engine;
using Engine.Mathematics;
using Engine.Physics;
using Engine.Pooling;

namespace Quillmere.Core;

public sealed class Bullet : Behaviour
{
    public float originSpeed = 20f;
    public float lifetime = 15f;
    public float damage = 1f;
    public BulletWeapon? bulletWeapon;
    public Vector3 targetDirection;
    public Transform? targetTransform;
    public TagMask hittableTags;
    public LayerMask hittableLayers;
    public GameObject? attacker;

    [NonSerialized] bool flying;
    [NonSerialized] bool homing;
    [NonSerialized] bool detached;
    [NonSerialized] int firedFrame;
    [NonSerialized] float flightTime;
    [NonSerialized] Vector3 direction;
    // This bullet's hit record, boxed once for the listeners while damage, attacker and weapon stay the same.
    [NonSerialized] readonly DamageRecordBox<BulletDamage> hitRecord = new();

    public float Damage => damage;

    /// <summary>Whether the bullet is under way (fired and not yet killed).</summary>
    public bool IsFlying => flying;

    public void Initialize(GameObject? attacker, BulletWeapon? bulletWeapon, float damage, TagMask hittableTags, LayerMask hittableLayers)
    {
        this.attacker = attacker;
        this.bulletWeapon = bulletWeapon;
        this.damage = damage;
        this.hittableTags = hittableTags;
        this.hittableLayers = hittableLayers;
    }

    public void StartMove(Vector3 targetDirection)
    {
        this.targetDirection = targetDirection;
        targetTransform = null;
        Begin(homing: false);
    }

    public void StartMove(Transform targetTransform)
    {
        this.targetTransform = targetTransform;
        Begin(homing: true);
    }

    void Begin(bool homing)
    {
        this.homing = homing;
        flying = true;
        detached = false;
        firedFrame = Time.frameCount;
        flightTime = 0f;
    }

    public void Kill()
    {
        flying = false;
        targetTransform = null;
        if (gameObject.activeSelf) ObjectPool.Despawn(gameObject);
    }

    protected override void OnUpdate()
    {
        // Fired in this frame: it stays at the muzzle until the frame's end.
        if (!flying || Time.frameCount == firedFrame) return;
        if (!detached) Detach();
        if (flightTime >= lifetime) { Kill(); return; }
        var dt = Time.deltaTime;
        flightTime += dt;
        if (homing && targetTransform.IsAlive())
            direction = VectorMath.Normalize(targetTransform!.position - transform.position);
        transform.position += direction * (originSpeed * dt);
    }

    protected override void OnLateUpdate()
    {
        if (flying && !detached && Time.frameCount == firedFrame) Detach();
    }

    void Detach()
    {
        detached = true;
        transform.SetParent(null, true);
        if (homing)
        {
            if (targetTransform.IsAlive()) direction = VectorMath.Normalize(targetTransform!.position - transform.position);
            else direction = transform.forward;
        }
        else direction = VectorMath.Normalize(targetDirection);
        if (direction.LengthSquared() > 1e-10f) transform.rotation = QuaternionMath.LookRotation(direction, Vector3.UnitY);
    }

    protected override void OnDisable()
    {
        flying = false;
        targetTransform = null;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!flying || !other.CompareTag(Tag.Damageable)) return;
        var target = other.GetComponent<Damageable>();
        if (target is null) return;
        var root = target.RootObject;
        if (root is not null && root == attacker) return;
        if (!hittableTags.Contains(Tag.GetTagMask(root?.tag))) return;
        target.InflictDamage(new BulletDamage(damage, this, attacker, bulletWeapon), hitRecord);
        SoundCues.Play(SoundCue.Hit);
        Kill();
    }
}
