// UsedItemRemover: removes a pickable item once it has been used. Key decision: a used item frees its
// place, so the generator goes on placing new ones; Use() itself only hides the item, and this component,
// carried by the item template, calls DestroyItem() when the hidden item is disabled by that use.
using Engine;

namespace Quillmere.Core;

public sealed class UsedItemRemover : Behaviour
{
    [NonSerialized] PickableItem? item;
    [NonSerialized] bool leaving;

    protected override void OnEnable() => item = GetComponent<PickableItem>();

    protected override void OnDisable()
    {
        // Only the item's own deactivation (its use) counts; a scene unload leaves the object active.
        if (leaving || item is null || gameObject.activeSelf || gameObject.IsDestroyRequested) return;
        leaving = true;
        item.DestroyItem();
    }
}
