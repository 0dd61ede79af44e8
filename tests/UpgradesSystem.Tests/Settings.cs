/*
 * Builds upgrade settings that set only the fields a test varies; every other field keeps the
 * value of a new UpgradeSettings record.
 */
using Quillmere.Core;

namespace UpgradesSystem.Tests;

static class Settings
{
    public static UpgradeSettings Of(UpgradeType type) => new() { Type = type };

    public static UpgradeSettings Values(int defaultValue, float increment, float multiplier) =>
        new() { DefaultValue = defaultValue, ValueIncrement = increment, ValueMultiplier = multiplier };

    public static UpgradeSettings Costs(int defaultCost, int increment, float multiplier) =>
        new() { DefaultCost = defaultCost, CostIncrement = increment, CostMultiplier = multiplier };
}
