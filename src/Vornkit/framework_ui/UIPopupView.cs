// A view over the screen: a dimming "Background" and a "Content" box, both direct children.
// They are found before the base initialisation because the popup transitions read them in theirs.
using Engine.UI;

namespace Quillmere.FrameworkUI;

public class UIPopupView : UIBaseView
{
    public const string BackgroundName = "Background";
    public const string ContentName = "Content";

    public RectTransform? Background { get; private set; }
    public RectTransform? Content { get; private set; }

    public override void Initialize(UIBaseCanvas uiCanvas)
    {
        var t = transform;
        for (var i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i);
            var childName = child.gameObject.name;
            if (string.Equals(childName, BackgroundName, StringComparison.Ordinal)) Background = child as RectTransform;
            else if (string.Equals(childName, ContentName, StringComparison.Ordinal)) Content = child as RectTransform;
        }
        base.Initialize(uiCanvas);
    }
}
