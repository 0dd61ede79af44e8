// One headless frame of the real gameplay scene with 0 (the scene alone), 50, 200 or 1,000 live burgers chasing the player:
// the game's templates, the player's motor and controller, the burgers' agents and triggers. The player
// runs round a square on the arrow keys; burgers and player are made immortal so the count stays put
// (a blast still happens on every contact, it just cannot kill). The cost per burger is the frame less the
// frame of the scene alone, divided by the burgers.
// Run with: dotnet run -c Release --project bench/Benchmarks -- --filter '*GameFrameBenchmark*'
using BenchmarkDotNet.Attributes;

namespace Benchmarks.Game;

[MemoryDiagnoser]
public class GameFrameBenchmark
{
    BenchGameScene scene = null!;

    [Params(0, 50, 200, 1000)]
    public int Burgers { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        scene = BenchGameScene.Open();
        scene.SpawnBurgers(Burgers, static health => health.immortal = true);
        for (var i = 0; i < 300; i++) Frame();
    }

    [Benchmark]
    public void Frame()
    {
        scene.Steer();
        scene.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => scene.Dispose();
}
