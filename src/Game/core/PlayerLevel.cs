// PlayerLevel: the player's experience counter. Contract: every enemy death (the class-wide Enemy.OnDie)
// adds one point while enabled and raises OnExpChanged; reaching the current threshold raises the level,
// restarts the points at 0 and raises OnLevelUp. Key decision: past the end of the table the last
// threshold repeats, so the level keeps rising and the table is never read past its end (an empty table
// reads as thresholds of 1). Only deaths in the counter's own world count: the event is shared by every
// world in the process, and a world left behind (a finished test) must not level up, or pause, another.
using Engine;

namespace Quillmere.Core;

public sealed class PlayerLevel : IDisposable
{
    readonly PlayerProgression? progression;
    readonly World? world = World.Current;
    public bool isEnable = true;
    public int level;
    public int exp;
    public int maxExp;

    public event EventHandler? OnExpChanged;
    public event EventHandler? OnLevelUp;

    public PlayerLevel(PlayerProgression? progression)
    {
        this.progression = progression;
        maxExp = Threshold(0);
        Enemy.OnDie += Enemy_OnDie;
    }

    public int Level => level;

    public float Progress => maxExp == 0 ? 1f : (float)exp / maxExp;

    public void Enable() => isEnable = true;

    public void Disable() => isEnable = false;

    /// <summary>Stops counting for good: the player that owns this counter is gone.</summary>
    public void Dispose() => Enemy.OnDie -= Enemy_OnDie;

    int Threshold(int index)
    {
        var table = progression?.Exp;
        if (table is null || table.Length == 0) return 1;
        return table[Math.Min(index, table.Length - 1)];
    }

    void Enemy_OnDie(object? sender, EventArgs e)
    {
        if (!isEnable) return;
        if (world is not null && sender is Engine.Object dead && dead.World != world) return;
        exp++;
        OnExpChanged?.Invoke(this, EventArgs.Empty);
        if (exp < Threshold(level)) return;
        level++;
        exp = 0;
        maxExp = Threshold(level);
        RunStats.Add(MatchFigures.LevelUps);
        OnLevelUp?.Invoke(this, EventArgs.Empty);
    }
}
