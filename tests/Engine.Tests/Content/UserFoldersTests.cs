/*
 * Checks the order in which UserFolders picks the config and data folders, using a lookup function
 * in place of the real process environment so that no test changes global state.
 */
using Engine.Content;
using Engine.Services;

namespace Engine.Tests.Content;

public sealed class UserFoldersTests
{
    /// <summary>
    /// An override is used as it stands, while the XDG and home folders get the product name
    /// appended. A relative XDG path is skipped, and empty strings count as unset, so both fall
    /// through to HOME.
    /// </summary>
    [Theory]
    [InlineData("/override", "/xdg", "/override")]
    [InlineData(null, "/xdg", "/xdg/Quillmere")]
    [InlineData(null, "relative/xdg", "/home/player/.config/Quillmere")]
    [InlineData(null, null, "/home/player/.config/Quillmere")]
    [InlineData("", "", "/home/player/.config/Quillmere")]
    public void Config_folder_follows_override_then_xdg_then_home(string? overrideDir, string? xdg, string expected)
    {
        if (OperatingSystem.IsWindows()) return; // Windows uses its application-data folders instead of HOME
        var environment = Environment(("QUILLMERE_CONFIG_DIR", overrideDir), ("XDG_CONFIG_HOME", xdg), ("HOME", "/home/player"));

        Assert.Equal(expected, UserFolders.Config(new ProductIdentity("Quillmere"), environment));
    }

    [Theory]
    [InlineData("/override", "/xdg", "/override")]
    [InlineData(null, "/xdg", "/xdg/Quillmere")]
    [InlineData(null, null, "/home/player/.local/share/Quillmere")]
    public void Data_folder_follows_override_then_xdg_then_home(string? overrideDir, string? xdg, string expected)
    {
        if (OperatingSystem.IsWindows()) return;
        var environment = Environment(("QUILLMERE_DATA_DIR", overrideDir), ("XDG_DATA_HOME", xdg), ("HOME", "/home/player"));

        Assert.Equal(expected, UserFolders.Data(new ProductIdentity("Quillmere"), environment));
    }

    /// <summary>
    /// An unlisted name yields the default tuple, whose Value is null, so it reads as an unset
    /// variable.
    /// </summary>
    static Func<string, string?> Environment(params (string Name, string? Value)[] variables) =>
        name => variables.FirstOrDefault(v => v.Name == name).Value;
}
