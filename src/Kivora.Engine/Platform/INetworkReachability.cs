namespace Kivora.Engine.Platform;

/// <summary>Tells whether the device has a network connection; a failed query counts as none.</summary>
public interface INetworkReachability
{
    NetworkStatus Status { get; }
}
