// RunStatisticsText: the level-failed panel's statistics as lines of text in the current language:
// time survived, burgers brought down, level reached, and the best run so far (or its new-best mark).
using System.Globalization;
using Quillmere.Core;
using Quillmere.Lang;

namespace Quillmere.FrameworkUI.HyperCasual;

public static class RunStatisticsText
{
    public static string Format(RunRecord run, RunRecord? best, bool isNewBest)
    {
        var lines = $"{Localizer.GetText("stats_time")}: <b>{Clock(run.survivalSeconds)}</b>\n"
            + $"{Localizer.GetText("stats_kills")}: <b>{run.kills.ToString(CultureInfo.InvariantCulture)}</b>\n"
            + $"{Localizer.GetText("stats_level")}: <b>{run.level.ToString(CultureInfo.InvariantCulture)}</b>\n";
        if (isNewBest || best is null) return lines + $"<color=#E8590C><b>{Localizer.GetText("stats_new_best")}</b></color>";
        return lines + $"{Localizer.GetText("stats_best")}: <b>{Clock(best.survivalSeconds)}</b>";
    }

    /// <summary>Minutes and seconds, "4:05"; whole seconds, rounded down.</summary>
    public static string Clock(double seconds)
    {
        var whole = (long)Math.Floor(Math.Max(0, seconds));
        return $"{(whole / 60).ToString(CultureInfo.InvariantCulture)}:{(whole % 60).ToString("00", CultureInfo.InvariantCulture)}";
    }
}
