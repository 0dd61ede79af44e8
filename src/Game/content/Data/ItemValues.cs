// ItemValues: the heart's bonus and the healing-item generator's placement (Resources/ItemValues).
using System.Numerics;

namespace Quillmere.Content;

[Serializable]
public sealed class ItemValues
{
    public const string ResourceName = "ItemValues";

    public int healthBonus = 2;
    public int maxItems = 3;
    public float spawnInterval = 6f;
    public float spawnRadius = 15f;
    public Vector3 center = new(0f, 11f, 0f);
}
