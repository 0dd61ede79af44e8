using System.Numerics;
using Engine.Physics;
using static Engine.Tests.Physics.PhysicsTestScene;
using PhysicsApi = Engine.Physics.Physics;

namespace Engine.Tests.Physics;

public class BoxBoxTests
{
    public static TheoryData<string, float, float, float, float, float, float, bool> Cases => new()
    {
        // label, second box position, its Euler angles; the first is a unit box at the origin
        { "apart on X", 1.05f, 0, 0, 0, 0, 0, false },
        { "faces overlapping", 0.95f, 0, 0, 0, 0, 0, true },
        // Turned 45 degrees about Y off the first box's corner, a diamond seen from above with its edge on
        // x + z = 2c - 0.707: the boxes' bounds overlap, the boxes do not until that edge passes the corner (1, 1)
        { "corner gap", 1.2f, 0, 1.2f, 0, 45, 0, false },
        { "corner just apart", 0.86f, 0, 0.86f, 0, 45, 0, false },
        { "corner inside", 0.8f, 0, 0.8f, 0, 45, 0, true },
        // A face axis of the turned box separates them
        { "turned face apart", 1.25f, 0, 0, 0, 45, 0, false },
        { "turned face touching", 1.15f, 0, 0, 0, 45, 0, true },
    };

    [Theory, MemberData(nameof(Cases))]
    public void Separating_axes_decide_turned_boxes(string label, float x, float y, float z, float ex, float ey, float ez, bool expected)
    {
        new World().MakeCurrent();
        var first = Box(Vector3.Zero, Vector3.One, name: "first");
        var results = new Collider[2];
        var count = PhysicsApi.OverlapBoxNonAlloc(new Vector3(x, y, z), new Vector3(0.5f), results, Euler(ex, ey, ez));
        Assert.True(expected == (count == 1), label);
        if (expected) Assert.Same(first, results[0]);
    }

    [Theory]
    [InlineData(0.05f, false)]
    [InlineData(-0.05f, true)]
    public void Crossed_edges_are_separated_by_the_cross_axis_alone(float gap, bool expected)
    {
        // One box turned 45 degrees about X (a ridge along X on top), the other 45 degrees about Z (a ridge along Z
        // underneath) above it: the only axis that can separate them is the cross of the two ridges, Y.
        new World().MakeCurrent();
        var lower = Box(Vector3.Zero, Vector3.One, Euler(45, 0, 0), "lower");
        var ridge = MathF.Sqrt(0.5f);
        var results = new Collider[2];
        var count = PhysicsApi.OverlapBoxNonAlloc(new Vector3(0, 2 * ridge + gap, 0), new Vector3(0.5f), results, Euler(0, 0, 45));
        Assert.Equal(expected ? 1 : 0, count);
        if (expected) Assert.Same(lower, results[0]);
    }

    [Fact]
    public void Box_penetration_takes_the_smallest_axis_and_points_away_from_the_other()
    {
        new World().MakeCurrent();
        var a = Box(new Vector3(0, 50, 0), Vector3.One, name: "a");
        var b = Box(new Vector3(0, -50, 0), Vector3.One, name: "b");
        var id = Quaternion.Identity;
        Assert.True(PhysicsApi.ComputePenetration(a, new Vector3(0.8f, 0.1f, 0), id, b, Vector3.Zero, id, out var dir, out var dist));
        Assert.Equal(Vector3.UnitX, dir);
        Assert.Equal(0.2f, dist, 4);
        Assert.True(PhysicsApi.ComputePenetration(a, new Vector3(-0.1f, -0.7f, 0), id, b, Vector3.Zero, id, out dir, out dist));
        Assert.Equal(-Vector3.UnitY, dir);
        Assert.Equal(0.3f, dist, 4);
        // Turned 45 degrees about Y beside a plain box: the way out is along the plain box's X face.
        Assert.True(PhysicsApi.ComputePenetration(a, new Vector3(1.1f, 0, 0), Euler(0, 45, 0), b, Vector3.Zero, id, out dir, out dist));
        Assert.Equal(1f, dir.X, 4);
        Assert.Equal(0.5f + MathF.Sqrt(0.5f) - 1.1f, dist, 4);
    }
}
