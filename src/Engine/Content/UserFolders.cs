// UserFolders: where this user's settings and data live, by the desktop's conventions.
// Contract: configuration goes to $XDG_CONFIG_HOME/Quillmere (else ~/.config/Quillmere), data to
// $XDG_DATA_HOME/Quillmere (else ~/.local/share/Quillmere); on Windows the roaming and local
// application-data folders. QUILLMERE_CONFIG_DIR and QUILLMERE_DATA_DIR name the folder itself and win.
// Key decision: the environment is passed in, so the rules are testable without touching the process.
namespace Engine.Content;

public static class UserFolders
{
    public const string ApplicationName = "Quillmere";
    public const string ConfigOverrideVariable = "QUILLMERE_CONFIG_DIR";
    public const string DataOverrideVariable = "QUILLMERE_DATA_DIR";

    public static string Config() => Config(Environment.GetEnvironmentVariable);

    public static string Config(Func<string, string?> environment) =>
        Resolve(environment, ConfigOverrideVariable, "XDG_CONFIG_HOME", Environment.SpecialFolder.ApplicationData, ".config");

    public static string Data() => Data(Environment.GetEnvironmentVariable);

    public static string Data(Func<string, string?> environment) =>
        Resolve(environment, DataOverrideVariable, "XDG_DATA_HOME", Environment.SpecialFolder.LocalApplicationData, Path.Combine(".local", "share"));

    static string Resolve(Func<string, string?> environment, string overrideVariable, string xdgVariable,
        Environment.SpecialFolder windowsFolder, string homeRelative)
    {
        var direct = environment(overrideVariable);
        if (!string.IsNullOrWhiteSpace(direct)) return Path.GetFullPath(direct);

        // The XDG rules ignore a relative value.
        var xdg = environment(xdgVariable);
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, ApplicationName);

        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(windowsFolder), ApplicationName);

        var home = environment("HOME");
        if (string.IsNullOrWhiteSpace(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, homeRelative, ApplicationName);
    }
}
