// Localizer: the current language, its texts and its images.
// Contract: starts in English on first use; SetLang reloads the language file (also for the current
// language), stores the language's name under "currentLang" in the settings store and raises
// OnChangedLanguage. GetText answers the key itself for any key it does not know, so a missing file shows
// keys rather than failing. A file with a duplicate key throws from SetLang, which then keeps the previous
// table and neither stores nor announces anything.
// Key decision: any failure of the automatic first load is caught (logged, keys shown as themselves), because
// a failing static start would leave the whole service unusable for the rest of the run.
using System.Numerics;
using Engine;
using Engine.Content;
using Engine.Mathematics;
using Engine.Rendering;

namespace Quillmere.Lang;

public static class Localizer
{
    public const string rootPath = "Lang/";
    public const string keyPref = "currentLang";
    public const Language defaultLang = Language.English;

    static Dictionary<string, string>? stringsDict;

    public static Language Language { get; private set; }

    public static event EventHandler<LanguageEventArgs>? OnChangedLanguage;

    static Localizer()
    {
        stringsDict = new Dictionary<string, string>(StringComparer.Ordinal);
        OnChangedLanguage = static (_, _) => { };
        try
        {
            SetLang(defaultLang);
        }
        catch (Exception e)
        {
            Log.Error($"Localizer: starting in {defaultLang} failed: {e.Message} Keys are shown as they are.");
        }
    }

    public static void SetLang(Language code)
    {
        Language = code;
        stringsDict = LanguageXmlReader.Read(rootPath, code);
        Prefs.SetString(keyPref, code.ToString());
        Prefs.Save();
        OnChangedLanguage?.Invoke(null, new LanguageEventArgs(code));
    }

    /// <summary>The current language's text for <paramref name="key"/> with its markup brackets restored, or the key itself.</summary>
    public static string GetText(string key)
    {
        if (key is null) return "";
        if (stringsDict is null || !stringsDict.TryGetValue(key, out var text)) return key;
        // Order matters: "&amp;lt;" must come out as "&lt;", not "<".
        return text.Replace("&lt;", "<").Replace("&gt;", ">").Replace("&amp;", "&");
    }

    /// <summary>The current language's image "Lang/{language}/{key}", or null with a warning.</summary>
    public static Sprite? GetSprite(string key)
    {
        var languageName = Language.ToString();
        var path = rootPath + languageName + "/" + key;
        var sprite = ResourceKey.StaysInsideRoot(key) && Resources.Exists<ImageAsset>(path) ? LoadSprite(path) : null;
        if (sprite is null) Log.Warning("Sprite " + key + " not found in " + languageName + " language");
        return sprite;
    }

    public static Language ConvertSystemLanguage(SystemLanguage language) => language switch
    {
        SystemLanguage.Russian => Language.Russian,
        _ => Language.English,
    };

    static Sprite? LoadSprite(string path)
    {
        var image = Resources.Load<ImageAsset>(path);
        if (image is null) return null;
        var texture = new Texture2D(1, 1) { name = path };
        if (!texture.LoadImage(image.bytes)) return null;
        return Sprite.Create(texture, new Rect(0f, 0f, texture.width, texture.height), new Vector2(0.5f, 0.5f));
    }
}
