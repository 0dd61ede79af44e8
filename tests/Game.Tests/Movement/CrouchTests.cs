/*
 * Follows one character through crouching, a blocked attempt to stand, and standing up once the
 * space above it is free.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Movement;

public class CrouchTests
{
    [Fact]
    public void Crouching_shrinks_the_capsule_and_squashes_the_mesh_root_until_there_is_room_to_stand()
    {
        var scene = new MovementScene();
        var meshRoot = new GameObject("mesh root", scene.Motor.transform).transform;
        scene.Controller.MeshRoot = meshRoot;
        scene.Frame(crouchDown: true);
        Assert.True(scene.Controller.IsCrouching);
        Assert.Equal(1f, scene.Motor.CapsuleHeight);
        // The offset is half the height, so the shorter capsule still has its bottom at the
        // character's feet.
        Assert.Equal(0.5f, scene.Motor.CapsuleYOffset);
        Assert.Equal(new Vector3(1f, 0.5f, 1f), meshRoot.localScale);

        // A low ceiling over the character: asking to stand up keeps it crouched.
        var ceiling = scene.Box(new Vector3(0f, MovementScene.FloorTop + 1.6f, 0f), new Vector3(4f, 0.2f, 4f), "ceiling");
        // The ceiling's underside is 1.5 above the floor: room for the crouched height of 1, but
        // not for the standing height of 2.
        scene.Frame(crouchUp: true);
        scene.Frame();
        Assert.True(scene.Controller.IsCrouching);
        Assert.Equal(1f, scene.Motor.CapsuleHeight);

        Engine.Object.DestroyImmediate(ceiling.gameObject);
        // No new crouchUp is sent; the earlier request is still pending and takes effect once the
        // ceiling is gone.
        scene.Frame();
        Assert.False(scene.Controller.IsCrouching);
        Assert.Equal(2f, scene.Motor.CapsuleHeight);
        Assert.Equal(Vector3.One, meshRoot.localScale);
    }
}
