// Puts the current language's picture for key into the image on the same object; a missing picture leaves the
// image without one.
using Engine.UI;

namespace Quillmere.Lang;

public class UILangImage : UILangComponent
{
    [NonSerialized] protected Image? image;

    protected override string ComponentName => "UILangImage";
    protected override string ElementName => "Image";
    protected override void Bind() => image = GetComponent<Image>();

    protected override bool Fill()
    {
        if (image is null) return false;
        image.sprite = Localizer.GetSprite(key);
        return true;
    }
}
