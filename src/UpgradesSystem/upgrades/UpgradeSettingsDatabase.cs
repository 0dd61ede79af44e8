// The upgrade settings of a game, in the order a designer edited them; the player's storer makes one
// upgrade per record.
using System.Text.Json.Serialization;

namespace Quillmere.Core;

[Serializable]
public sealed class UpgradeSettingsDatabase
{
    [JsonInclude, JsonPropertyName("data")]
    UpgradeSettings[] data = [];

    [JsonConstructor]
    UpgradeSettingsDatabase() { }

    public UpgradeSettingsDatabase(params UpgradeSettings[] data) => this.data = data ?? [];

    [JsonIgnore] public UpgradeSettings[] Data => data ?? [];
}
