// Level: the match controller. Contract: when the scene starts it spawns the player at
// spawnPlayerPosition, listens for its death and holds the wave spawner and the healing-item generator
// back; StartGame() enables both and raises OnGameStarted; the player's death despawns the player and
// raises OnGameOver once. Key decision: the scene starts at time scale 1, so a death while the game was
// paused (the upgrades popup) cannot freeze the next match.
using System.Numerics;
using Engine;

namespace Quillmere.Core;

public sealed class Level : Behaviour
{
    public PlayerProgression? progression;
    public Vector3 spawnPlayerPosition = new(0f, 10f, -12f);
    public CharacterFactory? characterFactory;
    public EnemyWaveSpawner? enemyWaveSpawner;
    public PickableItemGenerator? pickableItemGenerator;
    public LevelSettings? settings;

    [NonSerialized] double startedAt = -1;

    public event EventHandler? OnGameStarted;
    public event EventHandler? OnGameOver;

    public void Construct(CharacterFactory characterFactory, EnemyWaveSpawner enemyWaveSpawner,
        PickableItemGenerator pickableItemGenerator, PlayerProgression playerProgression)
    {
        this.characterFactory = characterFactory;
        this.enemyWaveSpawner = enemyWaveSpawner;
        this.pickableItemGenerator = pickableItemGenerator;
        progression = playerProgression;
    }

    protected override void OnCreate() => Time.timeScale = 1f;

    protected override void OnStart()
    {
        var player = characterFactory?.SpawnPlayer(spawnPlayerPosition);
        var health = player.IsAlive() ? player!.GetComponent<Health>() : null;
        if (health is not null) health.OnDie += Health_OnDie;
        if (enemyWaveSpawner is not null) enemyWaveSpawner.enabled = false;
        if (pickableItemGenerator is not null) pickableItemGenerator.enabled = false;
    }

    public void StartGame()
    {
        if (enemyWaveSpawner is not null) enemyWaveSpawner.enabled = true;
        if (pickableItemGenerator is not null) pickableItemGenerator.enabled = true;
        if (startedAt < 0) startedAt = World.Current!.TimeState.timeExact;
        OnGameStarted?.Invoke(this, EventArgs.Empty);
    }

    void Health_OnDie(object? sender, EventArgs e)
    {
        if (sender is Health health) health.OnDie -= Health_OnDie;
        characterFactory?.DespawnPlayer();
        RunStats.Add(MatchFigures.Deaths);
        MatchFigures.AddSurvival(startedAt < 0 ? 0 : World.Current!.TimeState.timeExact - startedAt);
        OnGameOver?.Invoke(this, EventArgs.Empty);
    }
}
