// GamePause: the desktop pause. Contract: while a match runs, Esc (or a gamepad's Start) pauses the game
// through the game manager (time scale 0) and shows the pause panel; Esc again, or the panel's resume,
// hides it and sets the time scale back to 1. Losing the window's focus pauses too; getting it back does
// not resume (the player does). No pause while the upgrades popup is open (it has paused the game itself
// and waits for a choice), before the match starts or after game over.
// Key decision: the pause only drives the time scale, so everything on scaled time stops (burgers, bullets,
// waves, hearts, the body's easing) and everything on real time (the interface's tweens, the panel's fade)
// keeps moving, exactly as it does under the upgrades popup.
using Engine;
using Engine.InputSystem;
using Quillmere.Core;

namespace Quillmere.FrameworkUI.HyperCasual;

public sealed class GamePause : Behaviour
{
    public UIManager? uiManager;
    public UIBaseCanvas? pauseCanvas;

    [NonSerialized] bool matchRunning;
    [NonSerialized] bool hadFocus = true;
    [NonSerialized] Level? subscribed;

    public bool IsPaused { get; private set; }

    protected override void OnEnable()
    {
        subscribed = uiManager?.level;
        if (subscribed is null) return;
        subscribed.OnGameStarted += Level_OnGameStarted;
        subscribed.OnGameOver += Level_OnGameOver;
    }

    protected override void OnDisable()
    {
        if (subscribed is null) return;
        subscribed.OnGameStarted -= Level_OnGameStarted;
        subscribed.OnGameOver -= Level_OnGameOver;
        subscribed = null;
    }

    void Level_OnGameStarted(object? sender, EventArgs e) => matchRunning = true;

    void Level_OnGameOver(object? sender, EventArgs e)
    {
        matchRunning = false;
        if (IsPaused) Resume();
    }

    protected override void OnUpdate()
    {
        var focus = Input.hasFocus;
        var lostFocus = hadFocus && !focus;
        hadFocus = focus;
        if (Input.GetKeyDown(KeyCode.Escape) || Input.GetKeyDown(KeyCode.GamepadStart))
        {
            if (IsPaused) Resume();
            else Pause();
        }
        else if (lostFocus) Pause();
    }

    /// <summary>Whether a pause is allowed now: a running match without the upgrades popup open.</summary>
    public bool CanPause =>
        matchRunning && !(uiManager?.GameplayCanvas is UIGameplayCanvas { playerUpgradesPopup.Displayed: true });

    public void Pause()
    {
        if (IsPaused || !CanPause) return;
        IsPaused = true;
        GameManager()?.SetPause(true);
        pauseCanvas?.Show();
    }

    public void Resume()
    {
        if (!IsPaused) return;
        IsPaused = false;
        pauseCanvas?.Hide();
        GameManager()?.SetPause(false);
    }

    GameManager? GameManager() => (uiManager?.GameplayCanvas as UIGameplayCanvas)?.gameManager;
}
