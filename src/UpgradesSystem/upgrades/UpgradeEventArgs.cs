namespace Quillmere.Core;

/// <summary>What an increase reports: which upgrade went up and the level it reached.</summary>
public sealed class UpgradeEventArgs(Upgrade affected, int level) : EventArgs
{
    public Upgrade Affected { get; } = affected;
    public int Level { get; } = level;
}
