using System.Runtime.InteropServices;

namespace Kivora.Engine.Platform;

/// <summary>
/// The package identifier is the one the host gives (the game's deployment setting); the model is the machine's product name where the firmware
/// tells it (Linux), else a plain description; the OS is the runtime's description.
/// </summary>
public sealed class DesktopDeviceInfo : IDeviceInfo
{
    private const string DmiProductName = "/sys/devices/virtual/dmi/id/product_name";

    private string _model;

    public DesktopDeviceInfo(string packageIdentifier = "") => PackageIdentifier = packageIdentifier ?? "";

    public string PackageIdentifier { get; }

    public string DeviceModel => _model ??= ReadModel();

    public string OperatingSystem => RuntimeInformation.OSDescription;

    private static string ReadModel()
    {
        string fallback = "Desktop " + RuntimeInformation.OSArchitecture.ToString().ToLowerInvariant();
        if (!RuntimeInformation.IsOSPlatform(OSPlatform.Linux)) return fallback;
        try
        {
            string name = File.Exists(DmiProductName) ? File.ReadAllText(DmiProductName).Trim() : "";
            return name.Length > 0 && name.Length <= 80 ? name : fallback;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return fallback;
        }
    }
}
