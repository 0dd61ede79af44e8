// One frame of the game-like load (see LoadScene) at 50 to 5,000 agents.
// Run: dotnet run -c Release --project bench/Benchmarks -- --filter '*GameLoad*' --job short
// The spread of single frames (median, slowest in 100): dotnet run -c Release --project bench/Benchmarks -- load
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;

namespace Benchmarks.Load;

[MemoryDiagnoser]
[Config(typeof(Columns))]
public class GameLoadBenchmark
{
    sealed class Columns : ManualConfig
    {
        public Columns() => AddColumn(new PerAgentColumn());
    }

    [Params(50, 200, 1000, 5000)]
    public int Agents { get; set; }

    LoadScene scene = null!;

    [GlobalSetup]
    public void Setup()
    {
        scene = new LoadScene(Agents);
        // Long enough for the crowd to close in on the target and every cache and buffer to reach its size.
        for (var i = 0; i < 600; i++) scene.Frame();
    }

    [Benchmark]
    public void Frame() => scene.Frame();
}
