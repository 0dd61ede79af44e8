// UIManager: the game's UI root. Contract: shows the main menu when enabled; at the match's start swaps it
// for the HUD and the joystick; at game over hides both and, 1.5 s of real time later, shows the
// level-failed panel. Key decision: the delay is a real-time delayed call, so it runs even when the game is
// paused (time scale 0) at the moment of death; it is not kept and cannot be cancelled.
using Engine;
using Engine.Tweening;
using Engine.UI;
using Quillmere.Core;

namespace Quillmere.FrameworkUI.HyperCasual;

public sealed class UIManager : UIBaseManager
{
    public const float LevelFailedDelaySeconds = 1.5f;

    public UIBaseCanvas? mainMenuCanvas;
    public UIBaseCanvas? gameplayCanvas;
    public UIBaseCanvas? levelFailedCanvas;
    public UIBaseCanvas? levelCompletedCanvas;
    public UIBaseCanvas? settingsCanvas;
    public Canvas? joystickCanvas;
    public Level? level;

    public UIBaseCanvas? MainMenuCanvas => mainMenuCanvas;
    public UIBaseCanvas? GameplayCanvas => gameplayCanvas;
    public Canvas? JoystickCanvas => joystickCanvas;

    public void Construct(Level level) => this.level = level;

    protected override void OnEnable()
    {
        mainMenuCanvas?.Show();
        if (level is null) return;
        level.OnGameStarted += Level_OnGameStarted;
        level.OnGameOver += Level_OnGameOver;
    }

    protected override void OnDisable()
    {
        if (level is null) return;
        level.OnGameStarted -= Level_OnGameStarted;
        level.OnGameOver -= Level_OnGameOver;
    }

    /// <summary>Bound to the main menu's settings button.</summary>
    public void ShowSettings() => settingsCanvas?.Show();

    void Level_OnGameStarted(object? sender, EventArgs e)
    {
        mainMenuCanvas?.Hide();
        if (joystickCanvas.IsAlive()) joystickCanvas!.gameObject.SetActive(true);
        gameplayCanvas?.Show();
    }

    void Level_OnGameOver(object? sender, EventArgs e)
    {
        if (joystickCanvas.IsAlive()) joystickCanvas!.gameObject.SetActive(false);
        gameplayCanvas?.Hide();
        var failed = levelFailedCanvas;
        Tweens.DelayedCall(LevelFailedDelaySeconds, () => { if (failed.IsAlive()) failed!.Show(); }, ignoreTimeScale: true);
    }
}
