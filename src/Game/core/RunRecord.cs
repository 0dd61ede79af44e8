// RunRecord: the figures of one life, as the level-failed panel shows them and the best run is kept.
namespace Quillmere.Core;

public sealed record RunRecord(double survivalSeconds, int kills, int level)
{
    /// <summary>Longer survival wins; at equal time, more burgers brought down.</summary>
    public bool Beats(RunRecord? other) =>
        other is null || survivalSeconds > other.survivalSeconds || (survivalSeconds == other.survivalSeconds && kills > other.kills);
}
