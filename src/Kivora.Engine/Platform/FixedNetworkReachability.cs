namespace Kivora.Engine.Platform;

/// <summary>A network state set by a test.</summary>
public sealed class FixedNetworkReachability : INetworkReachability
{
    public FixedNetworkReachability(NetworkStatus status = NetworkStatus.Reachable) => Status = status;

    public NetworkStatus Status { get; set; }
}
