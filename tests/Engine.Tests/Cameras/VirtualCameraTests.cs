/*
 * Checks how a virtual camera drives the main camera, by stepping a World by hand and comparing
 * poses after each step. Rig builds the shared scene: a player, a virtual camera with a
 * FollowOffsetBody aimed at it, and a tagged Camera whose CameraBrain applies the live pose. The
 * tests then move, ease, outrank, teleport or destroy something and call Step, because the
 * camera's transform catches up only during a step. Walker and LateMover move the player in the
 * update and late update phases.
 */
using System.Numerics;
using Engine.Cameras;
using Engine.Mathematics;
using Engine.Rendering;

namespace Engine.Tests.Cameras;

public class VirtualCameraTests
{
    sealed class Walker : Behaviour
    {
        public Vector3 velocity;
        protected override void OnUpdate() => transform.position += velocity * Time.deltaTime;
    }

    static readonly Vector3 Offset = new(0f, 14.5f, -12.2f);

    /// <summary>
    /// The GameObject constructor takes no world, so the new world is made current before any
    /// object is created. Damping and Priority keep their defaults here; tests that depend on them
    /// set their own values.
    /// </summary>
    static (World world, Transform player, VirtualCamera vcam, FollowOffsetBody body, Camera camera) Rig()
    {
        var world = new World().MakeCurrent();
        var player = new GameObject("player").transform;
        player.position = new Vector3(0, 10, 0);
        var vcamObject = new GameObject("vcam");
        var body = vcamObject.AddComponent<FollowOffsetBody>();
        body.FollowOffset = Offset;
        var vcam = vcamObject.AddComponent<VirtualCamera>();
        vcam.Follow = player;
        vcam.LookAt = player;
        var cameraObject = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        cameraObject.AddComponent<CameraBrain>();
        return (world, player, vcam, body, camera);
    }

    /// <summary>
    /// Compares by straight-line distance, not per component, and the limit itself already fails.
    /// </summary>
    static void AssertClose(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void The_main_camera_follows_a_moving_target_at_the_offset_and_looks_at_it()
    {
        var (world, player, _, _, camera) = Rig();
        player.gameObject.AddComponent<Walker>().velocity = new Vector3(3, 0, 1);
        // 30 steps of 0.05 s make 1.5 s, so a velocity of (3, 0, 1) carries the player from (0,
        // 10, 0) to (4.5, 10, 1.5).
        for (var i = 0; i < 30; i++)
        {
            world.Step(0.05f);
            AssertClose(player.position + Offset, camera.transform.position);
            var toPlayer = Vector3.Normalize(player.position - camera.transform.position);
            AssertClose(toPlayer, camera.transform.forward);
        }
        AssertClose(new Vector3(4.5f, 10, 1.5f), player.position);
        // Looking at the player, the player is in the middle of the screen.
        var screen = camera.WorldToScreenPoint(player.position);
        Assert.Equal(540f, screen.X, 1);
        Assert.Equal(960f, screen.Y, 1);
    }

    [Fact]
    public void The_camera_takes_the_pose_after_late_updates_that_move_the_target()
    {
        var (world, player, _, _, camera) = Rig();
        player.gameObject.AddComponent<LateMover>();
        world.Step(0.02f);
        AssertClose(player.position + Offset, camera.transform.position);
    }

    /// <summary>
    /// Moves one unit per frame whatever the step length. A camera posed before late updates would
    /// trail by that whole unit, far beyond the 0.001 tolerance.
    /// </summary>
    sealed class LateMover : Behaviour
    {
        protected override void OnLateUpdate() => transform.position += new Vector3(1, 0, 0);
    }

    [Fact]
    public void Damping_eases_towards_the_target_and_a_forced_position_avoids_a_sweep()
    {
        var (world, player, vcam, body, camera) = Rig();
        body.Damping = new Vector3(1f, 1f, 1f);
        world.Step(0.02f);                                    // first frame: in place at once
        AssertClose(player.position + Offset, camera.transform.position);

        player.position += new Vector3(10, 0, 0);
        // A single 0.1 s step must leave the camera between the old X of 0 and the new X of 10,
        // which rules out both a snap and no movement.
        world.Step(0.1f);
        var x = camera.transform.position.X;
        Assert.InRange(x, 0.5f, 9.5f);                         // on its way, not there
        // With the step above this makes 1.1 s. One percent of the 10 units left over is 0.1, so
        // the lower bound of 9.85 leaves a little slack.
        for (var i = 0; i < 10; i++) world.Step(0.1f);         // 1 s of damping: 99 % of the way
        Assert.InRange(camera.transform.position.X, 9.85f, 10f);

        var teleport = new Vector3(-40, 10, 5);
        player.position = teleport;
        // Damping is still on, so without this call the next step would show the camera partway
        // between the two places.
        vcam.ForceCameraPosition(teleport + body.FollowOffset, vcam.transform.rotation);
        world.Step(0.1f);
        AssertClose(teleport + Offset, camera.transform.position);
    }

    [Fact]
    public void Easing_the_follow_offset_moves_the_camera_closer()
    {
        var (world, player, _, body, camera) = Rig();
        var fat = new Vector3(0, 10.5f, -8.2f);
        for (var i = 0; i < 200; i++)
        {
            // The factor is 0.1, so a tenth of the remaining gap closes per step and after 200
            // steps 0.9^200 of it is left, practically nothing.
            body.FollowOffset += (fat - body.FollowOffset) * Mathx.Clamp01(2f * 0.05f);
            world.Step(0.05f);
        }
        AssertClose(player.position + fat, camera.transform.position, 1e-2f);
    }

    [Fact]
    public void The_highest_priority_active_virtual_camera_is_live()
    {
        var (world, player, vcam, _, camera) = Rig();
        var overhead = new GameObject("overhead");
        overhead.transform.position = new Vector3(0, 50, 0);
        var other = overhead.AddComponent<VirtualCamera>();
        other.Priority = 20;
        // The overhead camera has no follow target, so its own transform supplies the position the
        // main camera must take.
        world.Step(0.02f);
        AssertClose(new Vector3(0, 50, 0), camera.transform.position);
        Assert.Same(other, camera.GetComponent<CameraBrain>()!.ActiveVirtualCamera);

        overhead.SetActive(false);
        world.Step(0.02f);
        AssertClose(player.position + Offset, camera.transform.position);
        Assert.Same(vcam, camera.GetComponent<CameraBrain>()!.ActiveVirtualCamera);
    }

    [Fact]
    public void A_destroyed_target_leaves_the_camera_where_it_was()
    {
        var (world, player, _, _, camera) = Rig();
        world.Step(0.02f);
        var before = camera.transform.position;
        Object.Destroy(player.gameObject);
        world.Step(0.02f);
        world.Step(0.02f);
        Assert.Equal(before, camera.transform.position);
        // An unchanged position could also come from an update that threw, so the exception count
        // is checked too.
        Assert.Equal(0, world.ExceptionCount);
    }
}
