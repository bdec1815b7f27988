namespace Kivora.Engine.Platform;

/// <summary>The game's view of the device and of its own package.</summary>
public static class DeviceInfo
{
    private static IDeviceInfo _current = new DesktopDeviceInfo();

    public static IDeviceInfo Current
    {
        get => _current;
        set => _current = value ?? new DesktopDeviceInfo();
    }

    public static string PackageIdentifier => _current.PackageIdentifier;
    public static string DeviceModel => _current.DeviceModel;
    public static string OperatingSystem => _current.OperatingSystem;
}
