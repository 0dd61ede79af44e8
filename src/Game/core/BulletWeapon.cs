// BulletWeapon: a gun on a character. Contract: Shot(target) takes a bullet from the pool at the muzzle,
// looking from the weapon (not the muzzle) towards the target, and sends it homing; Shot(direction) sends it
// straight. The bullet carries the weapon's attacker, damage and hittable tags. Key decision: bullets are
// pooled per template, never created per shot.
using System.Numerics;
using Engine;
using Engine.Mathematics;
using Engine.Pooling;

namespace Quillmere.Core;

public sealed class BulletWeapon : Behaviour
{
    public float damage = 1f;
    public Transform? spawnBulletTransform;
    public GameObject? bulletPrefab;
    public TagMask hittableTags;
    public LayerMask hittableLayers;
    public GameObject? attacker;

    /// <summary>The bullet of the latest shot (tools and benchmarks follow it).</summary>
    public Bullet? LastShot { get; private set; }

    public void Initialize(GameObject? attacker, TagMask hittableTags, LayerMask hittableLayers)
    {
        this.attacker = attacker;
        this.hittableTags = hittableTags;
        this.hittableLayers = hittableLayers;
    }

    public void SetDamage(int damage) => this.damage = damage;

    public void Shot(Transform target)
    {
        if (target is null) return;
        var direction = VectorMath.Normalize(target.position - transform.position);
        Spawn(direction)?.StartMove(target);
    }

    public void Shot(Vector3 direction) => Spawn(direction)?.StartMove(direction);

    Bullet? Spawn(Vector3 direction)
    {
        if (bulletPrefab is null) return null;
        var muzzle = spawnBulletTransform ?? transform;
        // A zero direction (target at the weapon itself) keeps the muzzle's facing rather than a broken rotation.
        var rotation = direction.LengthSquared() > 1e-10f ? QuaternionMath.LookRotation(direction, Vector3.UnitY) : muzzle.rotation;
        var bullet = ObjectPool.Spawn(bulletPrefab, muzzle.position, rotation).GetComponent<Bullet>();
        bullet?.Initialize(attacker, this, damage, hittableTags, hittableLayers);
        LastShot = bullet;
        return bullet;
    }
}
