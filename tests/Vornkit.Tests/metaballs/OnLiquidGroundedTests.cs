/*
 * Drives a drop component through a real physics world and checks the IsGrounded flag it writes to
 * an animator. Each test makes a world current, places tagged or untagged blocks, and creates a
 * drop 20 units up so that the first step runs with no contact. It then teleports the body and
 * steps once, so the contact change of that step shows in the flag. The world must be made current
 * before the blocks and the drop are built, and the helpers rely on that order.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Physics;
using Quillmere.Metaballs;

namespace Vornkit.Tests.Metaballs;

public class OnLiquidGroundedTests
{
    const float Step = 0.02f;

    /// <summary>
    /// Declares the one bool parameter the tests read and set; it starts false, so a later true
    /// must have been written by someone.
    /// </summary>
    static AnimatorController Controller()
    {
        var controller = new AnimatorController("Liquid");
        controller.AddBool("IsGrounded");
        controller.AddLayer("Base").stateMachine.AddState("Idle", new AnimationClip("Idle", 1f, true));
        return controller;
    }

    static Animator AnimatorOn(GameObject go)
    {
        var animator = go.AddComponent<Animator>();
        animator.runtimeAnimatorController = Controller();
        return animator;
    }

    /// <summary>
    /// The box is 1 high, so a block at y = 0 has its top at 0.5. Leaving out the tag gives an
    /// object that must not count as ground.
    /// </summary>
    static BoxCollider Block(string name, Vector3 at, string? tag = null)
    {
        var go = new GameObject(name);
        if (tag is not null) go.tag = tag;
        go.transform.position = at;
        var box = go.AddComponent<BoxCollider>();
        box.size = new Vector3(2f, 1f, 2f);
        return box;
    }

    /// <summary>A liquid drop with a body, an animator and the grounding component, high above everything.</summary>
    static (Rigidbody body, Animator animator, OnLiquidGrounded grounded) Drop()
    {
        // The radius of 0.5 fixes the contact heights used below: the drop touches a block at y =
        // 0.8 and is well clear at y = 5.
        var go = new GameObject("drop");
        go.transform.position = new Vector3(0f, 20f, 0f);
        go.AddComponent<SphereCollider>().radius = 0.5f;
        var body = go.AddComponent<Rigidbody>();
        var animator = AnimatorOn(go);
        var grounded = go.AddComponent<OnLiquidGrounded>();
        return (body, animator, grounded);
    }

    [Fact]
    public void Touching_ground_sets_grounded_and_leaving_it_clears_it()
    {
        var world = new World(1).MakeCurrent();
        Block("floor", Vector3.Zero, "Ground");
        var (body, animator, grounded) = Drop();
        world.Step(Step);
        Assert.Same(animator, grounded.FluidAnimator); // found on the object at start
        Assert.False(animator.GetBool("IsGrounded"));

        body.MovePosition(new Vector3(0f, 0.8f, 0f)); // sphere bottom 0.3, floor top 0.5
        world.Step(Step);
        Assert.True(animator.GetBool("IsGrounded"));

        body.MovePosition(new Vector3(0f, 5f, 0f));
        world.Step(Step);
        Assert.False(animator.GetBool("IsGrounded"));
    }

    [Fact]
    public void An_untagged_wall_changes_nothing()
    {
        var world = new World(1).MakeCurrent();
        Block("wall", new Vector3(10f, 0f, 0f));
        var (body, animator, _) = Drop();
        world.Step(Step);
        // Preset to true by hand, so that a clear on leaving the wall would show at the end.
        animator.SetBool("IsGrounded", true);

        body.MovePosition(new Vector3(10f, 0.8f, 0f));
        world.Step(Step);
        body.MovePosition(new Vector3(10f, 5f, 0f));
        world.Step(Step);
        Assert.True(animator.GetBool("IsGrounded"));
    }

    [Fact]
    public void Leaving_one_of_two_grounds_already_clears_grounded()
    {
        var world = new World(1).MakeCurrent();
        // Left spans x from -1.5 to 0.5 and right from 1 to 3. The drop at x = 0.75 reaches from
        // 0.25 to 1.25 and overlaps both; at x = 2 it reaches from 1.5 to 2.5 and overlaps the
        // right one alone.
        Block("left", new Vector3(-0.5f, 0f, 0f), "Ground");
        Block("right", new Vector3(2f, 0f, 0f), "Ground");
        var (body, animator, _) = Drop();
        world.Step(Step);

        body.MovePosition(new Vector3(0.75f, 0.8f, 0f)); // over the seam, touching both
        world.Step(Step);
        Assert.True(animator.GetBool("IsGrounded"));

        body.MovePosition(new Vector3(2f, 0.8f, 0f)); // still on the right one only
        world.Step(Step);
        // The flag follows the last exit, not a count of grounds still touched, so it is false
        // while the drop rests on the right block.
        Assert.False(animator.GetBool("IsGrounded"));
    }

    [Fact]
    public void A_set_animator_elsewhere_is_the_one_driven()
    {
        var world = new World(1).MakeCurrent();
        Block("floor", Vector3.Zero, "Ground");
        var visual = AnimatorOn(new GameObject("visual"));
        var (body, own, grounded) = Drop();
        // Assigned before the first step, because the lookup on the drop itself happens at start
        // and must leave a value that is already set alone.
        grounded.FluidAnimator = visual;
        world.Step(Step);

        body.MovePosition(new Vector3(0f, 0.8f, 0f));
        world.Step(Step);
        Assert.True(visual.GetBool("IsGrounded"));
        Assert.False(own.GetBool("IsGrounded"));
    }

    [Fact]
    public void Without_any_animator_contacts_only_warn_once()
    {
        using var log = new LogCapture();
        var world = new World(1).MakeCurrent();
        Block("floor", Vector3.Zero, "Ground");
        var go = new GameObject("bare drop");
        go.transform.position = new Vector3(0f, 20f, 0f);
        go.AddComponent<SphereCollider>().radius = 0.5f;
        var body = go.AddComponent<Rigidbody>();
        go.AddComponent<OnLiquidGrounded>();
        // The heights run 0.8, 5, 0.8, which gives a touch, a leave and a second touch. All three
        // need the animator, yet a single warning may be logged.
        for (var i = 0; i < 3; i++)
        {
            body.MovePosition(new Vector3(0f, i % 2 == 0 ? 0.8f : 5f, 0f));
            world.Step(Step);
        }
        Assert.Equal(0, world.ExceptionCount);
        Assert.Single(log.Entries, e => e.Message.Contains("OnLiquidGrounded on 'bare drop': no animator"));
    }
}
