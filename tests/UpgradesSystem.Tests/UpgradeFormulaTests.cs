/*
 * Pins the arithmetic of a single Upgrade: cost and value are the default plus increment x
 * multiplier x level, with the whole sum rounded to an integer, halves to even. Fixed cases cover
 * rounding, negative increments and the values of a new record, and a property test ties
 * GetNextValue to GetValue one level higher. The last two tests cover settings that are swapped or
 * removed while the upgrade lives on.
 */
using CsCheck;
using Quillmere.Core;

namespace UpgradesSystem.Tests;

public class UpgradeFormulaTests
{
    /// <summary>
    /// A new record adds 100 to the cost and 1 to the value per level: level 3 costs 100 + 3 x 100
    /// = 400 and is worth 1 + 3 = 4.
    /// </summary>
    [Theory]
    [InlineData(0, 100, 1, 2)]
    [InlineData(3, 400, 4, 5)]
    public void New_settings_record_gives_the_documented_cost_and_values(int level, int cost, int value, int next)
    {
        var upgrade = new Upgrade(new UpgradeSettings(), level);
        Assert.Equal(cost, upgrade.GetCost());
        Assert.Equal(value, upgrade.GetValue());
        Assert.Equal(next, upgrade.GetNextValue());
    }

    // Halves go to the even neighbour: 0.5 -> 0, 1.5 -> 2, 2.5 -> 2, and -0.5 -> 0, -1.5 -> -2.
    [Theory]
    [InlineData(0, 0.5f, 1f, 1, 0)]
    [InlineData(0, 0.5f, 1f, 2, 1)]
    [InlineData(0, 0.5f, 1f, 3, 2)]
    [InlineData(0, 0.5f, 1f, 4, 2)]
    [InlineData(0, 0.5f, 1f, 5, 2)]
    [InlineData(0, -0.5f, 1f, 1, 0)]
    [InlineData(0, -0.5f, 1f, 3, -2)]
    [InlineData(1, 1f, 0.25f, 2, 2)]   // 1 + 0.5 -> 2 (truncation would give 1)
    [InlineData(1, 1f, 0.25f, 6, 2)]   // 1 + 1.5 -> 2 (half away from zero would give 3)
    [InlineData(10, 0f, 5f, 7, 10)]    // zero increment: the value never moves
    public void Value_rounds_halves_to_even(int defaultValue, float increment, float multiplier, int level, int expected)
    {
        // Rounding applies to the sum, not to the per-level part: 1 + 1 x 0.25 x 2 = 1.5 gives 2,
        // whereas rounding 0.5 first would give 1.
        var upgrade = new Upgrade(Settings.Values(defaultValue, increment, multiplier), level);
        Assert.Equal(expected, upgrade.GetValue());
    }

    /// <summary>
    /// The default cost is not scaled: 50 + 10 x 1.5 x 2 = 80, whereas multiplying the whole sum
    /// would give 105.
    /// </summary>
    [Theory]
    [InlineData(0, 5, 0.5f, 1, 2)]     // 2.5 -> 2
    [InlineData(0, 5, 0.5f, 3, 8)]     // 7.5 -> 8
    [InlineData(50, 10, 1.5f, 2, 80)]
    [InlineData(100, -30, 1f, 4, -20)] // no validation: negative increments feed the formula
    public void Cost_applies_the_multiplier_to_the_per_level_part_only(int defaultCost, int increment, float multiplier, int level, int expected)
    {
        var upgrade = new Upgrade(Settings.Costs(defaultCost, increment, multiplier), level);
        Assert.Equal(expected, upgrade.GetCost());
    }

    [Fact]
    public void Next_value_is_the_value_after_one_more_level_for_any_settings()
    {
        // The ranges keep results inside an int: at most about 100 x 100 x 10,001 + 1000, roughly
        // 100 million.
        Gen.Select(Gen.Int[-1000, 1000], Gen.Float[-100f, 100f], Gen.Float[-100f, 100f], Gen.Int[0, 10_000])
            .Sample((defaultValue, increment, multiplier, level) =>
            {
                var settings = Settings.Values(defaultValue, increment, multiplier);
                var next = new Upgrade(settings, level).GetNextValue();
                Assert.Equal(new Upgrade(settings, level + 1).GetValue(), next);
            });
    }

    [Fact]
    public void Settings_replacement_keeps_kind_and_level()
    {
        var upgrade = new Upgrade(Settings.Of(UpgradeType.Damage), 2);
        var kiss = new UpgradeSettings { Type = UpgradeType.Kiss, DefaultValue = 10, ValueIncrement = 5 };

        upgrade.Settings = kiss;

        Assert.Same(kiss, upgrade.Settings);
        // The kind was fixed when the upgrade was constructed, so a Kiss record assigned later
        // changes the numbers but not the type.
        Assert.Equal(UpgradeType.Damage, upgrade.Type);
        Assert.Equal(20, upgrade.GetValue()); // 10 + 2 x 5: the level survived
    }

    [Fact]
    public void Missing_settings_read_as_zero_and_are_reported_once()
    {
        // The capture has to exist before the reads below, since they are what triggers the
        // message.
        using var log = new Engine.LogCapture();
        var upgrade = new Upgrade(Settings.Of(UpgradeType.Orbit), 1);
        upgrade.SetSettings(null);

        Assert.Equal(0, upgrade.GetValue());
        Assert.Equal(0, upgrade.GetCost());
        Assert.Equal(0, upgrade.GetNextValue());
        // Three reads without settings leave a single matching entry, so the report is not
        // repeated on each read.
        Assert.Single(log.Entries, e => e.Message.Contains("Upgrade Orbit has no settings"));
    }
}
