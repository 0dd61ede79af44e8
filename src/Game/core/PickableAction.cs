// PickableAction: the player's receiver of touched items. A healing item heals the player's Health (which
// refuses when dead or immortal) and is used up either way; other kinds are ignored.
using Engine;

namespace Quillmere.Core;

public sealed class PickableAction : Behaviour
{
    public GameObject? rootObject;
    public Health? health;

    public GameObject? RootObject => rootObject;

    public void PickItem(PickableItem pickableItem)
    {
        if (pickableItem is not HealingItem healing) return;
        health?.Heal(healing.HealthBonus);
        RunStats.Add(MatchFigures.HealsPicked);
        healing.Use();
    }
}
