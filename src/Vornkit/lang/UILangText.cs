// Puts the current language's text for key into the label on the same object, now and on every change of
// language after the component started. An empty key keeps the authored text and is reported.
using Engine;
using Engine.UI;

namespace Quillmere.Lang;

public class UILangText : Behaviour
{
    public string key = "";
    [NonSerialized] protected Text? text;

    protected override void OnCreate()
    {
        text = GetComponent<Text>();
        Refresh();
    }

    protected override void OnStart() => Localizer.OnChangedLanguage += Localizer_OnChangedLanguage;

    protected override void OnDestroy() => Localizer.OnChangedLanguage -= Localizer_OnChangedLanguage;

    void Localizer_OnChangedLanguage(object? sender, LanguageEventArgs e) => Refresh();

    protected virtual void Refresh()
    {
        if (string.IsNullOrEmpty(key))
        {
            Log.Warning("Key in the UILangText component on " + name + " is null or empty");
            return;
        }
        if (text is null) Log.Warning($"UILangText on {name} has no Text label to fill.");
        else text.text = Localizer.GetText(key);
    }
}
