/*
 * Runs the desktop device and network services against the machine itself, without AppFixture's
 * doubles. Only the package identifier has a known value, taken from the deployment settings; the
 * other answers need only exist or stay the same.
 */
using Kivora.Engine.Platform;
using Xunit;

namespace Kivora.Tests.App;

public class DeviceStandInTests
{
    [Fact]
    public void TheDesktopPackageIdentifierIsTheDeploymentSetting()
    {
        DeploymentSettings.ResetForTests();
        DeploymentSettings.Current.Set("PackageIdentifier", "com.example.other");
        var info = new DesktopDeviceInfo();
        Assert.Equal("com.example.other", info.PackageIdentifier);
        Assert.False(string.IsNullOrWhiteSpace(info.DeviceModel));
        Assert.False(string.IsNullOrWhiteSpace(info.OperatingSystem));
        // The settings are shared static state, so the changed identifier must not reach other
        // tests.
        DeploymentSettings.ResetForTests();
    }

    [Fact]
    public void TheDesktopNetworkStateAnswersWithoutThrowing()
    {
        var net = new DesktopNetworkReachability();
        var first = net.Status;
        Assert.Equal(first, net.Status);
    }
}
