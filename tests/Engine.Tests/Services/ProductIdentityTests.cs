/*
 * Checks how a product name turns into folder names, environment variable names and an analytics
 * file path. Identities are built directly and passed to UserFolders and FileAnalytics with a
 * lookup function, so the expected paths come from a dictionary in the test. The last test asks
 * the static defaults for an identity while no product is started, which is static state that the
 * other tests leave alone.
 */
using Engine.Content;
using Engine.Services;

namespace Engine.Tests.Services;

public sealed class ProductIdentityTests
{
    /// <summary>
    /// Letters and digits go to upper case and a run of other characters becomes one underscore: in
    /// "déjà-vu" the pair "à-" gives a single one. A name with no usable letter, like "ёлка", falls
    /// back to PRODUCT.
    /// </summary>
    [Theory]
    [InlineData("Quillmere", "QUILLMERE")]
    [InlineData("Other Game 2", "OTHER_GAME_2")]
    [InlineData("déjà-vu", "D_J_VU")]
    [InlineData("ёлка", "PRODUCT")]
    public void Folder_and_variable_names_derive_from_the_product_name(string name, string prefix)
    {
        var identity = new ProductIdentity(name);

        Assert.Equal(name, identity.Name);
        // The folder keeps the name as written, spaces and accents included; the variables alone
        // use the reduced prefix.
        Assert.Equal(name, identity.FolderName);
        Assert.Equal(prefix + "_CONFIG_DIR", identity.ConfigFolderVariable);
        Assert.Equal(prefix + "_DATA_DIR", identity.DataFolderVariable);
        Assert.Equal(prefix + "_SETTINGS_KEY", identity.SettingsKeyVariable);
        Assert.Equal(prefix + "_ANALYTICS", identity.AnalyticsSwitchVariable);
        Assert.Equal("analytics.jsonl", identity.AnalyticsFileName);
    }

    [Theory]
    [InlineData("")]
    [InlineData("  ")]
    [InlineData(" padded")]
    [InlineData("a/b")]
    [InlineData("..")]
    [InlineData("C:")]
    public void A_name_that_cannot_name_a_folder_is_refused(string name)
    {
        Assert.Throws<ArgumentException>(() => new ProductIdentity(name));
        // The property is checked too, so a valid name cannot carry a bad folder.
        Assert.Throws<ArgumentException>(() => new ProductIdentity("Fine") { FolderName = name });
    }

    [Fact]
    public void The_folders_and_the_analytics_file_follow_the_identity()
    {
        // The expected paths below use HOME and forward slashes, which do not apply on Windows.
        if (OperatingSystem.IsWindows()) return;
        var identity = new ProductIdentity("Other Game") { FolderName = "other-game", AnalyticsFileName = "events.jsonl" };
        // OTHER_GAME_CONFIG_DIR is left out on purpose of the lookup, so the config folder must
        // fall back to HOME. The data variable is set and is used as it stands, without the folder
        // name added.
        var variables = new Dictionary<string, string?> { ["HOME"] = "/home/player", ["OTHER_GAME_DATA_DIR"] = "/data/og", ["OTHER_GAME_ANALYTICS"] = "off" };
        Func<string, string?> environment = name => variables.GetValueOrDefault(name);

        Assert.Equal("/home/player/.config/other-game", UserFolders.Config(identity, environment));
        var analytics = FileAnalytics.FromEnvironment(identity, environment);
        Assert.Equal("/data/og/events.jsonl", analytics.FilePath);
        Assert.False(analytics.Enabled);
    }

    [Fact]
    public void Without_an_identity_the_defaults_fail_with_one_clear_error()
    {
        // No test in this assembly starts a product: the engine alone names none.
        Assert.False(Product.IsStarted);
        foreach (var action in new Action[] { () => _ = Prefs.Current, () => FileAnalytics.FromEnvironment(), () => _ = Application.productName })
        {
            var error = Assert.Throws<InvalidOperationException>(action);
            Assert.Contains("Product.Start", error.Message);
        }
    }
}
