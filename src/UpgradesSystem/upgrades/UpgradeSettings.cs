// The tuning of one upgrade kind: how its level turns into a cost and a value. Designers edit these in the
// game's settings asset; code only reads them.
using System.Text.Json.Serialization;
using Engine.Rendering;

namespace Quillmere.Core;

[Serializable]
public sealed class UpgradeSettings
{
    public UpgradeType Type = UpgradeType.Damage;

    /// <summary>Shown by the upgrades popup. Attached by the content code (an image is not a JSON value).</summary>
    [JsonIgnore] public Sprite? Icon;

    public int DefaultCost = 100;
    public int CostIncrement = 100;
    public float CostMultiplier = 1f;
    public int DefaultValue = 1;
    public float ValueIncrement = 1f;
    public float ValueMultiplier = 1f;

    /// <summary>Localisation key of the upgrade's title.</summary>
    public string Name = "";

    public string Description = "";
}
