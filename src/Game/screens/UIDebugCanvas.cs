// UIDebugCanvas: the hidden tuning panel's canvas. Its first view (the unmarked corner button) stays;
// every sixth press of that button shows the canvas, and closing hides only the panel, its second view.
namespace Quillmere.FrameworkUI.HyperCasual;

public sealed class UIDebugCanvas : UIBaseCanvas
{
    public const int PressesToOpen = 6;

    public int clicked;

    public void ClickButtonHandler()
    {
        clicked += 1;
        if (clicked <= PressesToOpen - 1) return;
        Show();
        clicked = 0;
    }

    public override void Hide()
    {
        if (Views.Length > 1) Views[1].Hide();
    }
}
