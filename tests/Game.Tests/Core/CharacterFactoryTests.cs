/*
 * Checks how CharacterFactory spawns and removes the player and enemies, and when it raises its
 * events. Make builds a fresh world, templates and a container, and resolves the factory from that
 * container, so spawned characters get their dependencies from it. Despawning takes two stages:
 * the call raises the event or shortens the list at once, but the object lives until world.Step
 * ends the frame. Tests look at both sides of that step.
 */
using System.Numerics;
using Engine;
using Engine.Cameras;
using Engine.Injection;
using Engine.Rendering;
using Engine.UI;
using Quillmere.Core;

namespace Game.Tests.Core;

public class CharacterFactoryTests
{
    /// <summary>
    /// Sits on the player template to show when injection happens: the flag turns true only once
    /// the container has called Construct with a factory.
    /// </summary>
    sealed class InjectionProbe : Behaviour
    {
        public bool injected;
        public void Construct(CharacterFactory factory) => injected = factory is not null;
    }

    /// <summary>
    /// The type set here is what SpawnEnemy matches the requested kind with.
    /// </summary>
    static Enemy EnemyTemplate(EnemyTypes type, string name)
    {
        var root = GameObject.CreateTemplate(name);
        root.AddComponent<Health>();
        var enemy = root.AddComponent<Enemy>();
        enemy.type = type;
        return enemy;
    }

    static (World, CharacterFactory, CharacterSettings) Make()
    {
        var world = new World();
        world.MakeCurrent();
        var player = GameObject.CreateTemplate("PlayerTemplate");
        player.AddComponent<Health>();
        player.AddComponent<Player>();
        player.AddComponent<InjectionProbe>();
        // Both enemy templates are of one kind and none is a boss, which serves the tests of the
        // first match and of a kind without a template.
        var settings = new CharacterSettings
        {
            PlayerPrefab = player,
            EnemyPrefabs = [EnemyTemplate(EnemyTypes.BurgerSimple, "first"), EnemyTemplate(EnemyTypes.BurgerSimple, "second")],
        };
        // The player's scene services are not under test here: they resolve to nothing.
        var container = new ContainerBuilder("Scene").RegisterInstance(settings).Register<CharacterFactory>(Lifetime.Singleton)
            .RegisterInstance<Joystick>(null).RegisterInstance<VirtualCamera>(null).RegisterInstance<Camera>(null)
            .RegisterInstance(new DataStorer()).RegisterInstance(new PlayerProgression { exp = [1] })
            .RegisterInstance(new UpgradeSettingsDatabase()).Build();
        return (world, container.Resolve<CharacterFactory>(), settings);
    }

    [Fact]
    public void Spawning_the_player_names_it_and_raises_the_event_once_after_injection()
    {
        var (_, factory, _) = Make();
        var raised = 0;
        var injectedAtEvent = false;
        factory.OnPlayerSpawned += (s, _) =>
        {
            Assert.Same(factory, s);
            raised++;
            // Read inside the handler, since after SpawnPlayer returns the flag could no longer
            // tell whether injection came before the event. It also needs factory.Player to be set
            // by then.
            injectedAtEvent = factory.Player!.GetComponent<InjectionProbe>()!.injected;
        };
        var player = factory.SpawnPlayer(new Vector3(1, 2, 3))!;
        Assert.Same(player, factory.Player);
        Assert.Equal("Character", player.name);
        Assert.Equal(new Vector3(1, 2, 3), player.transform.position);
        Assert.Equal(1, raised);
        Assert.True(injectedAtEvent);
    }

    [Fact]
    public void Despawning_the_player_raises_the_event_while_it_lives_and_keeps_the_reference()
    {
        var (world, factory, _) = Make();
        var player = factory.SpawnPlayer(Vector3.Zero)!;
        var aliveDuringEvent = false;
        // Handlers must still find a whole player: not destroyed, and not yet marked for it.
        factory.OnPlayerDespawn += (_, _) => aliveDuringEvent = factory.Player.IsAlive() && !factory.Player!.IsDestroyRequested;
        factory.DespawnPlayer();
        Assert.True(aliveDuringEvent);
        Assert.True(player.IsAlive()); // destroyed at the end of the frame
        world.Step(0.02f);
        Assert.False(player.IsAlive());
        // The factory keeps its reference to the dead player, so callers need IsAlive and not just
        // a null check.
        Assert.Same(player, factory.Player);
    }

    [Fact]
    public void Enemies_come_from_the_first_template_of_their_kind_and_leave_the_list_in_order()
    {
        var (world, factory, _) = Make();
        var a = factory.SpawnEnemy(EnemyTypes.BurgerSimple, Vector3.Zero)!;
        var b = factory.SpawnEnemy(EnemyTypes.BurgerSimple, Vector3.UnitX)!;
        var c = factory.SpawnEnemy(EnemyTypes.BurgerSimple, Vector3.UnitZ)!;
        Assert.Equal("Enemy", a.name);
        Assert.All([a, b, c], e => Assert.Same(factory, e.characterFactory)); // injected by the container
        // Without a template of that kind the result is null, and the request enters neither the
        // list nor the figures: four requests, three spawned.
        Assert.Null(factory.SpawnEnemy(EnemyTypes.BurgerBoss, Vector3.Zero));
        Assert.Equal([a, b, c], factory.Enemies);

        factory.DespawnEnemy(b);
        factory.DespawnEnemy(b); // absent: no effect
        Assert.Equal([a, c], factory.Enemies);
        world.Step(0.02f);
        Assert.False(b.IsAlive());
        Assert.Equal(3, world.Stats.Get(MatchFigures.EnemiesSpawned));
        // The peak is the most alive at one time, reached before b was removed, so it stays at 3.
        Assert.Equal(3, world.Stats.Get(MatchFigures.PeakEnemies));
    }

    [Fact]
    public void The_first_template_of_a_kind_is_used_even_when_a_later_one_matches()
    {
        var (_, factory, settings) = Make();
        // The differing health marks which template a spawned enemy was copied from.
        settings.EnemyPrefabs[0].GetComponent<Health>()!.maxHealth = 7f;
        settings.EnemyPrefabs[1].GetComponent<Health>()!.maxHealth = 9f;
        // Repeated, so that a choice that took turns or went by chance would be likely to show.
        for (var i = 0; i < 3; i++)
            Assert.Equal(7f, factory.SpawnEnemy(EnemyTypes.BurgerSimple, Vector3.Zero)!.GetComponent<Health>()!.maxHealth);
    }
}
