namespace Engine.Services;

/// <summary>
/// Who the product is, as the game tells the engine when it starts it (see <see cref="Product.Start"/>):
/// its name, the folder its settings and data live in, and the environment variables and files named
/// after it. Every name beyond <see cref="Name"/> is derived from it unless set: "My Game" keeps its
/// files in "My Game" folders and reads MY_GAME_CONFIG_DIR, MY_GAME_DATA_DIR, MY_GAME_SETTINGS_KEY and
/// MY_GAME_ANALYTICS.
/// </summary>
public sealed record ProductIdentity
{
    public ProductIdentity(string name)
    {
        Name = CheckedFolderName(name, nameof(name));
        FolderName = Name;
        var prefix = VariablePrefix(Name);
        ConfigFolderVariable = prefix + "_CONFIG_DIR";
        DataFolderVariable = prefix + "_DATA_DIR";
        SettingsKeyVariable = prefix + "_SETTINGS_KEY";
        AnalyticsSwitchVariable = prefix + "_ANALYTICS";
    }

    /// <summary>The product's name, as players see it (the window title).</summary>
    public string Name { get; }

    /// <summary>The folder under the user's configuration and data folders.</summary>
    public string FolderName
    {
        get;
        init => field = CheckedFolderName(value, nameof(FolderName));
    }

    /// <summary>Names the configuration folder itself, overriding the desktop's conventions.</summary>
    public string ConfigFolderVariable { get; init; }

    /// <summary>Names the data folder itself, overriding the desktop's conventions.</summary>
    public string DataFolderVariable { get; init; }

    /// <summary>Supplies the encrypted settings' key string, winning over the key file.</summary>
    public string SettingsKeyVariable { get; init; }

    /// <summary>Switches the analytics file client off when set to "off", "0" or "false".</summary>
    public string AnalyticsSwitchVariable { get; init; }

    /// <summary>The analytics file client's file in the data folder.</summary>
    public string AnalyticsFileName
    {
        get;
        init => field = CheckedFolderName(value, nameof(AnalyticsFileName));
    } = "analytics.jsonl";

    static string CheckedFolderName(string name, string parameter)
    {
        if (string.IsNullOrWhiteSpace(name) || name.Trim() != name || name is "." or ".." ||
            name.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0 || name.IndexOfAny(['/', '\\', ':']) >= 0)
            throw new ArgumentException($"\"{name}\" cannot name a folder or file: use a plain name without slashes or surrounding spaces", parameter);
        return name;
    }

    // "My Game 2" gives MY_GAME_2: letters upper-cased, anything but ASCII letters and digits one underscore.
    static string VariablePrefix(string name)
    {
        var prefix = new System.Text.StringBuilder(name.Length);
        foreach (var c in name.ToUpperInvariant())
        {
            if (char.IsAsciiLetterOrDigit(c)) prefix.Append(c);
            else if (prefix.Length > 0 && prefix[^1] != '_') prefix.Append('_');
        }
        var text = prefix.ToString().Trim('_');
        return text.Length == 0 ? "PRODUCT" : text;
    }
}
