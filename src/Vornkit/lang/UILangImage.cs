// Puts the current language's picture for key into the image on the same object, now and on every change
// of language after the component started; a missing picture leaves the image without one.
using Engine;
using Engine.UI;

namespace Quillmere.Lang;

public class UILangImage : Behaviour
{
    public string key = "";
    [NonSerialized] protected Image? image;

    protected override void OnCreate()
    {
        image = GetComponent<Image>();
        Refresh();
    }

    protected override void OnStart() => Localizer.OnChangedLanguage += Localizer_OnChangedLanguage;

    protected override void OnDestroy() => Localizer.OnChangedLanguage -= Localizer_OnChangedLanguage;

    void Localizer_OnChangedLanguage(object? sender, LanguageEventArgs e) => Refresh();

    protected virtual void Refresh()
    {
        if (string.IsNullOrEmpty(key))
        {
            Log.Warning("Key in the UILangImage component on " + name + " is null or empty");
            return;
        }
        if (image is null) Log.Warning($"UILangImage on {name} has no Image to fill.");
        else image.sprite = Localizer.GetSprite(key);
    }
}
