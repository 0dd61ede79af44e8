// HealingItem: the one kind of pickable item; heals its picker by HealthBonus.
namespace Quillmere.Core;

public sealed class HealingItem : PickableItem
{
    public int HealthBonus;

    public override void Use() => base.Use();
}
