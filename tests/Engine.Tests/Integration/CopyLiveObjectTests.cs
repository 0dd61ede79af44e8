/*
 * Checks that an object cloned after its world has been stepping behaves as a fresh object. Each
 * test makes a world current, builds the scene, steps it until the originals hold live state, and
 * only then calls Instantiate. Further steps follow before the asserts, which compare copy with
 * original and require the world's exception count to stay at zero.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Motor;
using Engine.Navigation;
using Engine.Particles;
using Engine.Physics;
using Engine.Rendering;

namespace Engine.Tests.Integration;

/// <summary>
/// Copies of objects that already ran must start from the designer's values, not from the original's live
/// state: every engine component keeps its registrations and buffers out of the copy.
/// </summary>
public class CopyLiveObjectTests
{
    /// <summary>
    /// Counts trigger enters per instance, so the original and its copy can be told apart by their
    /// own totals.
    /// </summary>
    sealed class Hits : Behaviour
    {
        public int enters;
        protected override void OnTriggerEnter(Collider other) => enters++;
    }

    /// <summary>
    /// Leaves the position and the particle playback to the caller. The controller carries a
    /// "Speed" parameter so that the test can look it up on the copy's animator later.
    /// </summary>
    static GameObject MakeCharacter()
    {
        var go = new GameObject("Character");
        go.AddComponent<SphereCollider>().radius = 0.5f;
        go.AddComponent<Rigidbody>();
        go.AddComponent<Hits>();
        var controller = new AnimatorController();
        controller.AddFloat("Speed");
        controller.AddLayer("Base", 1f, ikPass: false);
        var animator = go.AddComponent<Animator>();
        animator.runtimeAnimatorController = controller;
        var particles = go.AddComponent<ParticleSystem>();
        particles.emission.rateOverTime = 50;
        go.AddComponent<MeshFilter>().sharedMesh = new Mesh();
        go.AddComponent<MeshRenderer>();
        return go;
    }

    [Fact]
    public void A_copy_of_a_live_character_registers_itself_and_runs_on_its_own()
    {
        var world = new World().MakeCurrent();
        var trigger = new GameObject("Zone");
        trigger.AddComponent<BoxCollider>().isTrigger = true;
        // Spans -2 to 2 on each axis around the origin. The original at x = 20 with radius 0.5
        // never reaches it, while a copy placed at the origin starts inside.
        trigger.GetComponent<BoxCollider>()!.size = new Vector3(4, 4, 4);

        var original = MakeCharacter();
        original.transform.position = new Vector3(20, 0, 0);
        original.GetComponent<ParticleSystem>()!.Play();
        // Runs 0.6 s, long enough for the original to hold live particles when it is copied.
        for (var i = 0; i < 30; i++) world.Step(0.02f);
        Assert.True(original.GetComponent<ParticleSystem>()!.particleCount > 0);

        var copy = Object.Instantiate(original, Vector3.Zero, Quaternion.Identity);
        // The enter count is read after two steps, so an enter raised again on the second step
        // would give 2 and fail.
        world.Step(0.02f);
        world.Step(0.02f);

        Assert.Equal(0, world.ExceptionCount);
        Assert.Equal(1, copy.GetComponent<Hits>()!.enters);  // the copy's collider is in the physics world
        Assert.Equal(0, original.GetComponent<Hits>()!.enters);
        // An unregistered copy would give 2 here, and one registered twice would give 4.
        Assert.Equal(3, world.GetSystem<PhysicsSystem>().ColliderCount); // zone, original and copy
        Assert.True(copy.GetComponent<ParticleSystem>()!.particleCount < original.GetComponent<ParticleSystem>()!.particleCount);
        Assert.True(copy.GetComponent<Animator>()!.HasParameter(Animator.StringToHash("Speed")));

        // The original goes first and the world steps once more, so a copy still leaning on the
        // original's state would fail here.
        Object.Destroy(original);
        world.Step(0.02f);
        Assert.Equal(0, world.ExceptionCount);
        Assert.True(copy.GetComponent<Animator>()!.isActiveAndEnabled);
    }

    [Fact]
    public void A_copy_of_a_live_agent_and_motor_starts_where_it_is_put()
    {
        var world = new World().MakeCurrent();
        var floor = new GameObject("Floor");
        floor.AddComponent<BoxCollider>().size = new Vector3(40, 1, 40);
        // Half the height of 1 is 0.5, so the floor's top lies at y = 0, the height at which the
        // walkers and their copies are placed.
        floor.transform.position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<NavSurface>().size = new Vector3(40, 1, 40);

        var walker = new GameObject("Walker");
        walker.AddComponent<KinematicCharacterMotor>();
        var runner = new GameObject("Runner");
        var agent = runner.AddComponent<NavMeshAgent>();
        for (var i = 0; i < 5; i++) world.Step(0.02f);
        agent.destination = new Vector3(10, 0, 0);
        // Another 0.4 s with a destination set, so the runner is copied while it has a trip under
        // way.
        for (var i = 0; i < 20; i++) world.Step(0.02f);

        var walkerCopy = Object.Instantiate(walker, new Vector3(5, 0, 5), Quaternion.Identity);
        var runnerCopy = Object.Instantiate(runner, new Vector3(-5, 0, -5), Quaternion.Identity);
        world.Step(0.02f);

        Assert.Equal(0, world.ExceptionCount);
        // Reads the motor's own position and not the transform, so a motor that kept the
        // original's position fails even if the transform is right. The agent below gets a wider
        // tolerance of 0.5.
        Assert.True(Vector3.Distance(new Vector3(5, 0, 5), walkerCopy.GetComponent<KinematicCharacterMotor>()!.TransientPosition) < 0.1f);
        Assert.True(Vector3.Distance(new Vector3(-5, 0, -5), runnerCopy.transform.position) < 0.5f);
    }
}
