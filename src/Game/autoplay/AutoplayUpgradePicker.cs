// AutoplayUpgradePicker: the bot's stand-in for the upgrades popup. On each of the player's level-ups it
// takes the next of the player's upgrades in turn (round robin over the storer's array) through
// UpgradeChoice.Choose, the call the popup makes, so every perk is exercised in an autoplay run. Swap it
// for the popup once that opens on level-ups: the bot then only has to press the popup's button.
using Quillmere.Core;

namespace Quillmere.Autoplay;

public sealed class AutoplayUpgradePicker
{
    Player? player;
    PlayerLevel? level;
    int next;

    /// <summary>Follows this player's level-ups (a new match's player replaces the last one; its turn starts again).</summary>
    public void Watch(Player? newPlayer)
    {
        if (ReferenceEquals(newPlayer, player)) return;
        if (level is not null) level.OnLevelUp -= PlayerLevel_OnLevelUp;
        player = newPlayer;
        level = newPlayer?.PlayerLevel;
        next = 0;
        if (level is not null) level.OnLevelUp += PlayerLevel_OnLevelUp;
    }

    void PlayerLevel_OnLevelUp(object? sender, EventArgs e)
    {
        var upgrades = player?.PlayerUpgrades?.Upgrades;
        if (upgrades is null || upgrades.Length == 0) return;
        var chosen = upgrades[next % upgrades.Length];
        next = (next + 1) % upgrades.Length;
        UpgradeChoice.Choose(chosen);
    }
}
