// One headless frame of the real gameplay scene with 200 burgers too tough to die chasing the player, without the
// combat (the fire action and both perks switched off) and with it at full tilt: the automatic fire, 100
// more bullets kept in flight through the crowd (each one that ends is fired again), 8 orbiting weapons
// and the kiss at its fastest (Kiss value 13: an attempt every frame). Allocated bytes are per frame; the
// steady frame should allocate nothing (bullets, kisses and effects come from the pool).
// Run with: dotnet run -c Release --project bench/Benchmarks -- --filter '*CombatFrameBenchmark*'
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Content;
using Engine.InputSystem;
using Engine.Services;
using Quillmere.Core;

namespace Benchmarks.Game;

[MemoryDiagnoser]
public class CombatFrameBenchmark
{
    const float Dt = 1f / 60f;
    const int BurgerCount = 200;
    const int BulletsInFlight = 100;

    sealed class SilentAnalytics : IAnalytics
    {
        public void Initialize() { }
        public void DesignEvent(string id) { }
    }

    World world = null!;
    IDisposable? prefs, analytics;
    string folder = "";
    int frame;
    BulletWeapon? gun;
    readonly List<Bullet> bullets = new(BulletsInFlight);

    [Params(false, true)]
    public bool Combat { get; set; }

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
        player.SetPosition(player.transform.position + new Vector3(0f, 0.05f, 0f));
        for (var i = 0; i < BurgerCount; i++)
        {
            var angle = i * MathF.Tau / BurgerCount;
            var radius = 8f + (i % 9);
            var type = i % 25 == 24 ? EnemyTypes.BurgerBoss : EnemyTypes.BurgerSimple;
            var enemy = factory.SpawnEnemy(type, new Vector3(radius * MathF.Cos(angle), 10f, radius * MathF.Sin(angle)))!;
            // Too tough to die rather than immortal, so that every hit goes the whole way: record, flash, effect.
            var health = enemy.GetComponent<Health>()!;
            health.maxHealth = health.currentHealth = 1e9f;
            enemy.GetComponent<Engine.Navigation.NavMeshAgent>()!.speed = 2f + (i % 7) * 0.15f;
        }

        var fire = player.fireAction!;
        var kiss = player.GetComponentInChildren<KissPerkAction>()!;
        var orbit = player.GetComponent<OrbitPerkAction>()!;
        if (Combat)
        {
            var upgrades = player.PlayerUpgrades!;
            for (var i = 0; i < 13; i++) upgrades.GetUpgrade(UpgradeType.Kiss)!.Increase();
            for (var i = 0; i < 8; i++) upgrades.GetUpgrade(UpgradeType.Orbit)!.Increase();
            // A gun of its own for the kept-up stream: the crowd hugs the player, so bullets that could hit
            // would strike at the muzzle (some 80 hits a frame) instead of flying. These pass through every
            // burger (their contacts are still found and refused by the tag test); the hands keep firing at the crowd.
            gun = Engine.Object.Instantiate(fire.bulletWeapons[1], player.transform);
            gun.Initialize(player.gameObject, TagMask.None, fire.hittableLayers);
        }
        else
        {
            fire.enabled = false;
            kiss.enabled = false;
            orbit.enabled = false;
        }
        for (var i = 0; i < 600; i++) Frame();
    }

    [Benchmark]
    public void Frame()
    {
        frame++;
        var side = frame / 60 % 4;
        var input = Engine.Hosting.WorldHost.For(world);
        input.SetKey(KeyCode.RightArrow, side == 0);
        input.SetKey(KeyCode.UpArrow, side == 1);
        input.SetKey(KeyCode.LeftArrow, side == 2);
        input.SetKey(KeyCode.DownArrow, side == 3);
        if (gun is not null) KeepBulletsFlying();
        world.Step(Dt);
    }

    // Fired outward in a turning fan, so that they cross the crowd; a bullet that hit or ended is fired again.
    void KeepBulletsFlying()
    {
        for (var i = bullets.Count - 1; i >= 0; i--)
            if (!bullets[i].IsFlying) bullets.RemoveAt(i);
        while (bullets.Count < BulletsInFlight)
        {
            var angle = (frame * 7 + bullets.Count * 37) % 360 * (MathF.PI / 180f);
            gun!.Shot(new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)));
            if (gun.LastShot is { } shot) bullets.Add(shot);
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        analytics?.Dispose();
        prefs?.Dispose();
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }
}
