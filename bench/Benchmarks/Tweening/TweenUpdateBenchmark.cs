using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Tweening;

namespace Benchmarks.Tweening;

/// <summary>
/// One frame of a world whose only work is 1,000 endless tweens: 500 value tweens through getter and setter,
/// 250 transform moves and 250 Euler spins beyond a full turn.
/// </summary>
[MemoryDiagnoser]
public class TweenUpdateBenchmark
{
    sealed class Holder
    {
        public float Value;
    }

    World world = null!;

    [Params(1000)]
    public int Tweens;

    [GlobalSetup]
    public void Setup()
    {
        world = new World(1).MakeCurrent();
        var values = Tweens / 2;
        for (var i = 0; i < values; i++)
        {
            var h = new Holder();
            Engine.Tweening.Tweens.To(() => h.Value, v => h.Value = v, 10f, 0.5f + i * 0.001f)
                .SetEase(Ease.OutQuad).SetLoops(-1, LoopType.Yoyo);
        }
        for (var i = 0; i < (Tweens - values) / 2; i++)
        {
            var t = new GameObject("t" + i).transform;
            t.DoMove(new Vector3(i, 1, 2), 0.8f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
            t.DoLocalRotate(new Vector3(0, 720, 0), 2f, RotateMode.FastBeyond360).SetEase(Ease.Linear).SetLoops(-1);
        }
        for (var i = 0; i < 10; i++) world.Step(1f / 60f);
    }

    [Benchmark]
    public void Frame()
    {
        world.MakeCurrent();
        world.Step(1f / 60f);
    }
}
