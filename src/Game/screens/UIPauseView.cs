// UIPauseView: the small panel over a paused match: resume closes it and lets time run again, restart
// reloads the gameplay scene (which starts at time scale 1).
using Engine;
using Quillmere.Core;

namespace Quillmere.FrameworkUI.HyperCasual;

public sealed class UIPauseView : UIPanelView
{
    public GamePause? gamePause;

    public void ClickResumeButtonHandler() => gamePause?.Resume();

    public void ClickRestartButtonHandler()
    {
        gamePause?.Resume();
        RunStats.Add(MatchFigures.Restarts);
        SceneManager.LoadScene(UILevelFailedView.GameplaySceneIndex);
    }
}
