// CharacterFactory: creates and destroys the characters of one match through the container, so each new
// character is injected as it is made. Contract: Player is the player made last (kept after despawn);
// Enemies lists the live enemies in creation order; OnPlayerSpawned follows the player's injection and
// OnPlayerDespawn precedes its destruction. An enemy kind without a template yields null, silently.
using System.Numerics;
using Engine;
using Engine.Injection;

namespace Quillmere.Core;

public sealed class CharacterFactory
{
    readonly IObjectResolver resolver;
    readonly CharacterSettings? characterSettings;
    readonly List<Enemy> enemies = new();

    public CharacterFactory(IObjectResolver resolver, CharacterSettings characterSettings)
    {
        this.resolver = resolver;
        this.characterSettings = characterSettings;
    }

    public Player? Player { get; private set; }

    public List<Enemy> Enemies => enemies;

    public event EventHandler? OnPlayerSpawned;
    public event EventHandler? OnPlayerDespawn;

    public Player? SpawnPlayer(Vector3 position)
    {
        var template = characterSettings?.PlayerPrefab;
        if (template is null)
        {
            Log.Error("CharacterFactory: the character settings have no player template.");
            return null;
        }
        var copy = resolver.Instantiate(template, position, Quaternion.Identity);
        Player = copy.GetComponent<Player>();
        copy.name = "Character";
        OnPlayerSpawned?.Invoke(this, EventArgs.Empty);
        return Player;
    }

    public void DespawnPlayer()
    {
        OnPlayerDespawn?.Invoke(this, EventArgs.Empty);
        // The object goes at the end of the frame; a burger that dies later in this frame (the one whose
        // explosion killed the player) must not level up a player that is gone.
        Player?.PlayerLevel?.Dispose();
        if (Player.IsAlive()) Object.Destroy(Player!.gameObject);
    }

    public Enemy? SpawnEnemy(EnemyTypes type, Vector3 position)
    {
        var prefabs = characterSettings?.EnemyPrefabs;
        if (prefabs is null) return null;
        Enemy? template = null;
        foreach (var candidate in prefabs)
        {
            if (candidate is not null && candidate.Type == type) { template = candidate; break; }
        }
        if (template is null) return null;
        var enemy = resolver.Instantiate(template, position, Quaternion.Identity);
        enemy.name = "Enemy";
        enemies.Add(enemy);
        RunStats.Add(MatchFigures.EnemiesSpawned);
        RunStats.Peak(MatchFigures.PeakEnemies, enemies.Count);
        return enemy;
    }

    public void DespawnEnemy(Enemy enemy)
    {
        enemies.Remove(enemy);
        if (enemy.IsAlive()) Object.Destroy(enemy.gameObject);
    }
}
