// OrbitWeapon: a weapon circling its attacker. Contract: every frame its angle grows by degreesPerSecond of
// game time (wrapping once past 360) and it moves to the attacker's position plus its circle point plus
// offset (the world origin once the attacker is gone); a collider tagged "Damageable" of another character
// whose root tag is in hittableTags takes a MeleeDamage on entering its trigger. Key decision: ClampAngle
// reduces an angle beyond ±360 by whole turns into that range, keeping its sign, so a long negative spin
// stays bounded.
using System.Numerics;
using Engine;
using Engine.Mathematics;
using Engine.Physics;

namespace Quillmere.Core;

public sealed class OrbitWeapon : Behaviour
{
    public static readonly Quaternion FixedRotation = QuaternionMath.Euler(0f, 18f, 0f);

    public GameObject? attacker;
    [NonSerialized] public Vector3 offset = new(0f, 0.5f, 0f);
    // The contact's record, boxed once for the listeners while damage and attacker stay the same.
    [NonSerialized] readonly DamageRecordBox<MeleeDamage> hitRecord = new();
    public float angle;
    public float damage = 1f;
    public Vector3 direction = Vector3.UnitZ;
    public float radius = 2f;
    public float degreesPerSecond = 10f;
    public TagMask hittableTags;
    public LayerMask hittableLayers;

    public float Angle => angle;

    public void Initialize(GameObject? attacker, float startedAngle)
    {
        this.attacker = attacker;
        angle = ClampAngle(startedAngle);
        transform.rotation = FixedRotation;
        transform.position = GetPosition();
    }

    /// <summary>Angles within [-360, 360] unchanged; larger magnitudes lose whole turns into that range.</summary>
    public static float ClampAngle(float a)
    {
        if (!float.IsFinite(a)) return 0f;
        if (a >= -360f && a <= 360f) return a;
        var reduced = a % 360f;
        return reduced == 0f ? MathF.CopySign(360f, a) : reduced;
    }

    public Vector3 GetPosition()
    {
        var look = direction.LengthSquared() > 1e-10f ? QuaternionMath.LookRotation(direction, Vector3.UnitY) : Quaternion.Identity;
        var r = look * QuaternionMath.AngleAxis(angle, Vector3.UnitY);
        var v = VectorMath.Rotate(r, new Vector3(0f, 0f, radius));
        if (!attacker.IsAlive()) return Vector3.Zero;
        return attacker!.transform.position + v + offset;
    }

    protected override void OnUpdate()
    {
        angle += degreesPerSecond * Time.deltaTime;
        if (angle > 360f) angle -= 360f;
        angle = ClampAngle(angle);
        transform.position = GetPosition();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(Tag.Damageable)) return;
        var target = other.GetComponent<Damageable>();
        if (target is null) return;
        var root = target.RootObject;
        if (root is not null && root == attacker) return;
        if (!hittableTags.Contains(Tag.GetTagMask(root?.tag))) return;
        target.InflictDamage(new MeleeDamage(damage, attacker), hitRecord);
    }
}
