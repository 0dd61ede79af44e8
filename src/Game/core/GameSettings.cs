// GameSettings: the root of the game's tuning, held by the application scope.
namespace Quillmere.Core;

[Serializable]
public sealed class GameSettings
{
    public CharacterSettings CharacterSettings = new();
    public PickableItemSettings PickableItemSettings = new();
    public UpgradeSettingsDatabase PlayerUpgradeSettings = new();
}
