namespace Kivora.Engine.Platform;

/// <summary>Whether the device has any network connection.</summary>
public enum NetworkStatus
{
    NotReachable,
    Reachable,
}
