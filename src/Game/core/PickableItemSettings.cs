// PickableItemSettings: the template of the healing item.
namespace Quillmere.Core;

[Serializable]
public sealed class PickableItemSettings
{
    public HealingItem? HealingItem;
}
