/*
 * Forwards each read to the context's IDeviceInfo, a DesktopDeviceInfo until another is assigned.
 */
using Kivora.Engine.Core;

namespace Kivora.Engine.Platform;

/// <summary>The game's view of the device and of its own package.</summary>
public static class DeviceInfo
{
    private static readonly ContextLocal<IDeviceInfo> CurrentLocal = new(() => new DesktopDeviceInfo());

    public static IDeviceInfo Current
    {
        get => CurrentLocal.Value;
        // Null puts back a new desktop description with an empty package identifier, so the
        // properties below always have a target.
        set => CurrentLocal.Value = value ?? new DesktopDeviceInfo();
    }

    public static string PackageIdentifier => CurrentLocal.Value.PackageIdentifier;
    public static string DeviceModel => CurrentLocal.Value.DeviceModel;
    public static string OperatingSystem => CurrentLocal.Value.OperatingSystem;
}
