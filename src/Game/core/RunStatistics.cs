// RunStatistics: follows one life of the player for the level-failed panel and the run report: the time
// survived (scaled time from the match's start, so the upgrades popup and the pause do not count), the
// burgers brought down, the level reached and the bosses that entered the arena. At game over it offers
// the life to the best-run store. Key decision: it only listens (the level's events, the class-wide enemy
// death, the factory's list), so the match flow itself is unchanged.
using Engine;

namespace Quillmere.Core;

public sealed class RunStatistics : Behaviour
{
    public Level? level;

    [NonSerialized] double startedAt = -1;
    [NonSerialized] int kills;
    [NonSerialized] int levelReached = 1;
    [NonSerialized] bool running;
    // Only the bosses still in the arena are held, to count each once; the endless last wave brings bosses
    // for as long as the player lives, and a set of every one of them kept each dead boss's whole object.
    [NonSerialized] readonly HashSet<Enemy> bossesInArena = new();
    [NonSerialized] int bossesMet;

    /// <summary>The finished life, set at game over.</summary>
    public RunRecord? LastRun { get; private set; }

    /// <summary>The best run including the last one, set at game over.</summary>
    public RunRecord? BestRun { get; private set; }

    public bool IsNewBest { get; private set; }

    public int BossesMet => bossesMet;

    protected override void OnEnable()
    {
        level ??= GetComponent<Level>();
        if (level is null) return;
        level.OnGameStarted += Level_OnGameStarted;
        level.OnGameOver += Level_OnGameOver;
        Enemy.OnDie += Enemy_OnDie;
    }

    protected override void OnDisable()
    {
        Enemy.OnDie -= Enemy_OnDie;
        if (level is null) return;
        level.OnGameStarted -= Level_OnGameStarted;
        level.OnGameOver -= Level_OnGameOver;
    }

    protected override void OnUpdate()
    {
        if (!running || level?.characterFactory is not { } factory) return;
        if (factory.Player is { } player && player.IsAlive() && player.PlayerLevel is { } playerLevel)
        {
            var reached = playerLevel.Level + 1;
            if (reached > 1 && levelReached == 1) MatchFigures.NoteLevelUp(World.Current!.TimeState.timeExact - startedAt);
            levelReached = reached;
        }
        if (bossesInArena.Count > 0) bossesInArena.RemoveWhere(static boss => !boss.IsAlive());
        var enemies = factory.Enemies;
        for (var i = 0; i < enemies.Count; i++)
            if (enemies[i].IsAlive() && enemies[i].Type == EnemyTypes.BurgerBoss && bossesInArena.Add(enemies[i]))
                MatchFigures.SetLifeBosses(++bossesMet);
    }

    void Level_OnGameStarted(object? sender, EventArgs e)
    {
        if (running || LastRun is not null) return; // play pressed twice: the same match
        running = true;
        startedAt = World.Current!.TimeState.timeExact;
        MatchFigures.BeginLifeBosses();
    }

    void Enemy_OnDie(object? sender, EventArgs e)
    {
        if (running) kills++;
    }

    void Level_OnGameOver(object? sender, EventArgs e)
    {
        if (!running) startedAt = World.Current!.TimeState.timeExact;
        running = false;
        LastRun = new RunRecord(Math.Round(World.Current!.TimeState.timeExact - startedAt, 2), kills, levelReached);
        IsNewBest = BestRunStore.Offer(LastRun, out var best);
        BestRun = best;
    }
}
