// PickableItemFactory: makes healing items from the settings' template through the container.
using System.Numerics;
using Engine;
using Engine.Injection;

namespace Quillmere.Core;

/// <summary>
/// Keeps no reference to the items it makes, so tracking and removing them is up to the caller.
/// </summary>
public sealed class PickableItemFactory
{
    readonly IObjectResolver resolver;
    readonly PickableItemSettings? settings;

    public PickableItemFactory(IObjectResolver resolver, PickableItemSettings settings)
    {
        this.resolver = resolver;
        this.settings = settings;
    }

    public HealingItem? SpawnHealingItem(Vector3 position)
    {
        // Read on each call; missing settings and a missing template both end in the logged error
        // and a null result, which callers must handle.
        var template = settings?.HealingItem;
        if (template is null)
        {
            Log.Error("PickableItemFactory: the pickable item settings have no healing item template.");
            return null;
        }
        return resolver.Instantiate(template, position, Quaternion.Identity);
    }
}
