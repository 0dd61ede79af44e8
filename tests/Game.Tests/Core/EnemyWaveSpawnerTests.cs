/*
 * Tests when, where and how many enemies EnemyWaveSpawner releases, on a world stepped by a fixed
 * Dt. Setup builds the factory and the spawner with its waves, and optionally the ground and a
 * player; Run then advances time while SpawnProbe, attached to the enemy templates, logs each
 * creation. Spawned reads that log for the test's own world. The expected times count frames as
 * well as rates, because the spawner's routine also spends frames between its waits.
 */
using System.Numerics;
using Engine;
using Engine.Injection;
using Engine.Navigation;
using Engine.Physics;
using Quillmere.Core;

namespace Game.Tests.Core;

public class EnemyWaveSpawnerTests
{
    const float Dt = 0.05f;

    sealed class Setup
    {
        public readonly World World = new(3);
        public readonly CharacterFactory Factory;
        public readonly EnemyWaveSpawner Spawner;
        public List<(float time, EnemyTypes type, Vector3 at)> Spawned => SpawnProbe.Log.GetOrCreateValue(World);

        public Setup(bool floor = true, bool player = true, params EnemyWaveSpawner.Wave[] waves)
        {
            World.MakeCurrent();
            GameLayers.Register();
            // The box is centred at 9.5 and 1 high, so its top is at height 10, the height
            // expected of spawn points.
            if (floor)
            {
                var ground = new GameObject("Floor") { layer = GameLayers.GroundLayer };
                ground.transform.position = new Vector3(0f, 9.5f, 0f);
                ground.AddComponent<BoxCollider>().size = new Vector3(40f, 1f, 40f);
            }
            var settings = new CharacterSettings { EnemyPrefabs = [Template(EnemyTypes.BurgerSimple), Template(EnemyTypes.BurgerBoss)] };
            Factory = new ContainerBuilder("Scene").RegisterInstance(settings).Register<CharacterFactory>(Lifetime.Singleton)
                .RegisterInstance<Engine.UI.Joystick>(null).RegisterInstance<Engine.Cameras.VirtualCamera>(null)
                .RegisterInstance<Engine.Rendering.Camera>(null).RegisterInstance(new DataStorer())
                .RegisterInstance(new PlayerProgression { exp = [1] }).RegisterInstance(new UpgradeSettingsDatabase())
                .Build().Resolve<CharacterFactory>();
            if (player)
            {
                var template = GameObject.CreateTemplate("Player");
                template.AddComponent<Player>();
                // Set after the factory was resolved, which works because the factory reads this
                // same settings object; it must precede SpawnPlayer.
                settings.PlayerPrefab = template;
                Factory.SpawnPlayer(new Vector3(0f, 10f, -12f));
            }
            var go = new GameObject("Level");
            // Kept inactive until the waves and the factory are set, so the spawner does not begin
            // its routine without them.
            go.SetActive(false);
            Spawner = go.AddComponent<EnemyWaveSpawner>();
            Spawner.waves = waves;
            Spawner.Construct(Factory);
            go.SetActive(true);
        }

        Enemy Template(EnemyTypes type)
        {
            var root = GameObject.CreateTemplate(type.ToString());
            root.AddComponent<NavMeshAgent>();
            var enemy = root.AddComponent<Enemy>();
            enemy.type = type;
            enemy.gameObject.AddComponent<SpawnProbe>();
            return enemy;
        }

        public void Run(float seconds)
        {
            // The small tolerance keeps rounding in the summed t from adding a step: Run(1f) makes
            // 20 steps.
            for (var t = 0f; t < seconds - 1e-4f; t += Dt) World.Step(Dt);
        }
    }

    // Notes each enemy where and when it is made, before the agent first moves it.
    sealed class SpawnProbe : Behaviour
    {
        /// <summary>
        /// Keyed by world, so tests running in parallel do not mix their logs, and weak, so the
        /// table does not keep a world alive.
        /// </summary>
        public static readonly System.Runtime.CompilerServices.ConditionalWeakTable<World, List<(float, EnemyTypes, Vector3)>> Log = new();
        protected override void OnCreate() =>
            Log.GetOrCreateValue(World.Current!).Add((Time.time, GetComponent<Enemy>()!.Type, transform.position));
    }

    static EnemyWaveSpawner.Wave Wave(EnemyTypes type, float rate, int count, float minSpeed = 2f, float maxSpeed = 3f) =>
        new() { enemyType = type, rate = rate, count = count, speedRange = new Vector2(minSpeed, maxSpeed) };

