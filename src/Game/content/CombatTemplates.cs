// CombatTemplates: the projectiles and the orbiting weapon. A bullet is a small glowing (unlit) sphere, a
// kiss a small glowing heart; both carry a trigger sphere and a kinematic body so their triggers meet the
// burgers' hit colliders, and both are taken from the object pool. The orbiting weapon is a spiked candy
// ball with a trigger and a kinematic body. Contract: each call builds a new template (build once per
// settings asset and keep it).
using System.Numerics;
using Engine;
using Engine.Mathematics;
using Engine.Physics;
using Engine.Rendering;
using Quillmere.Core;

namespace Quillmere.Content;

public static class CombatTemplates
{
    public const float BulletSpeed = 16f;
    public const float BulletLifetime = 3f;
    public const float KissSpeed = 9f;
    public const float KissLifetime = 4f;
    public const float OrbitRadius = 2.2f;
    public const float OrbitDegreesPerSecond = 200f;
    public const float OrbitDamage = 2f;

    static readonly Lazy<Mesh> bulletMesh = new(() => Ball("Bullet", 0.14f, new Color(1f, 0.93f, 0.45f, 1f)));
    static readonly Lazy<Material> glow = new(() => new Material("Unlit/Color") { name = "Glow", color = Color.white });
    static readonly Lazy<Mesh> orbitMesh = new(BuildOrbitMesh);

    public static GameObject Bullet()
    {
        var root = Projectile("Bullet", 0.18f, BulletSpeed, BulletLifetime);
        var model = new GameObject("Model", root.transform);
        model.AddComponent<MeshFilter>().sharedMesh = bulletMesh.Value;
        model.AddComponent<MeshRenderer>().sharedMaterial = glow.Value;
        return root;
    }

    public static GameObject Kiss()
    {
        var root = Projectile("Kiss", 0.3f, KissSpeed, KissLifetime);
        var model = new GameObject("Heart", root.transform);
        model.transform.localScale = new Vector3(0.45f);
        // Upright to the flight, tipped back toward the camera so the heart reads from above.
        model.transform.localRotation = QuaternionMath.AngleAxis(HeartVisual.Lean, Vector3.UnitX);
        model.AddComponent<MeshFilter>().sharedMesh = HeartVisual.Mesh;
        model.AddComponent<MeshRenderer>().sharedMaterial = glow.Value;
        return root;
    }

    public static OrbitWeapon OrbitWeapon()
    {
        var root = GameObject.CreateTemplate("Orbit Weapon");
        root.layer = GameLayers.ProjectileLayer;
        var model = new GameObject("Model", root.transform);
        model.AddComponent<MeshFilter>().sharedMesh = orbitMesh.Value;
        model.AddComponent<MeshRenderer>().sharedMaterial = VisualMaterials.Body;
        var trigger = root.AddComponent<SphereCollider>();
        trigger.isTrigger = true;
        trigger.radius = 0.45f;
        root.AddComponent<Rigidbody>().isKinematic = true;
        var weapon = root.AddComponent<OrbitWeapon>();
        weapon.direction = Vector3.UnitZ;
        weapon.radius = OrbitRadius;
        weapon.degreesPerSecond = OrbitDegreesPerSecond;
        weapon.damage = OrbitDamage;
        weapon.hittableTags = TagMask.Enemy;
        weapon.hittableLayers = LayerMask.GetMask(GameLayers.Damageable);
        return weapon;
    }

    static GameObject Projectile(string name, float radius, float speed, float lifetime)
    {
        var root = GameObject.CreateTemplate(name);
        root.layer = GameLayers.ProjectileLayer;
        var trigger = root.AddComponent<SphereCollider>();
        trigger.isTrigger = true;
        trigger.radius = radius;
        root.AddComponent<Rigidbody>().isKinematic = true;
        var bullet = root.AddComponent<Bullet>();
        bullet.originSpeed = speed;
        bullet.lifetime = lifetime;
        return root;
    }

    static Mesh Ball(string name, float radius, Color color)
    {
        var mb = new MeshBuilder();
        mb.Ellipsoid(Vector3.Zero, new Vector3(radius), Quaternion.Identity, 4, 8, MeshBuilder.Solid(color));
        return mb.ToMesh(name);
    }

    // A mint candy ball with six pink points, so its spin shows from above.
    static Mesh BuildOrbitMesh()
    {
        var mb = new MeshBuilder();
        mb.Ellipsoid(Vector3.Zero, new Vector3(0.28f), Quaternion.Identity, 6, 10, MeshBuilder.Solid(new Color(0.55f, 0.95f, 0.85f, 1f)));
        for (var i = 0; i < 6; i++)
        {
            var yaw = QuaternionMath.AngleAxis(i * 60f, Vector3.UnitY);
            var along = VectorMath.Rotate(yaw, Vector3.UnitZ);
            mb.Ellipsoid(along * 0.33f, new Vector3(0.07f, 0.07f, 0.16f), yaw, 3, 6, MeshBuilder.Solid(VisualPalette.FootPink));
        }
        return mb.ToMesh("Orbit Weapon");
    }
}
