using System.Numerics;
using Engine.Physics;
using static Engine.Tests.Physics.PhysicsTestScene;
using PhysicsApi = Engine.Physics.Physics;

namespace Engine.Tests.Physics;

/// <summary>
/// A static's layer, trigger flag and fate are kept beside its shape between steps: a change to any of them must
/// count in the very next step, for every body touching it, and undoing it must bring the contacts back.
/// </summary>
public class StaticChangeTests
{
    const float Step = 0.02f;

    [Theory]
    [InlineData("layer")]
    [InlineData("solid")]
    [InlineData("parent destroyed")]
    [InlineData("collider destroyed")]
    public void A_change_to_a_static_counts_in_the_next_step_for_every_body_on_it(string change)
    {
        var world = new World().MakeCurrent();
        var journal = new List<string>();
        PhysicsApi.IgnoreLayerCollision(3, 0);
        var holder = new GameObject("holder");
        var zone = Box(Vector3.Zero, new Vector3(4, 2, 4), name: "zone");
        zone.isTrigger = true;
        zone.transform.SetParent(holder.transform, true);
        ContactLog.On(zone, journal);
        // Many crates, so the zone sits among others in the statics' arrays rather than alone.
        for (var i = 0; i < 50; i++) Box(new Vector3(10 + i % 10 * 2, 0, i / 10 * 2), Vector3.One, name: "crate");
        foreach (var x in new[] { -1f, 1f })
        {
            var m = Sphere(new Vector3(x, 0, 0), 0.5f, $"m{x}");
            m.gameObject.AddComponent<Rigidbody>();
            ContactLog.On(m, journal);
        }
        world.Step(Step);
        Assert.Equal(new[] { "m-1+zone", "m1+zone", "zone+m-1", "zone+m1" }, journal.Order(StringComparer.Ordinal));
        journal.Clear();

        string[] expected;
        switch (change)
        {
            case "layer":
                zone.gameObject.layer = 3;
                expected = ["m-1-zone", "m1-zone", "zone-m-1", "zone-m1"];
                break;
            case "solid":
                zone.isTrigger = false;
                expected = ["m-1*zone", "m-1-zone", "m1*zone", "m1-zone", "zone*m-1", "zone*m1", "zone-m-1", "zone-m1"];
                break;
            case "parent destroyed":
                Object.Destroy(holder);
                expected = ["m-1-zone", "m1-zone"];
                break;
            default:
                Object.Destroy(zone);
                expected = ["m-1-zone", "m1-zone", "zone-m-1", "zone-m1"];
                break;
        }
        world.Step(Step);
        Assert.Equal(expected, journal.Order(StringComparer.Ordinal));
        journal.Clear();

        if (change == "layer")
        {
            zone.gameObject.layer = 0;
            world.Step(Step);
            Assert.Equal(new[] { "m-1+zone", "m1+zone", "zone+m-1", "zone+m1" }, journal.Order(StringComparer.Ordinal));
        }
        if (change == "solid")
        {
            zone.isTrigger = true;
            world.Step(Step);
            Assert.Equal(new[] { "m-1+zone", "m-1/zone", "m1+zone", "m1/zone", "zone+m-1", "zone+m1", "zone/m-1", "zone/m1" },
                journal.Order(StringComparer.Ordinal));
        }
    }
}
