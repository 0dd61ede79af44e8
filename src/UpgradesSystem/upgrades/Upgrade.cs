// Upgrade: a typed counter the player raises during a match. Its settings turn the level into a cost and a
// value; the formulas work in single precision and round halves to even, so tuned tables give the same
// numbers on every machine.
// Key decision: OnIncreased is one event for the whole class. Every subscriber hears every increase and
// re-reads what it cares about, so a perk never has to know which upgrade instance the popup used.
using System.Text.Json.Serialization;
using Engine;

namespace Quillmere.Core;

[Serializable]
public sealed class Upgrade
{
    [JsonInclude, JsonPropertyName("type")]
    UpgradeType type;

    [JsonInclude, JsonPropertyName("level")]
    int level;

    // Belongs to the settings asset; restored after loading by UpgradesStorer.OnAfterDeserialize.
    [NonSerialized] UpgradeSettings? settings;
    [NonSerialized] bool reportedMissingSettings;

    /// <summary>Raised after any upgrade's level went up (sender: that upgrade). Only built when someone listens.</summary>
    public static event EventHandler<UpgradeEventArgs>? OnIncreased;

    [JsonConstructor]
    Upgrade() { }

    public Upgrade(UpgradeSettings settings, int level)
    {
        this.settings = settings;
        type = settings?.Type ?? UpgradeType.Damage;
        this.level = level;
        if (settings is null) Log.Error("Upgrade created without settings: its cost and value read as 0.");
    }

    [JsonIgnore]
    public UpgradeSettings? Settings
    {
        get => settings;
        set => SetSettings(value);
    }

    [JsonIgnore] public UpgradeType Type => type;

    /// <summary>Replaces the tuning only; kind and level stay.</summary>
    public void SetSettings(UpgradeSettings? newSettings)
    {
        settings = newSettings;
        reportedMissingSettings = false;
    }

    public void Increase()
    {
        level++;
        // Field-like events replace their delegate as a whole, so this snapshot is safe to invoke even if
        // a handler unsubscribes while it runs.
        var handlers = OnIncreased;
        handlers?.Invoke(this, new UpgradeEventArgs(this, level));
    }

    public int GetCost()
    {
        if (!HasSettings(out var s)) return 0;
        return RoundHalfEven(s.CostMultiplier * (float)(level * s.CostIncrement) + (float)s.DefaultCost);
    }

    public int GetValue()
    {
        if (!HasSettings(out var s)) return 0;
        return RoundHalfEven(s.ValueIncrement * (float)level * s.ValueMultiplier + (float)s.DefaultValue);
    }

    /// <summary>The value GetValue will return after one more Increase.</summary>
    public int GetNextValue()
    {
        if (!HasSettings(out var s)) return 0;
        return RoundHalfEven(s.ValueMultiplier * (s.ValueIncrement * (float)(level + 1)) + (float)s.DefaultValue);
    }

    public override string ToString() => $"{type} level {level}";

    static int RoundHalfEven(float x) => (int)MathF.Round(x, MidpointRounding.ToEven);

    // Values are read every frame by perks: a missing settings record is reported once, not per frame.
    bool HasSettings(out UpgradeSettings s)
    {
        s = settings!;
        if (settings is not null) return true;
        if (!reportedMissingSettings)
        {
            reportedMissingSettings = true;
            Log.Error($"Upgrade {type} has no settings (none of its kind in the database?): cost and value read as 0.");
        }
        return false;
    }
}
