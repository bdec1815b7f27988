namespace Kivora.Engine.Platform;

/// <summary>What the device says about itself and about this app.</summary>
public interface IDeviceInfo
{
    /// <summary>This app's package identifier (store pages are addressed by it).</summary>
    string PackageIdentifier { get; }

    string DeviceModel { get; }

    string OperatingSystem { get; }
}
