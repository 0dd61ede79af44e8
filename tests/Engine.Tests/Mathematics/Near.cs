/*
 * Assertion helpers that pass when the gap between two values is within a tolerance, inclusive,
 * and otherwise report both values.
 */
using System.Numerics;
using Engine.Mathematics;

namespace Engine.Tests.Mathematics;

// Tolerant comparisons for single-precision results.
static class Near
{
    public static void Equal(Vector3 expected, Vector3 actual, float tolerance = 1e-5f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// A NaN on either side makes the comparison false, so it fails the test.
    /// </summary>
    public static void Equal(float expected, float actual, float tolerance = 1e-5f) =>
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Both colours convert implicitly to Vector4, so the tolerance bounds the combined distance
    /// over all four channels, alpha included.
    /// </summary>
    public static void Equal(Color expected, Color actual, float tolerance = 1e-6f) =>
        Assert.True(Vector4.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>Same rotation: q and −q count as equal.</summary>
    public static void SameRotation(Quaternion expected, Quaternion actual, float toleranceDegrees = 0.05f)
    {
        float angle = QuaternionMath.Angle(expected, actual);
        Assert.True(angle <= toleranceDegrees, $"expected {expected}, got {actual} ({angle} degrees apart)");
    }
}
