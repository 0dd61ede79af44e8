/*
 * Checks two components that act over game time: one switches its object off after a delay, the
 * other keeps turning its object. The tests add a component, set its fields before the first world
 * step so that its start sees them, then step by fixed amounts and look at the object. Setting
 * Time.timeScale to 0 shows that both follow scaled time. Each test works in a new world, whose
 * seed also decides the random start rotation.
 */
using System.Numerics;
using Engine;
using Engine.Mathematics;
using Quillmere.Tools;

namespace Vornkit.Tests.Tools;

public class DisableAfterDelayTests
{
    const float Frame = 0.02f;

    /// <summary>
    /// The world must be current before the object is created, and the delay is set before any
    /// step, in time for the component's start.
    /// </summary>
    static (World, GameObject) Make(float delay)
    {
        var world = new World(1).MakeCurrent();
        var go = new GameObject("fx");
        go.AddComponent<DisableAfterDelay>().delay = delay;
        return (world, go);
    }

    static void Steps(World world, int frames)
    {
        for (var i = 0; i < frames; i++) world.Step(Frame);
    }

    [Fact]
    public void A_zero_delay_disables_in_the_frame_after_the_start()
    {
        var (world, go) = Make(0f);
        world.Step(Frame); // starts here
        Assert.True(go.activeSelf);
        world.Step(Frame);
        Assert.False(go.activeSelf);
    }

    [Fact]
    public void The_delay_counts_from_the_first_start()
    {
        var (world, go) = Make(0.1f);
        Steps(world, 5); // started at 0.02; due at 0.12
        Assert.True(go.activeSelf);
        world.Step(Frame);
        Assert.False(go.activeSelf);
    }

    [Fact]
    public void A_paused_game_keeps_the_object_on()
    {
        var (world, go) = Make(0.1f);
        Time.timeScale = 0f;
        // 200 frames of 0.02 s are 4 s of unscaled time, forty times the delay, so a wait that
        // ignored the time scale would have ended.
        Steps(world, 200);
        Assert.True(go.activeSelf);

        Time.timeScale = 1f; // started at scaled time 0, so due after five frames
        Steps(world, 4);
        Assert.True(go.activeSelf);
        world.Step(Frame);
        Assert.False(go.activeSelf);
    }

    [Fact]
    public void Reactivation_does_not_start_the_wait_again()
    {
        var (world, go) = Make(0f);
        Steps(world, 2);
        Assert.False(go.activeSelf);

        go.SetActive(true);
        // The start ran once, before the object went off, so nothing is left to switch it off
        // again, even with a delay of zero.
        Steps(world, 50);
        Assert.True(go.activeSelf);
    }

    [Fact]
    public void Deactivating_during_the_wait_abandons_it()
    {
        var (world, go) = Make(0.1f);
        // The wait began at 0.02 and is due at 0.12, so two steps leave it under way. Switching
        // the object off ends it, and the 50 frames below go far past the due time.
        Steps(world, 2);
        go.SetActive(false);
        go.SetActive(true);
        Steps(world, 50);
        Assert.True(go.activeSelf);
    }
}

public class RotateTweenTests
{
    static float AngleBetween(Quaternion a, Quaternion b) => QuaternionMath.Angle(a, b);

    [Fact]
    public void The_axis_length_scales_the_speed_about_the_local_axis()
    {
        var world = new World(1).MakeCurrent();
        var parent = new GameObject("parent");
        parent.transform.rotation = QuaternionMath.Euler(30, 0, 0); // local space differs from world space
        var go = new GameObject("spinner", parent.transform);
        var spin = go.AddComponent<RotateTween>();
        spin.axis = new Vector3(0, 2, 0);
        spin.speed = 10f;

        // The axis has length 2, so the speed is 2 * 10 = 20 degrees a second, and 50 steps of
        // 0.02 s make 20 degrees. The tilted parent makes a turn about the world's y axis come out
        // differently.
        for (var i = 0; i < 50; i++) world.Step(0.02f);

        Assert.True(AngleBetween(QuaternionMath.AngleAxis(20f, Vector3.UnitY), go.transform.localRotation) < 0.05f);
    }

    [Fact]
    public void Time_scale_zero_stops_the_rotation_and_a_plain_start_leaves_the_pose()
    {
        var world = new World(1).MakeCurrent();
        var go = new GameObject("spinner");
        go.transform.localRotation = QuaternionMath.Euler(10, 20, 30);
        var initial = go.transform.localRotation;
        // Read after the pose is set, so only writes by the component can raise it. Comparing it
        // also catches a write that stores the same rotation again.
        var version = go.transform.version;
        go.AddComponent<RotateTween>().speed = 90f;

        Time.timeScale = 0f;
        for (var i = 0; i < 20; i++) world.Step(0.02f);
        Assert.Equal(initial, go.transform.localRotation);
        Assert.Equal(version, go.transform.version); // not even touched while paused

        Time.timeScale = 1f;
        // 90 degrees a second for 0.1 s is 9 degrees with an axis of length one; the limit of 8
        // leaves room for rounding.
        world.Step(0.1f);
        Assert.True(AngleBetween(initial, go.transform.localRotation) > 8f);
    }

    [Fact]
    public void A_random_start_turns_about_the_axis_by_at_most_ninety_degrees_and_replays_with_the_seed()
    {
        // Builds a new world for each seed, so the pose depends on nothing but the seed.
        Quaternion StartPose(int seed)
        {
            var world = new World(seed).MakeCurrent();
            var go = new GameObject("spinner");
            var spin = go.AddComponent<RotateTween>();
            spin.axis = Vector3.UnitY;
            spin.isRandomStartedRotation = true;
            Time.timeScale = 0f; // only the start moves it
            world.Step(0.02f);
            return go.transform.localRotation;
        }

        var poses = Enumerable.Range(1, 8).Select(StartPose).ToArray();
        foreach (var pose in poses)
        {
            // Turning the z axis about y by an angle gives (sin, 0, cos), so z stays at or above
            // zero just while the turn is within ninety degrees.
            var forward = Vector3.Transform(Vector3.UnitZ, pose);
            Assert.Equal(0f, forward.Y, 4);        // a turn about y only
            Assert.True(forward.Z >= -1e-4f);      // within -90..90 degrees
        }
        Assert.True(poses.Distinct().Count() > 1);
        // The seeds start at 1, so poses[2] belongs to seed 3.
        Assert.Equal(poses[2], StartPose(3));
    }
}
