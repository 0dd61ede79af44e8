using System.Numerics;
using Engine.Mathematics;
using Engine.Motor;
using Engine.Physics;

namespace Engine.Tests.Motor;

/// <summary>A world with static boxes and one character, stepped one physics step per frame.</summary>
sealed class MotorScene
{
    public const float Step = 0.02f;

    public readonly World World = new World().MakeCurrent();

    public BoxCollider Box(Vector3 centre, Vector3 size, Quaternion? rotation = null, string name = "box")
    {
        var go = new GameObject(name);
        go.transform.SetPositionAndRotation(centre, rotation ?? Quaternion.Identity);
        var box = go.AddComponent<BoxCollider>();
        box.size = size;
        return box;
    }

    /// <summary>A flat floor whose top lies at the given height.</summary>
    public BoxCollider Floor(float top = 0f, float halfWidth = 20f) =>
        Box(new Vector3(0f, top - 0.5f, 0f), new Vector3(halfWidth * 2f, 1f, halfWidth * 2f), name: "floor");

    public (KinematicCharacterMotor Motor, RecordingController Controller) Character(Vector3 feet)
    {
        var go = new GameObject("character");
        go.transform.position = feet;
        var motor = go.AddComponent<KinematicCharacterMotor>();
        return (motor, new RecordingController(motor));
    }

    public void Run(int steps, Action? afterEachStep = null)
    {
        for (var i = 0; i < steps; i++)
        {
            World.Step(Step);
            afterEachStep?.Invoke();
        }
    }

    /// <summary>Distance from a point to a plane through a point with a unit normal.</summary>
    public static float PlaneDistance(Vector3 point, Vector3 planePoint, Vector3 normal) => Vector3.Dot(point - planePoint, normal);

    public static Vector3 TopNormal(Quaternion rotation) => VectorMath.Rotate(rotation, Vector3.UnitY);
}
