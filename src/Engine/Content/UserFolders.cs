// UserFolders: where this user's settings and data live, by the desktop's conventions.
// Contract: configuration goes to $XDG_CONFIG_HOME/<folder> (else ~/.config/<folder>), data to
// $XDG_DATA_HOME/<folder> (else ~/.local/share/<folder>); on Windows the roaming and local
// application-data folders. The folder and the two override variables (which name the folder itself
// and win) come from the product's identity.
// Key decision: the environment is passed in, so the rules are testable without touching the process.
using Engine.Services;

namespace Engine.Content;

public static class UserFolders
{
    /// <summary>The configuration folder of the product the game started the engine with.</summary>
    public static string Config() => Config(Product.Identity, Environment.GetEnvironmentVariable);

    public static string Config(ProductIdentity identity, Func<string, string?> environment) =>
        Resolve(identity, environment, identity.ConfigFolderVariable, "XDG_CONFIG_HOME", Environment.SpecialFolder.ApplicationData, ".config");

    /// <summary>The data folder of the product the game started the engine with.</summary>
    public static string Data() => Data(Product.Identity, Environment.GetEnvironmentVariable);

    public static string Data(ProductIdentity identity, Func<string, string?> environment) =>
        Resolve(identity, environment, identity.DataFolderVariable, "XDG_DATA_HOME", Environment.SpecialFolder.LocalApplicationData, Path.Combine(".local", "share"));

    static string Resolve(ProductIdentity identity, Func<string, string?> environment, string overrideVariable, string xdgVariable,
        Environment.SpecialFolder windowsFolder, string homeRelative)
    {
        ArgumentNullException.ThrowIfNull(identity);
        var direct = environment(overrideVariable);
        if (!string.IsNullOrWhiteSpace(direct)) return Path.GetFullPath(direct);

        // The XDG rules ignore a relative value.
        var xdg = environment(xdgVariable);
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, identity.FolderName);

        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(windowsFolder), identity.FolderName);

        var home = environment("HOME");
        if (string.IsNullOrWhiteSpace(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, homeRelative, identity.FolderName);
    }
}
