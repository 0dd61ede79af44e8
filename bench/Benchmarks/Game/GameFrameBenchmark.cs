// One headless frame of the real gameplay scene with 0 (the scene alone), 50, 200 or 1,000 live burgers chasing the player:
// the game's templates, the player's motor and controller, the burgers' agents and triggers. The player
// runs round a square on the arrow keys; burgers and player are made immortal so the count stays put
// (a blast still happens on every contact, it just cannot kill). The cost per burger is the frame less the
// frame of the scene alone, divided by the burgers.
// Run with: dotnet run -c Release --project bench/Benchmarks -- --filter '*GameFrameBenchmark*'
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Content;
using Engine.InputSystem;
using Engine.Services;
using Quillmere;
using Quillmere.Core;

namespace Benchmarks.Game;

[MemoryDiagnoser]
public class GameFrameBenchmark
{
    const float Dt = 1f / 60f;

    sealed class SilentAnalytics : IAnalytics
    {
        public void Initialize() { }
        public void DesignEvent(string id) { }
    }

    World world = null!;
    IDisposable? prefs, analytics;
    string folder = "";
    int frame;

    [Params(0, 50, 200, 1000)]
    public int Burgers { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        // The game gives the engine its identity first thing; so must a run without the game's entry point.
        if (!Product.IsStarted) Product.Start(GameIdentity.Quillmere);
        folder = Path.Combine(Path.GetTempPath(), "quillmere-bench", Guid.NewGuid().ToString("N"));
        prefs = Prefs.Use(new SettingsStore(folder));
        analytics = Analytics.Use(new SilentAnalytics());
        world = new World(1);
        world.MakeCurrent();
        Scenes.Register(world);
        world.LoadSceneNow(Scenes.Gameplay);
        world.Step(Dt);

        var level = Engine.Object.FindAnyObjectByType<Level>()!;
        var factory = level.characterFactory!;
        var player = factory.Player!;
        player.GetComponent<Health>()!.immortal = true;
        // Lifted a hair off the floor: a motor standing exactly on the floor top does not move yet (engine fault).
        player.SetPosition(player.transform.position + new Vector3(0f, 0.05f, 0f));
        for (var i = 0; i < Burgers; i++)
        {
            var angle = i * MathF.Tau / Burgers;
            var radius = 8f + (i % 9);
            var type = i % 25 == 24 ? EnemyTypes.BurgerBoss : EnemyTypes.BurgerSimple;
            var enemy = factory.SpawnEnemy(type, new Vector3(radius * MathF.Cos(angle), 10f, radius * MathF.Sin(angle)))!;
            enemy.GetComponent<Health>()!.immortal = true;
            enemy.GetComponent<Engine.Navigation.NavMeshAgent>()!.speed = 2f + (i % 7) * 0.15f;
        }
        for (var i = 0; i < 300; i++) Frame();
    }

    [Benchmark]
    public void Frame()
    {
        // A square of one second per side: right, up, left, down.
        frame++;
        var side = frame / 60 % 4;
        var input = Engine.Hosting.WorldHost.For(world);
        input.SetKey(KeyCode.RightArrow, side == 0);
        input.SetKey(KeyCode.UpArrow, side == 1);
        input.SetKey(KeyCode.LeftArrow, side == 2);
        input.SetKey(KeyCode.DownArrow, side == 3);
        world.Step(Dt);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        analytics?.Dispose();
        prefs?.Dispose();
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }
}
