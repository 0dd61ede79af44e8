// BenchGameScene: the real gameplay scene opened headless for the game benchmarks, with a settings folder of its
// own and analytics that send nothing; the player is immortal, burgers stand in rings round it, and each
// frame steers it round a square of one second per side on the arrow keys.
using System.Numerics;
using Engine;
using Engine.Content;
using Engine.InputSystem;
using Engine.Navigation;
using Engine.Services;
using Quillmere;
using Quillmere.Core;

namespace Benchmarks.Game;

sealed class BenchGameScene : IDisposable
{
    const float Dt = 1f / 60f;

    sealed class SilentAnalytics : IAnalytics
    {
        public void Initialize() { }
        public void DesignEvent(string id) { }
    }

    readonly IDisposable prefs, analytics;
    readonly string folder;
    int frame;

    public World World { get; }
    public CharacterFactory Factory { get; }
    public Player Player { get; }
    public int FrameCount => frame;

    BenchGameScene(World world, IDisposable prefs, IDisposable analytics, string folder)
    {
        World = world;
        this.prefs = prefs;
        this.analytics = analytics;
        this.folder = folder;
        Factory = Engine.Object.FindAnyObjectByType<Level>()!.characterFactory!;
        Player = Factory.Player!;
        Player.GetComponent<Health>()!.immortal = true;
    }

    public static BenchGameScene Open()
    {
        // The game gives the engine its identity first thing; so must a run without the game's entry point.
        if (!Product.IsStarted) Product.Start(GameIdentity.Quillmere);
        var folder = Path.Combine(Path.GetTempPath(), "quillmere-bench", Guid.NewGuid().ToString("N"));
        var prefs = Prefs.Use(new SettingsStore(folder));
        var analytics = Analytics.Use(new SilentAnalytics());
        var world = new World(1).MakeCurrent();
        Scenes.Register(world);
        world.LoadSceneNow(Scenes.Gameplay);
        world.Step(Dt);
        return new BenchGameScene(world, prefs, analytics, folder);
    }

    /// <summary>Burgers in rings 8 to 16 units round the centre, one boss in 25, at speeds that differ a little.</summary>
    public void SpawnBurgers(int count, Action<Health> toughen)
    {
        for (var i = 0; i < count; i++)
        {
            var angle = i * MathF.Tau / count;
            var radius = 8f + (i % 9);
            var type = i % 25 == 24 ? EnemyTypes.BurgerBoss : EnemyTypes.BurgerSimple;
            var enemy = Factory.SpawnEnemy(type, new Vector3(radius * MathF.Cos(angle), 10f, radius * MathF.Sin(angle)))!;
            toughen(enemy.GetComponent<Health>()!);
            enemy.GetComponent<NavMeshAgent>()!.speed = 2f + (i % 7) * 0.15f;
        }
    }

    /// <summary>Sets the arrow keys for this frame's side of the square; the caller then steps.</summary>
    public void Steer()
    {
        frame++;
        var side = frame / 60 % 4;
        var input = Engine.Hosting.WorldHost.For(World);
        input.SetKey(KeyCode.RightArrow, side == 0);
        input.SetKey(KeyCode.UpArrow, side == 1);
        input.SetKey(KeyCode.LeftArrow, side == 2);
        input.SetKey(KeyCode.DownArrow, side == 3);
    }

    public void Step() => World.Step(Dt);

    public void Dispose()
    {
        analytics.Dispose();
        prefs.Dispose();
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }
}
