// Puts the current language's text for key into the label on the same object.
using Engine.UI;

namespace Quillmere.Lang;

public class UILangText : UILangComponent
{
    [NonSerialized] protected Text? text;

    protected override string ComponentName => "UILangText";
    protected override string ElementName => "Text label";
    protected override void Bind() => text = GetComponent<Text>();

    protected override bool Fill()
    {
        if (text is null) return false;
        text.text = Localizer.GetText(key);
        return true;
    }
}
