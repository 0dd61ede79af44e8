// UpgradeLevel: an upgrade's current level for display. The upgrades library exposes no level property; its
// serialised form (type and level) is its public record of the level, so that is what is read.
using System.Text.Json;
using Quillmere.Core;

namespace Quillmere.FrameworkUI.HyperCasual;

public static class UpgradeLevel
{
    public static int Of(Upgrade upgrade)
    {
        var element = JsonSerializer.SerializeToElement(upgrade);
        return element.TryGetProperty("level", out var level) && level.TryGetInt32(out var value) ? value : 0;
    }
}
