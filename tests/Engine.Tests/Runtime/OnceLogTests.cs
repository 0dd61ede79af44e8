/*
 * Tests OnceLog, which lets each key through once until cleared, and the finite checks of
 * VectorMath. Captured log entries are counted by message and level to show how many calls got
 * through.
 */
using System.Numerics;
using Engine.Mathematics;

namespace Engine.Tests.Runtime;

public class OnceLogTests
{
    [Fact]
    public void Each_kind_is_logged_once_until_cleared()
    {
        var once = new OnceLog();
        using var log = new LogCapture();

        for (var i = 0; i < 3; i++)
        {
            once.Warning(1, "first kind");
            once.Error("second", "second kind");
        }
        Assert.False(once.First(1));
        once.Clear();
        once.Warning(1, "first kind");

        // One warning comes from the first loop pass and one from after Clear; the other two
        // passes are swallowed.
        Assert.Equal(2, log.Entries.Count(e => e.Message == "first kind" && e.Level == LogLevel.Warning));
        Assert.Single(log.Entries, e => e.Message == "second kind" && e.Level == LogLevel.Error);
    }

    public static TheoryData<Vector3, bool> Vectors => new()
    {
        { new Vector3(1, -2, 3), true },
        { new Vector3(float.NaN, 0, 0), false },
        { new Vector3(0, float.PositiveInfinity, 0), false },
        { new Vector3(0, 0, float.NegativeInfinity), false },
    };

    [Theory]
    [MemberData(nameof(Vectors))]
    public void The_finite_check_refuses_any_NaN_or_infinite_component(Vector3 v, bool finite)
    {
        Assert.Equal(finite, VectorMath.IsFinite(v));
        // The Vector2 overload sees only X and Y, so Z is tested separately; the row with an
        // infinite Z fails on that half alone.
        Assert.Equal(finite, VectorMath.IsFinite(new Vector2(v.X, v.Y)) && float.IsFinite(v.Z));
        Assert.Equal(finite, VectorMath.IsFinite(new Quaternion(v, 1f)));
    }
}
