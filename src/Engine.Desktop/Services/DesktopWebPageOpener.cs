// DesktopWebPageOpener: the desktop host's IWebPageOpener; hands web addresses to the desktop's opener
// (xdg-open on Linux, open on macOS, the shell's URL handler on Windows). The engine only knows the
// interface, so it never starts a process itself.
// Contract: only absolute https addresses on the default port, without user info, whose host equals the
// configured host are opened; anything else is refused with a warning. Nothing here throws.
// Key decision: no shell ever parses the address. On Linux and macOS the opener gets the normalised
// address as its single argument; on Windows the address itself is given to ShellExecute (no cmd).
// The launcher is injectable so tests never start a browser.
using System.ComponentModel;
using System.Diagnostics;
using Engine.Services;

namespace Engine.Desktop.Services;

public sealed class DesktopWebPageOpener : IWebPageOpener
{
    readonly Func<ProcessStartInfo, bool> launch;

    /// <summary>
    /// An opener for pages of <paramref name="allowedHost"/> ("example.com"). <paramref name="launch"/> starts
    /// the process (the default is <see cref="Process.Start(ProcessStartInfo)"/>) and says whether it started.
    /// </summary>
    public DesktopWebPageOpener(string allowedHost, Func<ProcessStartInfo, bool>? launch = null)
    {
        this.launch = launch ?? StartProcess;
        AllowedHost = NormaliseHost(allowedHost);
        if (AllowedHost is null) Log.Error($"WebPage: \"{Printable(allowedHost)}\" is not a host name; no page will be opened");
    }

    /// <summary>The host pages may be opened on, normalised (lower case, IDN as ASCII); null when the configured one was invalid.</summary>
    public string? AllowedHost { get; }

    public bool Open(string address)
    {
        if (!TryValidate(address, out var uri, out var reason))
        {
            Log.Warning($"WebPage: refused to open \"{Printable(address)}\": {reason}");
            return false;
        }
        var startInfo = CreateStartInfo(uri!);
        if (startInfo is null)
        {
            Log.Warning("WebPage: this platform has no known web page opener");
            return false;
        }
        return launch(startInfo);
    }

    /// <summary>Opens https://<see cref="AllowedHost"/> followed by <paramref name="path"/> ("/terms/").</summary>
    public bool OpenPath(string path)
    {
        if (AllowedHost is null || string.IsNullOrEmpty(path) || path[0] != '/')
        {
            Log.Warning($"WebPage: refused to open the path \"{Printable(path)}\": it must start with '/' and a valid host must be configured");
            return false;
        }
        return Open("https://" + AllowedHost + path);
    }

    bool TryValidate(string address, out Uri? uri, out string reason)
    {
        uri = null;
        if (AllowedHost is null) { reason = "no valid host is configured"; return false; }
        if (string.IsNullOrWhiteSpace(address) || !Uri.TryCreate(address, UriKind.Absolute, out var parsed))
        {
            reason = "not an absolute web address";
            return false;
        }
        if (parsed.Scheme != Uri.UriSchemeHttps) { reason = "only https addresses are opened"; return false; }
        if (parsed.UserInfo.Length > 0) { reason = "addresses with user information are not opened"; return false; }
        if (!parsed.IsDefaultPort) { reason = "only the default https port is allowed"; return false; }
        if (!string.Equals(parsed.IdnHost, AllowedHost, StringComparison.OrdinalIgnoreCase))
        {
            reason = $"the host is not {AllowedHost}";
            return false;
        }
        uri = parsed;
        reason = "";
        return true;
    }

    /// <summary>How this platform opens <paramref name="address"/>: the opener and its single argument; null when unknown.</summary>
    public static ProcessStartInfo? CreateStartInfo(Uri address)
    {
        if (OperatingSystem.IsWindows())
            return new ProcessStartInfo(address.AbsoluteUri) { UseShellExecute = true };

        string opener;
        if (OperatingSystem.IsMacOS()) opener = "open";
        else if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD()) opener = "xdg-open";
        else return null;
        var startInfo = new ProcessStartInfo(opener) { UseShellExecute = false };
        startInfo.ArgumentList.Add(address.AbsoluteUri);
        return startInfo;
    }

    static string? NormaliseHost(string host)
    {
        if (string.IsNullOrWhiteSpace(host) || Uri.CheckHostName(host) == UriHostNameType.Unknown) return null;
        return Uri.TryCreate("https://" + host + "/", UriKind.Absolute, out var uri) && uri.Host.Length > 0
            ? uri.IdnHost.ToLowerInvariant()
            : null;
    }

    static bool StartProcess(ProcessStartInfo startInfo)
    {
        try
        {
            using var process = Process.Start(startInfo);
            return true;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Log.Warning($"WebPage: could not start {startInfo.FileName}: {e.Message}");
            return false;
        }
    }

    // Addresses come from game code, but a stray newline must not forge a log line.
    static string Printable(string? text)
    {
        if (text is null) return "null";
        var chars = text.ToCharArray();
        for (int i = 0; i < chars.Length; i++)
            if (char.IsControl(chars[i])) chars[i] = '?';
        return new string(chars);
    }
}
