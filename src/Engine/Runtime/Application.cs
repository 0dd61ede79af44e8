// Application: process-wide facts and requests the host honours (frame rate, quitting, the system language).
namespace Engine;

public enum RuntimePlatform { LinuxPlayer, WindowsPlayer, OSXPlayer, Android, IPhonePlayer }

public enum SystemLanguage
{
    Unknown, English, Spanish, Portuguese, Russian, Turkish, German, Italian, French, Chinese, Japanese,
    Korean, Polish, Dutch, Arabic, Ukrainian,
}

public static class Application
{
    static int targetFrameRateValue = -1;
    static volatile bool quitRequested;

    /// <summary>-1 lets the host choose (60 on the desktop); 0 or less is treated as -1.</summary>
    public static int targetFrameRate
    {
        get => targetFrameRateValue;
        set => targetFrameRateValue = value > 0 ? value : -1;
    }

    public static bool isQuitRequested => quitRequested;

    public static void Quit() => quitRequested = true;

    // Hosts reach this through WorldHost.ResetQuit.
    internal static void ResetQuit() => quitRequested = false;

    public static RuntimePlatform platform =>
        OperatingSystem.IsWindows() ? RuntimePlatform.WindowsPlayer
        : OperatingSystem.IsMacOS() ? RuntimePlatform.OSXPlayer
        : OperatingSystem.IsAndroid() ? RuntimePlatform.Android
        : OperatingSystem.IsIOS() ? RuntimePlatform.IPhonePlayer
        : RuntimePlatform.LinuxPlayer;

    public static bool isMobilePlatform => platform is RuntimePlatform.Android or RuntimePlatform.IPhonePlayer;

    public static bool isEditor => false;

    /// <summary>The name in the identity the game started the engine with (see <see cref="Engine.Services.Product"/>).</summary>
    public static string productName => Engine.Services.Product.Identity.Name;

    /// <summary>The language of the environment's locale (LC_ALL, then LC_MESSAGES, then LANG).</summary>
    public static SystemLanguage systemLanguage => LanguageFromLocale(ReadLocale());

    static string ReadLocale()
    {
        foreach (var name in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            var v = Environment.GetEnvironmentVariable(name);
            if (!string.IsNullOrWhiteSpace(v)) return v;
        }
        return System.Globalization.CultureInfo.CurrentUICulture.Name;
    }

    /// <summary>Maps a locale such as "ru_RU.UTF-8" or "pt-BR" to a language; unknown codes give Unknown.</summary>
    public static SystemLanguage LanguageFromLocale(string? locale)
    {
        if (string.IsNullOrWhiteSpace(locale)) return SystemLanguage.Unknown;
        var code = locale.Split('_', '-', '.', '@')[0].ToLowerInvariant();
        return code switch
        {
            "en" or "c" or "posix" => SystemLanguage.English,
            "es" => SystemLanguage.Spanish,
            "pt" => SystemLanguage.Portuguese,
            "ru" => SystemLanguage.Russian,
            "tr" => SystemLanguage.Turkish,
            "de" => SystemLanguage.German,
            "it" => SystemLanguage.Italian,
            "fr" => SystemLanguage.French,
            "zh" => SystemLanguage.Chinese,
            "ja" => SystemLanguage.Japanese,
            "ko" => SystemLanguage.Korean,
            "pl" => SystemLanguage.Polish,
            "nl" => SystemLanguage.Dutch,
            "ar" => SystemLanguage.Arabic,
            "uk" => SystemLanguage.Ukrainian,
            _ => SystemLanguage.Unknown,
        };
    }
}
