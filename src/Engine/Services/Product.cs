// Product: the identity the game gives the engine when it starts it; the engine names no product itself.
// Contract: Start(identity) is called once, before anything opens settings, analytics or a window; the
// defaults that need an identity (Prefs, SettingsStore.FromEnvironment, FileAnalytics.FromEnvironment,
// EncryptedSettings.FromConfiguration, Application.productName) throw one clear error when it was not
// given; the window is merely untitled. Code that is handed a folder or an
// identity explicitly (tests, tools) never needs it.
namespace Engine.Services;

public static class Product
{
    static volatile ProductIdentity? current;

    public static bool IsStarted => current is not null;

    /// <summary>The identity given to <see cref="Start"/>.</summary>
    public static ProductIdentity Identity =>
        current ?? throw new InvalidOperationException(
            "The engine has no product identity yet: the game gives it when it starts, with Product.Start(new ProductIdentity(\"<name>\")).");

    /// <summary>Gives the engine the product's identity (a later call replaces it, for hosts that run several products in turn).</summary>
    public static void Start(ProductIdentity identity)
    {
        ArgumentNullException.ThrowIfNull(identity);
        current = identity;
    }
}
