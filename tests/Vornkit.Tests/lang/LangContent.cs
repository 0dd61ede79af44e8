using Engine.Content;
using Engine.Rendering;

namespace Vornkit.Tests.Lang;

/// <summary>
/// A throw-away resource root and settings folder, put in front of the real ones for this thread, so no
/// test reads the game's language files or writes the player's settings.
/// </summary>
internal sealed class LangContent : IDisposable
{
    public readonly string Folder = Path.Combine(Path.GetTempPath(), "quillmere-lang-" + Guid.NewGuid().ToString("N"));
    public string ResourceRoot => Path.Combine(Folder, "Resources");
    public readonly SettingsStore Settings;
    readonly IDisposable resources;
    readonly IDisposable prefs;

    public LangContent()
    {
        Directory.CreateDirectory(ResourceRoot);
        Settings = new SettingsStore(Path.Combine(Folder, "config"));
        resources = Resources.Use(new ResourceStore(ResourceRoot));
        prefs = Prefs.Use(Settings);
    }

    /// <summary>Writes Lang/{lang}/{lang}.xml.</summary>
    public LangContent Language(string lang, string xml)
    {
        var dir = Path.Combine(ResourceRoot, "Lang", lang);
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, lang + ".xml"), xml);
        return this;
    }

    /// <summary>A flat file of key/text pairs, the texts written as they stand in the file (escaped).</summary>
    public LangContent Strings(string lang, params (string key, string text)[] strings) =>
        Language(lang, "<strings>" + string.Concat(strings.Select(s => $"<string key=\"{s.key}\">{s.text}</string>")) + "</strings>");

    public void Png(string relativePath, int width = 2, int height = 3)
    {
        var file = Path.Combine(ResourceRoot, relativePath + ".png");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, new Texture2D(width, height).EncodeToPNG());
    }

    public void Dispose()
    {
        prefs.Dispose();
        resources.Dispose();
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { }
    }
}
