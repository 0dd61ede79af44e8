/*
 * Checks which addresses DesktopWebPageOpener passes on to the system and in what form. Each
 * opener gets a configured host and a launcher delegate; the delegate here only records the
 * ProcessStartInfo or reports failure, so no browser starts. A refused address must leave the
 * recorded list empty, and an accepted one must add exactly one entry.
 */
using System.Diagnostics;
using Engine.Desktop.Services;

namespace Engine.Desktop.Tests.Headless;

// Log sinks are process-wide and adding one races with removing another, so the classes that
// capture the log take turns.
[Collection("Engine log")]
public sealed class DesktopWebPageOpenerTests
{
    /// <summary>
    /// Filled by the launcher that Create passes in. xUnit builds a new instance of the class for
    /// each case, so the list starts empty.
    /// </summary>
    readonly List<ProcessStartInfo> launched = [];

    DesktopWebPageOpener Create(string host = "quillmere.example") => new(host, info => { launched.Add(info); return true; });

    /// <summary>
    /// The host has to match as parsed, not as text: the configured name also appears here as a
    /// prefix of a longer host, in a query, and as the user part before an @. Another port, a user
    /// name on the right host, and relative addresses are refused too.
    /// </summary>
    [Theory]
    [InlineData("http://quillmere.example/terms/")]
    [InlineData("https://evil.example/terms/")]
    [InlineData("https://quillmere.example.evil.example/")]
    [InlineData("https://evil.example?quillmere.example")]
    [InlineData("https://quillmere.example@evil.example/")]
    [InlineData("https://evil@quillmere.example/")]
    [InlineData("https://quillmere.example:8443/")]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("//quillmere.example/terms/")]
    [InlineData("/terms/")]
    [InlineData("quillmere.example/terms/")]
    [InlineData("")]
    [InlineData(null)]
    public void Anything_but_https_on_the_configured_host_is_refused_with_a_warning(string? address)
    {
        using var log = new LogCapture();

        Assert.False(Create().Open(address!));

        Assert.Empty(launched);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Message.StartsWith("WebPage: refused"));
    }

    /// <summary>
    /// Parsing lowers the case of the host, drops 443 as the default https port and escapes the
    /// space and quotes, so the address stays one argument.
    /// </summary>
    [Theory]
    [InlineData("https://quillmere.example/terms/", "https://quillmere.example/terms/")]
    [InlineData("https://QUILLMERE.example/privacy/", "https://quillmere.example/privacy/")]
    [InlineData("https://quillmere.example:443/a b?x=\"1\"", "https://quillmere.example/a%20b?x=%221%22")]
    public void Pages_of_the_configured_host_go_to_the_opener_as_one_normalised_argument(string address, string expected)
    {
        Assert.True(Create().Open(address));

        var info = Assert.Single(launched);
        // On Windows the address itself is the file to start, which needs the shell. Elsewhere a
        // command receives it through ArgumentList, and Arguments must stay empty because
        // Process.Start rejects a start info that sets both.
        if (OperatingSystem.IsWindows())
        {
            Assert.Equal(expected, info.FileName);
            Assert.True(info.UseShellExecute);
            return;
        }
        Assert.Equal(OperatingSystem.IsMacOS() ? "open" : "xdg-open", info.FileName);
        Assert.False(info.UseShellExecute);
        Assert.Equal("", info.Arguments);
        Assert.Equal([expected], info.ArgumentList);
    }

    [Fact]
    public void Open_path_builds_the_address_on_the_configured_host()
    {
        var opener = Create("Quillmere.Example");

        Assert.True(opener.OpenPath("/privacy/"));
        Assert.False(opener.OpenPath("privacy/"));
        Assert.False(opener.OpenPath("@evil.example/"));

        var info = Assert.Single(launched);
        Assert.Contains("https://quillmere.example/privacy/", OperatingSystem.IsWindows() ? [info.FileName] : info.ArgumentList);
    }

    [Theory]
    [InlineData("")]
    [InlineData("evil.example/path")]
    [InlineData("https://quillmere.example")]
    [InlineData("host with spaces")]
    public void With_an_invalid_configured_host_nothing_opens(string host)
    {
        // An unusable host does not throw here; it leaves AllowedHost null, and then both ways of
        // opening return false.
        var opener = Create(host);

        Assert.Null(opener.AllowedHost);
        Assert.False(opener.Open("https://quillmere.example/terms/"));
        Assert.False(opener.OpenPath("/terms/"));
        Assert.Empty(launched);
    }

    [Fact]
    public void A_launcher_that_fails_is_reported_as_not_opened()
    {
        var opener = new DesktopWebPageOpener("quillmere.example", _ => false);

        Assert.False(opener.Open("https://quillmere.example/terms/"));
    }
}
