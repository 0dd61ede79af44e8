/*
 * Creates one game object per collider for the tests and returns the collider, through which
 * callers reach the object, its transform and any body they add. No builder adds a body, so what
 * it returns is static until the test gives it one. New objects take no world argument, so tests
 * make their world current first.
 */
using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.Physics;

/// <summary>Small builders for physics scenes: one object per collider, placed and optionally turned and scaled.</summary>
internal static class PhysicsTestScene
{
    public static BoxCollider Box(Vector3 position, Vector3 size, Quaternion? rotation = null, string name = "box", int layer = 0)
    {
        var go = new GameObject(name) { layer = layer };
        // A rotation of null stands for no turn, because Quaternion.Identity is not a compile-time
        // constant and cannot be the default value.
        go.transform.SetPositionAndRotation(position, rotation ?? Quaternion.Identity);
        var c = go.AddComponent<BoxCollider>();
        c.size = size;
        return c;
    }

    public static SphereCollider Sphere(Vector3 position, float radius, string name = "sphere", int layer = 0)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = position;
        var c = go.AddComponent<SphereCollider>();
        c.radius = radius;
        return c;
    }

    public static CapsuleCollider Capsule(Vector3 position, float radius, float height, int direction = 1, Quaternion? rotation = null,
        string name = "capsule", int layer = 0)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.SetPositionAndRotation(position, rotation ?? Quaternion.Identity);
        var c = go.AddComponent<CapsuleCollider>();
        c.radius = radius;
        c.height = height;
        c.direction = direction;
        return c;
    }

    /// <summary>One collider of the given kind, about one unit across, centred at position.</summary>
    public static Collider Unit(string kind, Vector3 position, string name = "target", int layer = 0) => kind switch
    {
        "box" => Box(position, Vector3.One, name: name, layer: layer),
        "sphere" => Sphere(position, 0.5f, name: name, layer: layer),
        "capsule" => Capsule(position, 0.5f, 2f, name: name, layer: layer),
        _ => throw new ArgumentException(kind),
    };

    /// <summary>
    /// Forwards to the engine's own conversion, so the tests turn objects by the same angle
    /// convention as the engine.
    /// </summary>
    public static Quaternion Euler(float x, float y, float z) => Engine.Mathematics.QuaternionMath.Euler(x, y, z);
}
