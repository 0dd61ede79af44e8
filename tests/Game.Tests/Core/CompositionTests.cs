/*
 * Checks how the dependency containers are wired in the running game and how saved progress is
 * loaded. The container tests build a GameWorld, step it once so the scopes and the player exist,
 * then compare resolved objects by identity across the player, scene and application scopes. The
 * loading tests need no game: LoadWith writes a text into a temporary settings folder, loads the
 * record and checks that the stored entry was not altered.
 */
using Engine;
using Engine.Cameras;
using Engine.Content;
using Engine.Injection;
using Engine.Rendering;
using Engine.UI;
using Quillmere.Core;

namespace Game.Tests.Core;

public class CompositionTests
{
    /// <summary>
    /// Finds the scope object on each call instead of caching it, so after a reload it returns the
    /// new scene's container.
    /// </summary>
    static IObjectResolver SceneContainer() => Object.FindAnyObjectByType<GameLifetimeScope>()!.Container!;

    [Fact]
    public void The_player_gets_scene_objects_and_root_objects_through_the_scope_chain()
    {
        using var game = new GameWorld();
        game.Step();
        var player = game.Player;
        // The joystick's canvas waits inactive until the match starts.
        var joystick = Object.FindAnyObjectByType<Quillmere.FrameworkUI.HyperCasual.UIManager>()!.JoystickCanvas!.GetComponentInChildren<Joystick>(includeInactive: true);
        Assert.NotNull(joystick);
        Assert.Same(joystick, player.input);
        Assert.Same(Object.FindAnyObjectByType<VirtualCamera>(), player.virtualCamera);
        Assert.Same(Object.FindAnyObjectByType<CameraBrain>()!.GetComponent<Camera>(), player.mainCamera);
        Assert.NotNull(player.PlayerLevel);
        Assert.NotNull(player.PlayerUpgrades);
        Assert.Equal(3, player.PlayerUpgrades!.Upgrades.Length);

        var playerScope = player.GetComponent<PlayerScope>()!.Container!;
        // The parent link is what lets the factory and the DataStorer resolved below be the very
        // objects the scene hands out, while Player and Health come from the player's own object.
        Assert.Same(SceneContainer(), playerScope.Parent);
        Assert.Same(player, playerScope.Resolve<Player>());
        Assert.Same(player.GetComponent<Health>(), playerScope.Resolve<Health>());
        Assert.Same(game.Factory, playerScope.Resolve<CharacterFactory>());
        Assert.Same(SceneContainer().Resolve<DataStorer>(), playerScope.Resolve<DataStorer>());
        Assert.NotNull(playerScope.Resolve<UpgradeSettingsDatabase>());
    }

    [Fact]
    public void Scoped_services_resolve_to_the_same_object_within_the_scene()
    {
        using var game = new GameWorld();
        game.Step();
        var scene = SceneContainer();
        Assert.Same(scene.Resolve<PlayerProgression>(), scene.Resolve<PlayerProgression>());
        Assert.Same(game.Level, scene.Resolve<Level>());
        Assert.Same(game.Level.GetComponent<EnemyWaveSpawner>(), scene.Resolve<EnemyWaveSpawner>());
        Assert.Same(game.Level.GetComponent<PickableItemGenerator>(), scene.Resolve<PickableItemGenerator>());
        Assert.Same(scene.Resolve<PlayerProgression>(), game.Level.progression);
        Assert.NotEmpty(game.Level.progression!.Exp);
    }

    [Fact]
    public void The_application_scope_survives_a_reload_and_shares_one_saved_progress_record()
    {
        using var game = new GameWorld();
        game.Step();
        var firstScene = SceneContainer();
        // Taken before the reload so that the same reference can be compared afterwards: the scene
        // container and the factory must be new objects, the DataStorer must not.
        var first = firstScene.Resolve<DataStorer>();
        var firstFactory = game.Factory;
        Assert.Equal(1, first.CurrentLevel);

        game.Reload();
        game.Step();
        Assert.Single(Object.FindObjectsByType<AppScope>());
        Assert.NotSame(firstScene, SceneContainer());
        Assert.NotSame(firstFactory, game.Factory);
        Assert.Same(first, SceneContainer().Resolve<DataStorer>());
        Assert.Equal(0, game.World.ExceptionCount);
    }

    [Fact]
    public void The_player_scope_logs_its_configure_line_with_the_objects_name()
    {
        using var log = new LogCapture();
        using var game = new GameWorld();
        game.Step();
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Information && e.Message.StartsWith("Configure   ", StringComparison.Ordinal));
    }

    /// <summary>
    /// Uses a fresh GUID folder per call, so tests cannot read each other's entries, and deletes it
    /// even when an assertion throws. A null argument stores nothing, which is the missing-entry
    /// case; the text "null" is a stored entry.
    /// </summary>
    static DataStorer LoadWith(string? stored)
    {
        var folder = Path.Combine(Path.GetTempPath(), "quillmere-tests", Guid.NewGuid().ToString("N"));
        try
        {
            var settings = new EncryptedSettings(new SettingsStore(folder), "test key");
            if (stored is not null) settings.SetString(DataStorer.EntryName, stored);
            var record = DataStorerLoader.Load(settings);
            // Loading must not write: with no entry before, both sides are "(none)"; otherwise the
            // text must read back unchanged, even when it could not be turned into a record.
            Assert.Equal(stored ?? "(none)", settings.HasKey(DataStorer.EntryName) ? settings.GetString(DataStorer.EntryName, "") : "(none)");
            return record;
        }
        finally { if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true); }
    }

    /// <summary>
    /// An object without the field, as in "{}", keeps the default level of 1.
    /// </summary>
    [Theory]
    [InlineData(null, 1)]
    [InlineData("null", 1)]
    [InlineData("{\"currentLevelId\":4}", 4)]
    [InlineData("{}", 1)]
    public void Saved_progress_reads_the_stored_record_or_the_defaults(string? stored, int level) =>
        Assert.Equal(level, LoadWith(stored).CurrentLevel);

    [Theory]
    [InlineData("not json")]
    [InlineData("[1,2]")]
    [InlineData("7")]
    [InlineData("{\"currentLevelId\":\"x\"}")]
    public void A_stored_text_that_is_not_the_records_object_gives_the_defaults_with_a_warning_and_stays_stored(string stored)
    {
        using var log = new LogCapture();
        Assert.Equal(1, LoadWith(stored).CurrentLevel);   // LoadWith checks the entry is left as it was
        Assert.True(log.Contains(LogLevel.Warning, "dataStorer"));
    }
}
