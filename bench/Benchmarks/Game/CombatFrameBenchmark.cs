// One headless frame of the real gameplay scene with 200 burgers too tough to die chasing the player, without the
// combat (the fire action and both perks switched off) and with it at full tilt: the automatic fire, 100
// more bullets kept in flight through the crowd (each one that ends is fired again), 8 orbiting weapons
// and the kiss at its fastest (Kiss value 13: an attempt every frame). Allocated bytes are per frame; the
// steady frame should allocate nothing (bullets, kisses and effects come from the pool).
// Run with: dotnet run -c Release --project bench/Benchmarks -- --filter '*CombatFrameBenchmark*'
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Quillmere.Core;

namespace Benchmarks.Game;

[MemoryDiagnoser]
public class CombatFrameBenchmark
{
    const int BurgerCount = 200;
    const int BulletsInFlight = 100;

    BenchGameScene scene = null!;
    BulletWeapon? gun;
    readonly List<Bullet> bullets = new(BulletsInFlight);

    [Params(false, true)]
    public bool Combat { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        scene = BenchGameScene.Open();
        // Too tough to die rather than immortal, so that every hit goes the whole way: record, flash, effect.
        scene.SpawnBurgers(BurgerCount, static health => health.maxHealth = health.currentHealth = 1e9f);
        var player = scene.Player;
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
        scene.Steer();
        if (gun is not null) KeepBulletsFlying();
        scene.Step();
    }

    // Fired outward in a turning fan, so that they cross the crowd; a bullet that hit or ended is fired again.
    void KeepBulletsFlying()
    {
        for (var i = bullets.Count - 1; i >= 0; i--)
            if (!bullets[i].IsFlying) bullets.RemoveAt(i);
        while (bullets.Count < BulletsInFlight)
        {
            var angle = (scene.FrameCount * 7 + bullets.Count * 37) % 360 * (MathF.PI / 180f);
            gun!.Shot(new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)));
            if (gun.LastShot is { } shot) bullets.Add(shot);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => scene.Dispose();
}
