// Like UILangText, for a rich-text label (the text's restored markup brackets become its tags).
using Engine.UI;

namespace Quillmere.Lang;

public class UILangRichText : UILangComponent
{
    [NonSerialized] protected RichText? text;

    protected override string ComponentName => "UILangRichText";
    protected override string ElementName => "RichText label";
    protected override void Bind() => text = GetComponent<RichText>();

    protected override bool Fill()
    {
        if (text is null) return false;
        text.text = Localizer.GetText(key);
        return true;
    }
}
