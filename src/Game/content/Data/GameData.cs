// GameData: reads the designer's data files; a missing or broken file is logged by the resource store and
// the record's built-in values are used instead, so the game still plays.
using Engine;
using Engine.Content;
using Quillmere.Core;

namespace Quillmere.Content;

public static class GameData
{
    public const string UpgradesResourceName = "UpgradeSettingsDatabase";

    public static CharacterValues Characters() => Load<CharacterValues>(CharacterValues.ResourceName) ?? new CharacterValues();

    public static ItemValues Items() => Load<ItemValues>(ItemValues.ResourceName) ?? new ItemValues();

    public static WaveList Waves() => Load<WaveList>(WaveList.ResourceName) ?? new WaveList();

    public static UpgradeSettingsDatabase Upgrades() => Load<UpgradeSettingsDatabase>(UpgradesResourceName) ?? new UpgradeSettingsDatabase();

    static T? Load<T>(string name) where T : class
    {
        var value = Resources.Load<T>(name);
        if (value is null) Log.Warning($"GameData: \"{name}\" could not be read; the built-in values are used.");
        return value;
    }
}
