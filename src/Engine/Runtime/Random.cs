// Random: the one source of randomness of a world, seedable so that a run replays exactly.
// Key decision: our own xoshiro128** generator, so that a seed gives the same sequence on every runtime.
using System.Numerics;

namespace Engine;

public static class Random
{
    // No clock-seeded fallback: a run replays only if every draw comes from its world's seeded service.
    static RandomService Service => World.RequireCurrent("Random").random;

    public static void InitState(int seed) => Service.Seed(seed);

    /// <summary>Uniform in [0, 1].</summary>
    public static float value => Service.NextFloatInclusive();

    /// <summary>Uniform in [min, max] (order of the bounds does not matter).</summary>
    public static float Range(float min, float max) => Service.Range(min, max);

    /// <summary>Uniform integer in [min, max); returns min when max is not above min.</summary>
    public static int Range(int min, int max) => Service.Range(min, max);

    public static Vector2 insideUnitCircle => Service.InsideUnitCircle();
    public static Vector3 insideUnitSphere => Service.InsideUnitSphere();
    public static Vector3 onUnitSphere => Service.OnUnitSphere();
    public static Quaternion rotation => Service.Rotation();
}

public sealed class RandomService
{
    uint s0, s1, s2, s3;
    readonly object gate = new();

    public RandomService(int seed) => Seed(seed);

    public void Seed(int seed)
    {
        lock (gate)
        {
            // splitmix32 spreads the seed over the four words so that nearby seeds differ.
            var x = (uint)seed;
            s0 = SplitMix(ref x); s1 = SplitMix(ref x); s2 = SplitMix(ref x); s3 = SplitMix(ref x);
            if ((s0 | s1 | s2 | s3) == 0) s0 = 1;
        }
    }

    static uint SplitMix(ref uint x)
    {
        var z = x += 0x9E3779B9u;
        z = (z ^ (z >> 16)) * 0x85EBCA6Bu;
        z = (z ^ (z >> 13)) * 0xC2B2AE35u;
        return z ^ (z >> 16);
    }

    public uint NextUInt()
    {
        lock (gate)
        {
            var result = BitOperations.RotateLeft(s1 * 5, 7) * 9;
            var t = s1 << 9;
            s2 ^= s0; s3 ^= s1; s1 ^= s2; s0 ^= s3;
            s2 ^= t;
            s3 = BitOperations.RotateLeft(s3, 11);
            return result;
        }
    }

    /// <summary>[0, 1).</summary>
    public float NextFloat() => (NextUInt() >> 8) * (1f / 16777216f);

    /// <summary>[0, 1].</summary>
    public float NextFloatInclusive() => (NextUInt() >> 8) * (1f / 16777215f);

    public float Range(float min, float max)
    {
        if (min > max) (min, max) = (max, min);
        return min + (max - min) * NextFloatInclusive();
    }

    public int Range(int min, int max)
    {
        if (max <= min) return min;
        var span = (uint)(max - min);
        return min + (int)(((ulong)NextUInt() * span) >> 32);
    }

    public Vector2 InsideUnitCircle()
    {
        var angle = NextFloat() * MathF.Tau;
        var r = MathF.Sqrt(NextFloatInclusive());
        return new Vector2(MathF.Cos(angle) * r, MathF.Sin(angle) * r);
    }

    public Vector3 OnUnitSphere()
    {
        var z = NextFloatInclusive() * 2f - 1f;
        var angle = NextFloat() * MathF.Tau;
        var r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(MathF.Cos(angle) * r, MathF.Sin(angle) * r, z);
    }

    public Vector3 InsideUnitSphere() => OnUnitSphere() * MathF.Cbrt(NextFloatInclusive());

    public Quaternion Rotation()
    {
        // Shoemake's uniform random rotation.
        float u1 = NextFloatInclusive(), u2 = NextFloat() * MathF.Tau, u3 = NextFloat() * MathF.Tau;
        float a = MathF.Sqrt(1 - u1), b = MathF.Sqrt(u1);
        return new Quaternion(a * MathF.Sin(u2), a * MathF.Cos(u2), b * MathF.Sin(u3), b * MathF.Cos(u3));
    }
}
