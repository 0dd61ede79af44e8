using System.Numerics;
using Engine;
using Engine.Motor;
using Engine.Physics;
using Quillmere.Core;

namespace Game.Tests.Movement;

/// <summary>A world with an arena floor (top at y = 10) and one character driven by the movement controller.</summary>
sealed class MovementScene
{
    public const float Step = 0.02f;
    public const float FloorTop = 10f;

    /// <summary>Feet a hair above the floor: the motor finds the floor and snaps onto it in its first step.</summary>
    public static readonly Vector3 OnFloor = new(0f, FloorTop + 0.02f, 0f);

    public readonly World World = new World().MakeCurrent();
    public readonly KinematicCharacterMotor Motor;
    public readonly IdlerCharacterController Controller;

    public MovementScene(Vector3? feet = null, bool floor = true)
    {
        if (floor) Box(new Vector3(0f, FloorTop - 0.5f, 0f), new Vector3(80f, 1f, 80f), "floor");
        var go = new GameObject("player");
        go.transform.position = feet ?? OnFloor;
        Motor = go.AddComponent<KinematicCharacterMotor>();
        Controller = go.AddComponent<IdlerCharacterController>();
    }

    public BoxCollider Box(Vector3 centre, Vector3 size, string name = "box")
    {
        var go = new GameObject(name);
        go.transform.position = centre;
        var box = go.AddComponent<BoxCollider>();
        box.size = size;
        return box;
    }

    /// <summary>Sets the stick (as the player does every frame) and runs one frame of one physics step.</summary>
    public void Frame(float right = 0f, float forward = 0f, bool jump = false, bool crouchDown = false, bool crouchUp = false)
    {
        Controller.SetInputs(new PlayerCharacterInputs
        {
            MoveAxisRight = right,
            MoveAxisForward = forward,
            JumpDown = jump,
            CrouchDown = crouchDown,
            CrouchUp = crouchUp,
        });
        World.Step(Step);
    }

    public void Frames(int count, float right = 0f, float forward = 0f)
    {
        for (var i = 0; i < count; i++) Frame(right, forward);
    }
}
