/*
 * Checks the mailto link that Rate.EmailUs builds from the device model, the operating system and
 * the deployment's feedback address. AppFixture supplies the device values and records the links
 * opened.
 */
using Kivora.Engine.Platform;
using Kivora.Game.Deployment;
using Kivora.Game.Promo;
using Kivora.Tests.App;
using Kivora.Tests.Platform;
using Xunit;

namespace Kivora.Tests.Promo;

public class FeedbackEmailTests
{
    [Fact]
    public void TheMailLinkCarriesTheEscapedSubjectAndBody()
    {
        using var f = new AppFixture();
        f.Device.DeviceModel = "Pixel 7 Pro";
        f.Device.OperatingSystem = "Android 14 (API 34)";
        Rate.EmailUs();
        // Spaces must be %20 and line breaks %0A, because a mail program may show a plus sign in a
        // mailto link as a plus.
        string expected = "mailto:support@kivora.example.com?subject=FEEDBACK%2FSUGGESTION&body="
            + "Please%20Enter%20your%20message%20here%0A%0A%0A%0A________%0A%0APlease%20Do%20Not%20Modify%20This%0A%0A"
            + "Model%3A%20Pixel%207%20Pro%0A%0AOS%3A%20Android%2014%20%28API%2034%29%0A%0A________";
        Assert.Equal(expected, f.Links.Last);
        Assert.DoesNotContain("+", f.Links.Last);
    }

    [Fact]
    public void APlusInTheModelNameStaysAPlus()
    {
        using var f = new AppFixture();
        f.Device.DeviceModel = "Phone+ 2";
        Rate.EmailUs();
        // The model's own plus is escaped as %2B, so it stays distinct from the space after it,
        // which is %20.
        Assert.Contains("Model%3A%20Phone%2B%202%0A", f.Links.Last);
    }

    /// <summary>
    /// The first address would add a cc recipient through its own query. Each refused address must
    /// open no link and leave a warning in the log.
    /// </summary>
    [Theory]
    [InlineData("support@kivora.example.com?cc=someone@else.example")]
    [InlineData("not an address")]
    [InlineData("")]
    public void AFeedbackAddressThatIsNotPlainOpensNothing(string address)
    {
        using var f = new AppFixture();
        using var log = new LogCapture();
        GameDeploymentSettings.Current.FeedbackEmail = address;
        Rate.EmailUs();
        Assert.Empty(f.Links.Opened);
        Assert.Contains(log.Warnings, l => l.Contains("feedback address"));
    }
}
