// UILevelFailedView: the game-over panel; restart reloads the gameplay scene, which rebuilds everything.
using Engine;
using Engine.UI;
using Quillmere.Core;

namespace Quillmere.FrameworkUI.HyperCasual;

public sealed class UILevelFailedView : UIPanelView
{
    /// <summary>
    /// UIPauseView's restart loads this same index, so changing it redirects both restart buttons.
    /// </summary>
    public const int GameplaySceneIndex = 0;

    public RichText? levelTitle;
    public UIManager? uiManager;
    /// <summary>The life's figures and the best run (optional).</summary>
    public RichText? statisticsLabel;

    public override void Initialize(UIBaseCanvas uiCanvas)
    {
        base.Initialize(uiCanvas);
        uiManager = uiCanvas.BaseManager as UIManager;
    }

    protected override void OnEnable()
    {
        if (levelTitle is not null) levelTitle.text = LevelTitle.Text;
        // Needs both a RunStatistics object in the scene and a non-null LastRun; otherwise the
        // label keeps the text it had. BestRun may be null, in which case Format writes the
        // new-best line instead of a best time.
        if (statisticsLabel is not null && Object.FindAnyObjectByType<RunStatistics>() is { LastRun: { } run } statistics)
            statisticsLabel.text = RunStatisticsText.Format(run, statistics.BestRun, statistics.IsNewBest);
    }

    public void ClickRestartButtonHandler()
    {
        RunStats.Add(MatchFigures.Restarts);
        SceneManager.LoadScene(GameplaySceneIndex);
    }
}
