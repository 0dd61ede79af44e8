// A full-screen view; its content is the view's own rectangle.
using Engine.UI;

namespace Quillmere.FrameworkUI;

public class UIPanelView : UIBaseView
{
    protected RectTransform? content;

    public RectTransform? Content => content;

    public override void Initialize(UIBaseCanvas uiCanvas)
    {
        base.Initialize(uiCanvas);
        content = rectTr;
    }
}
