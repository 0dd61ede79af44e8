// ScreenStandIn: what a person at the window needs until the game's screens exist: the first push of the
// stick (or an arrow key) starts the match, as the main menu's play button will, and after game over the
// next push, once 1.5 s have passed, reloads the scene, as the restart button will. It reads input only.
using Engine;
using Engine.InputSystem;
using Engine.UI;
using Quillmere.Core;

namespace Quillmere.Autoplay;

public sealed class ScreenStandIn
{
    const float RestartDelaySeconds = 1.5f;

    readonly int gameplayScene;
    Level? level;
    Joystick? joystick;
    bool started;
    bool over;
    float sinceOver;

    public ScreenStandIn(int gameplayScene) => this.gameplayScene = gameplayScene;

    public void BeforeFrame(World world)
    {
        if (!level.IsAlive())
        {
            if (world.ActiveScene.buildIndex != gameplayScene) return;
            level = Object.FindAnyObjectByType<Level>();
            joystick = Object.FindAnyObjectByType<Joystick>();
            started = over = false;
            sinceOver = 0f;
            if (level is not null) level.OnGameOver += (_, _) => over = true;
            return;
        }
        var pushed = (joystick.IsAlive() && joystick!.isPressed) || AnyArrow(world.Input);
        if (!started)
        {
            if (!pushed) return;
            started = true;
            level!.StartGame();
            return;
        }
        if (!over) return;
        sinceOver += world.TimeState.unscaledDeltaTime;
        if (sinceOver < RestartDelaySeconds || !pushed) return;
        world.RequestSceneLoad(gameplayScene);
        world.Stats.Add(MatchFigures.Restarts, 1);
        level = null;
    }

    static bool AnyArrow(InputState input) =>
        input.GetKey(KeyCode.UpArrow) || input.GetKey(KeyCode.DownArrow) || input.GetKey(KeyCode.LeftArrow) || input.GetKey(KeyCode.RightArrow);
}
