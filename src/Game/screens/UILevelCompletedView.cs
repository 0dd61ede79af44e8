// UILevelCompletedView: authored and titled, but no part of the game shows it yet and continuing does
// nothing: when a level counts as completed is still open.
using Engine.UI;

namespace Quillmere.FrameworkUI.HyperCasual;

public sealed class UILevelCompletedView : UIPanelView
{
    public RichText? levelTitle;
    public UIManager? uiManager;

    public override void Initialize(UIBaseCanvas uiCanvas)
    {
        base.Initialize(uiCanvas);
        uiManager = uiCanvas.BaseManager as UIManager;
    }

    protected override void OnEnable()
    {
        if (levelTitle is not null) levelTitle.text = LevelTitle.Text;
    }

    public void ClickContinueButtonHandler() { }
}
