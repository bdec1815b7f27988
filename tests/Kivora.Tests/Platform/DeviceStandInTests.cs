/*
 * Checks that the desktop's device information is filled in and keeps the package name it was
 * given, and that its network state can be read.
 */
using Kivora.Engine.Platform;
using Xunit;

namespace Kivora.Tests.Platform;

public class DeviceStandInTests
{
    [Fact]
    public void TheDesktopDeviceDescribesItselfAndCarriesThePackageItWasGiven()
    {
        var info = new DesktopDeviceInfo("com.example.other");
        Assert.Equal("com.example.other", info.PackageIdentifier);
        Assert.False(string.IsNullOrWhiteSpace(info.DeviceModel));
        Assert.False(string.IsNullOrWhiteSpace(info.OperatingSystem));
    }

    [Fact]
    public void TheDesktopNetworkStateAnswersWithoutThrowing()
    {
        var net = new DesktopNetworkReachability();
        // The status depends on the machine, so only two reads in a row are compared.
        var first = net.Status;
        Assert.Equal(first, net.Status);
    }
}
