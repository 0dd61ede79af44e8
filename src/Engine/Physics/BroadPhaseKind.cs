namespace Engine.Physics;

/// <summary>How the physics step finds candidate pairs.</summary>
public enum BroadPhaseKind
{
    /// <summary>A spatial-hash grid: cost grows with the number of colliders.</summary>
    Grid = 0,
    /// <summary>Every pair of colliders: the reference that the grid is checked and measured against.</summary>
    AllPairs = 1,
}
