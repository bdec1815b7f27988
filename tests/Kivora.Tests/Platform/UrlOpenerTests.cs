/*
 * Pins down which links UrlOpener.Open accepts and what happens to the rest. Accepted links must
 * reach the fixture's recorder unchanged; refused ones must return false, reach no opener and
 * leave one warning. Two further tests cover the desktop process settings and an opener that
 * throws.
 */
using Kivora.Engine.Platform;
using Kivora.Tests.App;
using Xunit;

namespace Kivora.Tests.Platform;

public class UrlOpenerTests
{
    [Theory]
    [InlineData("https://play.google.com/store/apps/details?id=com.kivora.game")]
    [InlineData("http://example.com")]
    [InlineData("HTTPS://EXAMPLE.COM/A")]
    [InlineData("mailto:support@kivora.example.com?subject=A%20B&body=C%0AD")]
    [InlineData("https://example.com/p?q=a+b&x=(1)#top")]
    public void WebAndMailLinksOpen(string url)
    {
        using var f = new AppFixture();
        Assert.True(UrlOpener.Open(url));
        Assert.Equal(url, f.Links.Last);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://example.com/file")]
    [InlineData("intent://scan/#Intent;scheme=zxing;end")]
    [InlineData("/relative/path")]
    [InlineData("www.example.com")]
    [InlineData("--help")]
    [InlineData("https://example.com/ ; rm -rf ~")]
    [InlineData("https://example.com/`reboot`")]
    [InlineData("https://example.com/\"$(id)\"")]
    [InlineData("https://example.com/a\nb")]
    [InlineData("https://example.com/é")]
    [InlineData("http:example.com")]
    [InlineData("https://")]
    [InlineData("mailto:")]
    [InlineData("")]
    [InlineData(null)]
    public void EverythingElseIsRefusedWithALogLine(string url)
    {
        using var f = new AppFixture();
        using var log = new LogCapture();
        Assert.False(UrlOpener.Open(url));
        Assert.Empty(f.Links.Opened);
        // Exactly one warning is allowed for each refusal. It must stay on one line even for the
        // case whose link holds a line feed.
        var line = Assert.Single(log.Warnings);
        Assert.Contains("link refused", line);
        Assert.DoesNotContain("\n", line);
    }

    [Fact]
    public void AnOverlongLinkIsRefused()
    {
        using var f = new AppFixture();
        using var log = new LogCapture();
        // The prefix has 20 characters, so the link is MaxLength + 20 long whatever the limit is.
        // The warning has its own bound of 300 characters.
        Assert.False(UrlOpener.Open("https://example.com/" + new string('a', UrlOpener.MaxLength)));
        Assert.True(log.Warnings.Single().Length < 300);
    }

    [Fact]
    public void TheDesktopOpenerPassesTheLinkAsOneArgumentWithoutAShell()
    {
        const string url = "https://example.com/a?b=1&c=2;d";
        var info = DesktopUrlOpener.StartInfoFor(url);
        Assert.False(info.UseShellExecute);
        // The link holds & and ;, which a shell would treat as its own syntax. As a single
        // ArgumentList entry it stays whole, and Arguments must stay empty because a process start
        // accepts only one of the two.
        Assert.Equal(new[] { url }, info.ArgumentList);
        Assert.Equal("", info.Arguments);
        if (OperatingSystem.IsLinux()) Assert.Equal("xdg-open", info.FileName);
    }

    [Fact]
    public void AnOpenerThatFailsIsLoggedNotThrown()
    {
        using var f = new AppFixture();
        using var log = new LogCapture();
        // Set after the fixture is made, so that this opener is the one that receives the link.
        // Open must turn its exception into false and a warning.
        UrlOpener.Current = new ThrowingOpener();
        Assert.False(UrlOpener.Open("https://example.com"));
        Assert.Contains(log.Warnings, l => l.Contains("could not be opened"));
    }

    private sealed class ThrowingOpener : IUrlOpener
    {
        public void Open(string url) => throw new System.ComponentModel.Win32Exception("no opener installed");
    }
}
