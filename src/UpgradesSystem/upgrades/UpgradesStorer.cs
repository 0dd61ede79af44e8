// The player's upgrades: one per settings record, all starting at level 0. Its stored form is each
// upgrade's kind and level; the settings are bound again from a database after loading.
using System.Text.Json.Serialization;
using Engine;

namespace Quillmere.Core;

[Serializable]
public sealed class UpgradesStorer
{
    [JsonInclude, JsonPropertyName("upgrades")]
    Upgrade[] upgrades = [];

    [JsonConstructor]
    UpgradesStorer() { }

    public UpgradesStorer(UpgradeSettingsDatabase settingsDatabase)
    {
        if (settingsDatabase is null)
        {
            Log.Error("UpgradesStorer: no settings database; the player has no upgrades.");
            return;
        }
        var data = settingsDatabase.Data;
        var made = new List<Upgrade>(data.Length);
        for (var i = 0; i < data.Length; i++)
        {
            // An empty slot in the asset is a content mistake: skip it so callers never meet a null upgrade.
            if (data[i] is null) { Log.Error($"UpgradesStorer: settings record {i} is empty; no upgrade made for it."); continue; }
            made.Add(new Upgrade(data[i], 0));
        }
        upgrades = made.ToArray();
    }

    [JsonIgnore] public Upgrade[] Upgrades => upgrades ??= [];

    /// <summary>The first upgrade of this kind in array order, or null.</summary>
    public Upgrade? GetUpgrade(UpgradeType type)
    {
        foreach (var upgrade in Upgrades)
            if (upgrade is not null && upgrade.Type == type) return upgrade;
        return null;
    }

    /// <summary>Binds every upgrade to the first record of its kind (or none); levels and kinds stay.</summary>
    public void OnAfterDeserialize(UpgradeSettingsDatabase upgradeSettingsDatabase)
    {
        var data = upgradeSettingsDatabase?.Data ?? [];
        foreach (var upgrade in Upgrades)
        {
            if (upgrade is null) continue;
            UpgradeSettings? match = null;
            foreach (var record in data)
                if (record is not null && record.Type == upgrade.Type) { match = record; break; }
            upgrade.SetSettings(match);
        }
    }
}
