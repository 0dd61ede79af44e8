// HealingItemTemplate: a heart on the floor that heals the player who runs into it, then goes away.
using System.Numerics;
using Engine;
using Engine.Physics;
using Quillmere.Core;

namespace Quillmere.Content;

public static class HealingItemTemplate
{
    public static HealingItem Build(ItemValues values)
    {
        var root = GameObject.CreateTemplate("HealingItem");
        HeartVisual.Build(root);
        var trigger = root.AddComponent<SphereCollider>();
        trigger.isTrigger = true;
        trigger.radius = 0.6f;
        trigger.center = new Vector3(0f, 0.5f, 0f);
        var item = root.AddComponent<HealingItem>();
        item.HealthBonus = values.healthBonus;
        root.AddComponent<UsedItemRemover>();
        return item;
    }
}
