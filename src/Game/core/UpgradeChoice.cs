// UpgradeChoice: the one call that takes an upgrade the player chose at a level-up. It raises the upgrade
// (Upgrade.Increase, which tells every perk) and counts the choice for the run report.
using Engine;

namespace Quillmere.Core;

public static class UpgradeChoice
{
    public static void Choose(Upgrade? upgrade)
    {
        if (upgrade is null) return;
        upgrade.Increase();
        if (World.Current is not null) RunStats.Add(MatchFigures.UpgradesChosen);
    }
}
