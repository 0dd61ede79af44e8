using BenchmarkDotNet.Running;

// Run all with: dotnet run -c Release --project bench/Benchmarks -- --filter '*'
// The game-like load frame by frame: dotnet run -c Release --project bench/Benchmarks -- load
// The real game frame by frame: dotnet run -c Release --project bench/Benchmarks -- game
// The window's render benchmark (needs a display): dotnet run -c Release --project bench/Benchmarks -- render
if (args.Length > 0 && args[0] == "load") return Benchmarks.Load.FrameSpread.Run(args);
if (args.Length > 0 && args[0] == "game") return Benchmarks.Game.GameFrameSpread.Run(args);
if (args.Length > 0 && args[0] == "render") return Benchmarks.Rendering.RenderBenchmark.Run(args);
// The headless autoplay for MINUTES of wall-clock time, watched for exceptions, memory growth and stalls:
// dotnet run -c Release --project bench/Benchmarks -- soak MINUTES [--seed N]
if (args.Length > 0 && args[0] == "soak") return Benchmarks.Soak.SoakRun.Run(args);
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;

public partial class Program { }
