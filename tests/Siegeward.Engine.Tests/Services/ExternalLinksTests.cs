using Siegeward.Engine.Services;

namespace Siegeward.Engine.Tests;

public class ExternalLinksTests
{
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("http://example.com/")]
    [InlineData("ftp://example.com/")]
    [InlineData("https://example.com/;rm -rf ~")]
    [InlineData("https://example.com/$(id)")]
    [InlineData("https://example.com/`id`")]
    [InlineData("https://example.com/a|sh")]
    [InlineData("https://example.com/\"--new-window")]
    [InlineData("https://example.com/\nxdg-open file:///")]
    [InlineData("--help")]
    [InlineData("https:///nohost")]
    [InlineData("https://user:pass@example.com/")]
    [InlineData("market://details?id=a;b")]
    [InlineData("market://details?id=")]
    [InlineData("")]
    [InlineData(null)]
    public void Refused_links_are_warned_about_and_never_reach_a_process(string? link)
    {
        using var log = Log.Capture();
        var launcher = new RecordingLauncher();
        var links = new ExternalLinks(launcher, storePageUrl: "https://store.example.com/siegeward", opener: LinkOpener.XdgOpen);

        Assert.False(links.Open(link));
        Assert.Empty(launcher.Starts);
        Assert.Single(log.Warnings);
    }

    [Theory]
    [InlineData(LinkOpener.XdgOpen, "xdg-open", new[] { "https://example.com/page?a=1&b=2" })]
    [InlineData(LinkOpener.MacOpen, "open", new[] { "https://example.com/page?a=1&b=2" })]
    [InlineData(LinkOpener.WindowsProtocolHandler, "rundll32.exe", new[] { "url.dll,FileProtocolHandler", "https://example.com/page?a=1&b=2" })]
    public void An_https_link_goes_to_the_opener_as_one_argument(LinkOpener opener, string program, string[] arguments)
    {
        var launcher = new RecordingLauncher();
        var links = new ExternalLinks(launcher, opener: opener);

        Assert.True(links.Open("https://example.com/page?a=1&b=2"));
        var start = Assert.Single(launcher.Starts);
        Assert.Equal(program, start.FileName);
        Assert.Equal(arguments, start.Arguments);
    }

    [Fact]
    public void A_store_link_opens_the_configured_store_page_or_is_logged_and_dropped_without_one()
    {
        using var log = Log.Capture();
        var launcher = new RecordingLauncher();
        var withStore = new ExternalLinks(launcher, storePageUrl: "https://store.example.com/siegeward", opener: LinkOpener.XdgOpen);
        Assert.True(withStore.Open("market://details?id=com.siegeward.game"));
        Assert.Equal(["https://store.example.com/siegeward"], Assert.Single(launcher.Starts).Arguments);

        launcher.Starts.Clear();
        var noStore = new ExternalLinks(launcher, storePageUrl: null, opener: LinkOpener.XdgOpen);
        Assert.False(noStore.Open("market://details?id=com.siegeward.game"));
        Assert.Empty(launcher.Starts);
        Assert.Contains(ExternalLinks.NoStoreMessage, log.Messages);
        Assert.Empty(log.Warnings);
    }

    [Fact]
    public void A_configured_store_page_that_is_not_https_is_refused_too()
    {
        using var log = Log.Capture();
        var launcher = new RecordingLauncher();
        var links = new ExternalLinks(launcher, storePageUrl: "file:///home", opener: LinkOpener.XdgOpen);
        Assert.False(links.Open("market://details?id=com.siegeward.game"));
        Assert.Empty(launcher.Starts);
        Assert.Single(log.Warnings);
    }

    [Fact]
    public void A_launcher_that_fails_is_reported_not_thrown()
    {
        using var log = Log.Capture();
        var links = new ExternalLinks(new FailingLauncher(), opener: LinkOpener.XdgOpen);
        Assert.False(links.Open("https://example.com/"));
        Assert.Contains(log.Warnings, w => w.Contains("xdg-open", StringComparison.Ordinal));
    }

    private sealed class RecordingLauncher : IProcessLauncher
    {
        public List<(string FileName, string[] Arguments)> Starts { get; } = [];

        public void Start(string fileName, IReadOnlyList<string> arguments) => Starts.Add((fileName, [.. arguments]));
    }

    private sealed class FailingLauncher : IProcessLauncher
    {
        public void Start(string fileName, IReadOnlyList<string> arguments) =>
            throw new System.ComponentModel.Win32Exception("no such program");
    }
}
