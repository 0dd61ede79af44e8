/*
 * Measures the frame cost of two metaball worlds against a bare field sum at the same grid size
 * and ball count. Setup builds and warms both worlds, then copies the bound world's ball positions
 * and radii into flat arrays for the baseline. One world's renderer is given only a number of
 * balls, while the other's follows transforms that the benchmark moves itself. Each frame method
 * makes its own world current before stepping it, since both stay alive together.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Mathematics;
using Engine.Rendering;
using Quillmere.Metaballs;

namespace Benchmarks.Metaballs;

/// <summary>
/// One frame of a world whose only work is a metaball liquid: balls move, the field is sampled, the surface is
/// walked and uploaded. The baseline is the field sum alone (r² / d² per sample and ball over flat arrays),
/// the least any frame of this grid must cost, measured in the same run.
/// </summary>
[MemoryDiagnoser]
public class MetaballFrameBenchmark
{
    public readonly record struct Case(int Grid, int Balls)
    {
        public override string ToString() => $"{Grid}x{Grid}, {Balls} balls";
    }

    public static IEnumerable<Case> Cases => [new(80, 6), new(200, 20)];

    [ParamsSource(nameof(Cases))]
    public Case Size;

    World ownWorld = null!;
    World boundWorld = null!;
    Transform[] movers = [];
    float[] sampleX = [], sampleY = [], field = [], ballX = [], ballY = [], ballR2 = [];
    int frame;

    [GlobalSetup]
    public void Setup()
    {
        ownWorld = new World(11).MakeCurrent();
        ownWorld.BuildSuspended(() =>
        {
            var renderer = Liquid("own").AddComponent<MetaballRenderer>();
            renderer.numberOfBalls = Size.Balls;
            renderer.gridResolution = new Vector2(Size.Grid, Size.Grid);
        });
        Warm(ownWorld);

        boundWorld = new World(11).MakeCurrent();
        boundWorld.BuildSuspended(() =>
        {
            var renderer = Liquid("bound").AddComponent<CustomMetaballRenderer>();
            renderer.gridResolution = new Vector2(Size.Grid, Size.Grid);
            movers = new Transform[Size.Balls];
            renderer._metaballs = new CustomMetaballRenderer.Metaball[Size.Balls];
            for (var i = 0; i < Size.Balls; i++)
            {
                movers[i] = new GameObject("ball " + i).transform;
                // Balls spread evenly in x, while the stride of 7 scatters y: with 6 balls, ball 1
                // stands at about (-1.67, -1.17).
                movers[i].position = new Vector3(-2.5f + 5f * i / Size.Balls, -1.5f + 2f * ((i * 7) % Size.Balls) / Size.Balls, 0f);
                // Radii start at 0.2 and stay below 0.7; with 6 balls the stride of 3 gives only
                // 0.2 and 0.45. The baseline repeats this formula, so change both together.
                renderer._metaballs[i] = new CustomMetaballRenderer.Metaball(movers[i], 0.2f + 0.5f * ((i * 3) % Size.Balls) / Size.Balls);
            }
        });
        Warm(boundWorld);

        // The same grid and balls as flat arrays for the baseline.
        var n = Size.Grid * Size.Grid;
        // Samples cover 6 units a side from (-3, -2): 80 a side lie 0.075 apart, the last x being
        // 2.925.
        var step = 6f / Size.Grid;
        sampleX = new float[n];
        sampleY = new float[n];
        field = new float[n];
        for (var j = 0; j < Size.Grid; j++)
            for (var i = 0; i < Size.Grid; i++)
            {
                sampleX[j * Size.Grid + i] = -3f + i * step;
                sampleY[j * Size.Grid + i] = -2f + j * step;
            }
        ballX = new float[Size.Balls];
        ballY = new float[Size.Balls];
        ballR2 = new float[Size.Balls];
        for (var b = 0; b < Size.Balls; b++)
        {
            // Copied once, so the baseline's balls stay put while the bound frame moves its
            // transforms.
            var p = movers[b].position;
            var r = 0.2f + 0.5f * ((b * 3) % Size.Balls) / Size.Balls;
            (ballX[b], ballY[b], ballR2[b]) = (p.X, p.Y, r * r);
        }
    }

    static GameObject Liquid(string name)
    {
        var go = new GameObject(name);
        go.AddComponent<MeshFilter>();
        go.AddComponent<MeshRenderer>();
        return go;
    }

    static void Warm(World world)
    {
        for (var i = 0; i < 30; i++) world.Step(1f / 60f);
    }

    [Benchmark(Baseline = true)]
    public float FieldArithmetic()
    {
        var xs = sampleX;
        var ys = sampleY;
        var count = ballX.Length;
        for (var s = 0; s < xs.Length; s++)
        {
            var sum = 0f;
            for (var b = 0; b < count; b++)
            {
                var dx = xs[s] - ballX[b];
                var dy = ys[s] - ballY[b];
                // A sample exactly on a ball's centre divides by zero, which in floats gives
                // infinity or NaN, not an exception.
                sum += ballR2[b] / (dx * dx + dy * dy);
            }
            field[s] = sum;
        }
        // Returning a sample gives the benchmark a result to consume, so the loop cannot be
        // dropped as dead code.
        return field[xs.Length / 2];
    }

    [Benchmark]
    public void OwnBallsFrame()
    {
        ownWorld.MakeCurrent();
        ownWorld.Step(1f / 60f);
    }

    [Benchmark]
    public void BoundBallsFrame()
    {
        boundWorld.MakeCurrent();
        // The steps follow a sine of about 126 frames, so they cancel out over a period: the balls
        // swing between their start and about 0.4 to the right instead of drifting off the grid.
        var wobble = MathF.Sin(++frame * 0.05f) * 0.01f;
        foreach (var t in movers) t.position += new Vector3(wobble, 0f, 0f);
        boundWorld.Step(1f / 60f);
    }
}
