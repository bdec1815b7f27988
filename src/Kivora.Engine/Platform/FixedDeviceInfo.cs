/*
 * Holds plain settable values, so a test can change one fact and keep the rest.
 */
namespace Kivora.Engine.Platform;

/// <summary>Device facts set by a test.</summary>
public sealed class FixedDeviceInfo : IDeviceInfo
{
    public string PackageIdentifier { get; set; } = "com.kivora.test";
    public string DeviceModel { get; set; } = "Test Phone";
    public string OperatingSystem { get; set; } = "TestOS 1.0";
}
