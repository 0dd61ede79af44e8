// UIMainMenuView: the title and the play button; play starts the match.
using Engine.UI;
using Quillmere.Core;

namespace Quillmere.FrameworkUI.HyperCasual;

public sealed class UIMainMenuView : UIBaseView
{
    public RichText? levelTitle;
    public UIManager? uiManager;
    public Level? level;

    public void Construct(Level level) => this.level = level;

    public override void Initialize(UIBaseCanvas uiCanvas)
    {
        base.Initialize(uiCanvas);
        uiManager = uiCanvas.BaseManager as UIManager;
    }

    protected override void OnEnable()
    {
        if (levelTitle is not null) levelTitle.text = LevelTitle.Text;
    }

    /// <summary>
    /// Does not hide the menu itself: UIManager does that in its handler for the level's
    /// OnGameStarted. Until Construct has supplied a level, a press does nothing.
    /// </summary>
    public void ClickPlayGameButtonHandler() => level?.StartGame();
}
