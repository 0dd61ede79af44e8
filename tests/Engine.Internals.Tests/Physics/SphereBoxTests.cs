using System.Numerics;
using Engine.Physics;

namespace Engine.Internals.Tests.Physics;

/// <summary>The sphere's short way through the round-box test against the general segment way, on random spheres and turned boxes.</summary>
public class SphereBoxTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void A_sphere_touches_a_box_exactly_when_the_segment_test_says_so(int seed)
    {
        var random = new System.Random(seed);
        float R(float lo, float hi) => lo + (float)random.NextDouble() * (hi - lo);
        var touching = 0;
        for (var n = 0; n < 20000; n++)
        {
            var rotation = Engine.Mathematics.QuaternionMath.Euler(R(0, 360), R(0, 360), R(0, 360));
            var box = WorldShape.Box(new Vector3(R(-1, 1), R(-1, 1), R(-1, 1)), rotation, new Vector3(R(0, 2), R(0, 2), R(0, 2)));
            var sphere = WorldShape.Round(new Vector3(R(-4, 4), R(-4, 4), R(-4, 4)), default, R(0, 1.5f));
            sphere = WorldShape.Round(sphere.P0, sphere.P0, sphere.Radius);
            // The same point as a segment of no length takes every step of the general test.
            var asSegment = sphere;
            asSegment.Kind = ShapeKind.Capsule;
            var fast = ShapeMath.RoundTouchesBox(sphere, box);
            Assert.Equal(ShapeMath.RoundTouchesBox(asSegment, box), fast);
            if (fast) touching++;
        }
        Assert.InRange(touching, 1000, 19000);
    }
}
