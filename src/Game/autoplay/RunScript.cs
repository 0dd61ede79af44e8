// RunScript: what a scripted run does around the bot, for playtests and screenshots: --lives N ends the
// run once the bot has lost N lives (after the level-failed panel has come up, so a screenshot shows
// it; the bot no longer taps restart), and --press KEY@SECONDS presses one key as a person would, at that
// much real time into the run, through the host's keyboard surface.
using Engine;
using Engine.Hosting;
using Engine.InputSystem;
using Quillmere.Core;

namespace Quillmere.Autoplay;

public sealed class RunScript
{
    // The panel comes 1.5 s after the death and fades in within a few tenths.
    const float AfterLastDeathSeconds = 2.6f;

    readonly Action<World>? bot;
    readonly int? lives;
    readonly KeyCode pressKey;
    readonly float pressAt;
    float elapsed;
    float sinceLastDeath = -1f;
    int pressPhase;

    public RunScript(Action<World>? bot, int? lives, (KeyCode key, float seconds)? press)
    {
        this.bot = bot;
        this.lives = lives;
        if (press is { } p) { pressKey = p.key; pressAt = p.seconds; }
        else pressPhase = 2;
    }

    public void BeforeFrame(World world)
    {
        var dt = world.TimeState.unscaledDeltaTime > 0 ? world.TimeState.unscaledDeltaTime : 1f / 60f;
        elapsed += dt;
        if (pressPhase == 0 && elapsed >= pressAt) { WorldHost.For(world).SetKey(pressKey, true); pressPhase = 1; }
        else if (pressPhase == 1) { WorldHost.For(world).SetKey(pressKey, false); pressPhase = 2; }

        if (lives is { } n && world.Stats.Get(MatchFigures.Deaths) >= n)
        {
            sinceLastDeath = sinceLastDeath < 0 ? 0f : sinceLastDeath + dt;
            if (sinceLastDeath >= AfterLastDeathSeconds) Application.Quit();
            return;
        }
        bot?.Invoke(world);
    }

    /// <summary>"KEY@SECONDS" (Escape@30), or null when it is not one.</summary>
    public static (KeyCode key, float seconds)? ParsePress(string? text)
    {
        if (text is null) return null;
        var at = text.LastIndexOf('@');
        if (at <= 0) return null;
        if (!Enum.TryParse<KeyCode>(text[..at], ignoreCase: true, out var key) || key is KeyCode.None or KeyCode.Count || !Enum.IsDefined(key)) return null;
        if (!float.TryParse(text[(at + 1)..], System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var seconds)
            || !float.IsFinite(seconds) || seconds < 0) return null;
        return (key, seconds);
    }
}
