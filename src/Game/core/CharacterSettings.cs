// CharacterSettings: the player template and one template per enemy kind (the factory takes the first match).
using Engine;

namespace Quillmere.Core;

[Serializable]
public sealed class CharacterSettings
{
    public GameObject? PlayerPrefab;
    public Enemy[] EnemyPrefabs = [];
}
