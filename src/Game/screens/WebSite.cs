// WebSite: the makers' web site, whose host is a setting (Resources/WebSite.json). Contract: Address(path)
// is always "https://" + host + path; a host that is not a plain host name gives no address at all, so a
// bad setting can never point the browser at another scheme or place.
using Engine;
using Engine.Content;

namespace Quillmere.FrameworkUI.HyperCasual;

public sealed class WebSite
{
    public const string ResourceName = "WebSite";
    public const string DefaultHost = "www.quillmere.game";

    public string host = DefaultHost;

    public static WebSite Load() => Resources.Load<WebSite>(ResourceName) ?? new WebSite();

    /// <summary>The https address of <paramref name="path"/> on the site, or null when the host is unusable.</summary>
    public string? Address(string path)
    {
        if (Uri.CheckHostName(host) != UriHostNameType.Dns || host.Contains(':') || host.Contains('@'))
        {
            Log.Error($"WebSite: \"{host}\" is not a host name; no page opened");
            return null;
        }
        if (!Uri.TryCreate("https://" + host + path, UriKind.Absolute, out var uri) || uri.Scheme != Uri.UriSchemeHttps) return null;
        return uri.AbsoluteUri;
    }
}
