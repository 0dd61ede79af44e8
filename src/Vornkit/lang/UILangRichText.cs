// Like UILangText, for a rich-text label (the text's restored markup brackets become its tags).
using Engine;
using Engine.UI;

namespace Quillmere.Lang;

public class UILangRichText : Behaviour
{
    public string key = "";
    [NonSerialized] protected RichText? text;

    protected override void OnCreate()
    {
        text = GetComponent<RichText>();
        Refresh();
    }

    protected override void OnStart() => Localizer.OnChangedLanguage += Localizer_OnChangedLanguage;

    protected override void OnDestroy() => Localizer.OnChangedLanguage -= Localizer_OnChangedLanguage;

    void Localizer_OnChangedLanguage(object? sender, LanguageEventArgs e) => Refresh();

    protected virtual void Refresh()
    {
        if (string.IsNullOrEmpty(key))
        {
            Log.Warning("Key in the UILangRichText component on " + name + " is null or empty");
            return;
        }
        if (text is null) Log.Warning($"UILangRichText on {name} has no RichText label to fill.");
        else text.text = Localizer.GetText(key);
    }
}
