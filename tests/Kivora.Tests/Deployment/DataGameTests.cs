/*
 * Checks how deployment settings reach the game. GameSetup takes them from settings.json in the
 * data folder and from --set arguments; after that DataGame, DeviceInfo and AdNetworkSettings show
 * them and Set refuses a change. The theory gives bad input to a separate DeploymentSettings and
 * expects a warning and an untouched default.
 */
using Kivora.Desktop;
using Kivora.Engine.Platform;
using Kivora.Game.Deployment;
using Kivora.Tests.Platform;
using Xunit;

namespace Kivora.Tests.Deployment;

public class DataGameTests
{
    [Fact]
    public void TheGamesSettingsAreTheOnesOfItsSetUpAndStayFixed()
    {
        // This has to come before GameSetup, which replaces the value for the whole process.
        Assert.Equal(new GameDeploymentSettings().CatalogueUrl, DataGame.url);
        using var data = new TempFolder();
        File.WriteAllText(data.File("settings.json"), "{\"AdmobBannerAndorid\": \"ca-app-pub-1111111111111111/2222222222\", \"AdFillRate\": 0.25}");
        using var setup = new GameSetup(CommandLine.Parse(new[]
        {
            "--headless", "--data-dir", data.Path, "--set", "CatalogueUrl=http://127.0.0.1:9/c.txt", "--set", "PackageIdentifier=com.example.other",
        }));

        Assert.Equal("http://127.0.0.1:9/c.txt", DataGame.url);
        Assert.Equal("ca-app-pub-1111111111111111/2222222222", DataGame.AdmobBannerAndorid);
        Assert.Equal(0.25, Kivora.Engine.Platform.AdSdk.AdNetworkSettings.Current.AdFillRate);
        Assert.Equal("com.example.other", DeviceInfo.PackageIdentifier);
        // Fixed for the process once the game is set up.
        Assert.False(DeploymentSettings.Current.Set("CatalogueUrl", "http://127.0.0.1:9/other.txt"));
        Assert.Equal("http://127.0.0.1:9/c.txt", DataGame.url);
    }

    [Theory]
    [InlineData("NoSuchSetting", "1", "unknown setting 'NoSuchSetting'")]
    [InlineData("AdFillRate", "lots", "setting 'AdFillRate' has a bad value")]
    public void AnUnknownKeyOrABadValueIsLoggedAndTheDefaultStands(string name, string value, string warning)
    {
        using var log = new LogCapture();
        // An instance of its own, so the outcome does not hang on whether
        // DeploymentSettings.Current is already fixed.
        var settings = new DeploymentSettings(new GameDeploymentSettings());
        Assert.False(settings.Set(name, value));
        Assert.Contains(log.Warnings, l => l.Contains(warning, StringComparison.Ordinal));
        // Both rows leave 1.0 standing: the unknown name matches no setting, and "lots" is not a
        // number.
        Assert.Equal(1.0, settings.Get<Kivora.Engine.Platform.AdSdk.AdNetworkSettings>().AdFillRate);
    }
}
