// UILangComponent: what the localised labels and images share: on creation each finds the element it fills on its
// own object and fills it, and on every change of language after it started it fills it again. An empty key
// keeps the authored content and is reported; so is a missing element.
using Engine;

namespace Quillmere.Lang;

public abstract class UILangComponent : Behaviour
{
    public string key = "";

    /// <summary>The component's name in its warnings.</summary>
    protected abstract string ComponentName { get; }

    /// <summary>What it fills, in the warning given when that is missing.</summary>
    protected abstract string ElementName { get; }

    /// <summary>Finds the element on this object.</summary>
    protected abstract void Bind();

    /// <summary>Fills the element for key; false when there is no element.</summary>
    protected abstract bool Fill();

    protected override void OnCreate()
    {
        Bind();
        Refresh();
    }

    protected override void OnStart() => Localizer.OnChangedLanguage += Localizer_OnChangedLanguage;

    protected override void OnDestroy() => Localizer.OnChangedLanguage -= Localizer_OnChangedLanguage;

    void Localizer_OnChangedLanguage(object? sender, LanguageEventArgs e) => Refresh();

    protected virtual void Refresh()
    {
        if (string.IsNullOrEmpty(key))
        {
            Log.Warning("Key in the " + ComponentName + " component on " + name + " is null or empty");
            return;
        }
        if (!Fill()) Log.Warning($"{ComponentName} on {name} has no {ElementName} to fill.");
    }
}