    [Fact]
    public void Three_simple_burgers_a_second_apart_then_a_boss_five_seconds_later_and_the_counters_reset()
    {
        var s = new Setup(waves: [Wave(EnemyTypes.BurgerSimple, 1f, 3), Wave(EnemyTypes.BurgerBoss, 5f, 1, 1.5f, 1.5f)]);
        s.Run(12f);
        Assert.Equal([EnemyTypes.BurgerSimple, EnemyTypes.BurgerSimple, EnemyTypes.BurgerSimple, EnemyTypes.BurgerBoss], s.Spawned.Select(x => x.type));
        // Each release: the rate plus a frame; the next wave one frame after the last release.
        float[] expected = [1f + Dt, 2f + 2 * Dt, 3f + 3 * Dt, 8f + 5 * Dt];
        // With Dt = 0.05 the times are 1.05, 2.10, 3.15 and 8.25 s; the last is 3.15 plus one
        // frame between waves, the 5 s rate and its own frame.
        for (var i = 0; i < 4; i++) Assert.Equal(expected[i], s.Spawned[i].time, 2);
        Assert.All(s.Spawner.Waves, w => Assert.Equal(0, w.spawned));
        Assert.All(s.Factory.Enemies, e => Assert.InRange(e.GetComponent<NavMeshAgent>()!.speed, e.Type == EnemyTypes.BurgerBoss ? 1.5f : 2f, e.Type == EnemyTypes.BurgerBoss ? 1.5f : 3f));
        s.Run(10f);
        Assert.Equal(4, s.Spawned.Count); // no loop: done
    }

    [Fact]
    public void Spawn_points_lie_on_the_ground_on_the_circle_away_from_the_player()
    {
        var s = new Setup(waves: [Wave(EnemyTypes.BurgerSimple, 0.1f, 20)]);
        s.Run(5f);
        Assert.Equal(20, s.Spawned.Count);
        var player = s.Factory.Player!.transform.position;
        foreach (var (_, _, at) in s.Spawned)
        {
            Assert.Equal(10f, at.Y, 3);
            Assert.Equal(15f, new Vector2(at.X, at.Z).Length(), 2);
            // The circle has radius 15 and the player stands at z = -12, so a point such as x = 0,
            // z = -15 would be 3 away and must not be chosen.
            Assert.True(Vector3.Distance(at, player) > 10f);
        }
    }

    [Fact]
    public void With_no_ground_the_last_point_on_the_circle_is_used_at_the_centres_height()
    {
        var s = new Setup(floor: false, waves: [Wave(EnemyTypes.BurgerSimple, 0.1f, 1)]);
        s.Run(1f);
        var at = Assert.Single(s.Spawned).at;
        Assert.Equal(11f, at.Y, 3);
        Assert.Equal(15f, new Vector2(at.X, at.Z).Length(), 2);
    }

    [Fact]
    public void A_wave_of_count_zero_is_skipped_and_a_kind_without_a_template_still_counts_its_releases()
    {
        // The first wave releases nothing, the type with no template waits twice and creates
        // nothing, and the boss waits once: three waits of 0.5 s plus five frames give 1.75 s.
        var s = new Setup(waves: [Wave(EnemyTypes.BurgerSimple, 0.5f, 0), Wave((EnemyTypes)7, 0.5f, 2), Wave(EnemyTypes.BurgerBoss, 0.5f, 1)]);
        s.Run(3f);
        var boss = Assert.Single(s.Spawned);
        Assert.Equal(EnemyTypes.BurgerBoss, boss.type);
        // One frame to begin, one to skip the empty wave, one to leave the finished wave, one after each release.
        Assert.Equal(0.5f * 3 + 5 * Dt, boss.time, 2);
        Assert.Equal(0, s.World.ExceptionCount);
    }

    [Fact]
    public void Without_a_player_releases_make_nothing_but_still_count()
    {
        // Four releases of 0.25 s each and a frame between the waves end at about 1.05 s, so 1.5 s
        // covers the whole pass.
        var s = new Setup(player: false, waves: [Wave(EnemyTypes.BurgerSimple, 0.2f, 3), Wave(EnemyTypes.BurgerBoss, 0.2f, 1)]);
        s.Run(1.5f);
        Assert.Empty(s.Spawned);
        Assert.All(s.Spawner.Waves, w => Assert.Equal(0, w.spawned)); // the pass ran to its end
    }

    [Fact]
    public void Disabling_keeps_the_counters_and_a_new_run_continues_the_interrupted_wave()
    {
        // Releases fall at 1.05 and 2.10 s, so stopping at 2.3 s interrupts the third wait with
        // two already counted.
        var s = new Setup(waves: [Wave(EnemyTypes.BurgerSimple, 1f, 4)]);
        s.Run(2.3f);
        Assert.Equal(2, s.Spawned.Count);
        s.Spawner.enabled = false;
        s.Run(5f);
        Assert.Equal(2, s.Spawner.Waves[0].spawned);
        s.Spawner.enabled = true;
        s.Run(5f);
        Assert.Equal(4, s.Spawned.Count);
    }

    [Fact]
    public void A_new_rate_takes_effect_at_the_next_wait_and_a_paused_game_holds_the_routine()
    {
        var s = new Setup(waves: [Wave(EnemyTypes.BurgerSimple, 2f, 3)]);
        s.Run(1f);
        // The first wait still ends at 2.05 s under the old rate. The second takes 0.5 s and would
        // end near 2.6 s, but the game is paused at 2.2 s; 0.7 s after resuming it has ended,
        // while the third has not.
        s.Spawner.Waves[0].rate = 0.5f;
        s.Run(1.2f);
        Assert.Single(s.Spawned); // the running wait of 2 s was kept
        Time.timeScale = 0f;
        s.Run(3f);
        Assert.Single(s.Spawned);
        Time.timeScale = 1f;
        s.Run(0.7f);
        Assert.Equal(2, s.Spawned.Count);
    }
}
