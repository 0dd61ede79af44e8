using System.Numerics;
using Engine.Physics;
using Engine.UI;
using static Engine.Tests.Physics.PhysicsTestScene;
using PhysicsApi = Engine.Physics.Physics;

namespace Engine.Tests.Physics;

/// <summary>
/// The step places a body's shape from what it keeps of the collider and moves it from what it keeps of the
/// rigidbody: a change to the collider's settings, or a new transform on the object, must count in the very next
/// step, exactly as the collider itself would answer.
/// </summary>
public class BodyChangeTests
{
    const float Step = 0.02f;

    /// <summary>A trigger zone from x = -1 to 1, with crates far off so the bodies are many and the scene large.</summary>
    static (World World, List<string> Journal) ZoneScene() => ZoneScene(new List<Collider>());

    static (World World, List<string> Journal) ZoneScene(List<Collider> crates)
    {
        var world = new World().MakeCurrent();
        var journal = new List<string>();
        var zone = Box(Vector3.Zero, new Vector3(2, 2, 2), name: "zone");
        zone.isTrigger = true;
        ContactLog.On(zone, journal);
        for (var i = 0; i < 50; i++)
        {
            var crate = Sphere(new Vector3(20 + i % 10 * 2, 0, i / 10 * 2), 0.4f, "crate");
            crate.gameObject.AddComponent<Rigidbody>();
            crates.Add(crate);
        }
        return (world, journal);
    }

    // Each body stands at x = 3, clear of the zone, until the change reaches into it.
    [Theory]
    [InlineData("sphere radius")]
    [InlineData("sphere center")]
    [InlineData("capsule height")]
    [InlineData("capsule direction")]
    [InlineData("box size")]
    public void A_body_collider_setting_changed_between_steps_counts_in_the_next_step(string change)
    {
        var (world, journal) = ZoneScene();
        var at = new Vector3(3, 0, 0);
        Collider body = change switch
        {
            "sphere radius" or "sphere center" => Sphere(at, 0.5f, "body"),
            "capsule height" => Capsule(at, 0.5f, 1f, direction: 0, name: "body"),
            "capsule direction" => Capsule(at, 0.5f, 6f, direction: 1, name: "body"),
            _ => Box(at, Vector3.One, name: "body"),
        };
        body.isTrigger = true;
        body.gameObject.AddComponent<Rigidbody>();
        world.Step(Step);
        world.Step(Step);
        Assert.Empty(journal);

        Action reach, back;
        switch (change)
        {
            case "sphere radius":
                reach = () => ((SphereCollider)body).radius = 2.5f;
                back = () => ((SphereCollider)body).radius = 0.5f;
                break;
            case "sphere center":
                reach = () => body.center = new Vector3(-2.5f, 0, 0);
                back = () => body.center = Vector3.Zero;
                break;
            case "capsule height":
                reach = () => ((CapsuleCollider)body).height = 6f;
                back = () => ((CapsuleCollider)body).height = 1f;
                break;
            case "capsule direction":
                reach = () => ((CapsuleCollider)body).direction = 0;
                back = () => ((CapsuleCollider)body).direction = 1;
                break;
            default:
                reach = () => ((BoxCollider)body).size = new Vector3(5, 1, 1);
                back = () => ((BoxCollider)body).size = Vector3.One;
                break;
        }

        reach();
        world.Step(Step);
        Assert.Equal(new[] { "zone+body" }, journal);
        back();
        world.Step(Step);
        Assert.Equal(new[] { "zone+body", "zone-body" }, journal);
    }

    [Fact]
    public void A_body_whose_object_gets_a_new_transform_moves_contacts_and_queries_with_the_new_one()
    {
        var crates = new List<Collider>();
        var (world, journal) = ZoneScene(crates);
        var go = new GameObject("body");
        go.transform.position = new Vector3(3, 0, 0);
        var sphere = go.AddComponent<SphereCollider>();
        sphere.radius = 0.5f;
        sphere.isTrigger = true;
        var rb = go.AddComponent<Rigidbody>();
        world.Step(Step);
        Assert.Contains(sphere, PhysicsApi.OverlapSphere(new Vector3(3, 0, 0), 0.1f));

        var rect = go.AddComponent<RectTransform>();
        Assert.Same(rect, go.transform);

        // A move asked of the body lands on the new transform, and the step meets the zone with it there.
        rb.MovePosition(new Vector3(0.5f, 0, 0));
        world.Step(Step);
        Assert.Equal(new Vector3(0.5f, 0, 0), rect.position);
        Assert.Equal(new[] { "zone+body" }, journal);
        Assert.Equal((new Vector3(0.5f, 0, 0) - new Vector3(3, 0, 0)) / Step, rb.velocity);

        // Moved by its new transform between steps, once the queries' grid was built again with it in place (most
        // of the scene moved): queries find it where it now is, not where it was.
        var physics = world.GetSystem<PhysicsSystem>();
        var builds = QueryGridBuilds(physics);
        foreach (var crate in crates) crate.transform.position += new Vector3(0, 0, 0.5f);
        var buffer = new Collider[8];
        for (var i = 0; i < 300 && QueryGridBuilds(physics) == builds; i++) physics.OverlapSphereNonAlloc(new Vector3(20 + i % 10 * 2, 0, 0), 0.1f, buffer);
        Assert.True(QueryGridBuilds(physics) > builds, "the queries' grid should have been built again");
        Assert.Contains(sphere, PhysicsApi.OverlapSphere(new Vector3(0.5f, 0, 0), 0.1f));
        rect.position = new Vector3(-6, 0, 0);
        Assert.Contains(sphere, PhysicsApi.OverlapSphere(new Vector3(-6, 0, 0), 0.1f));
        Assert.DoesNotContain(sphere, PhysicsApi.OverlapSphere(new Vector3(0.5f, 0, 0), 0.1f));
        world.Step(Step);
        Assert.Equal(new[] { "zone+body", "zone-body" }, journal);
    }

    static int QueryGridBuilds(PhysicsSystem physics) =>
        (int)typeof(PhysicsSystem).GetProperty("QueryGridBuilds", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!
            .GetValue(physics)!;
}
