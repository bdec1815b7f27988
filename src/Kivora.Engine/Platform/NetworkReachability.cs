namespace Kivora.Engine.Platform;

/// <summary>The game's view of the network connection.</summary>
public static class NetworkReachability
{
    private static INetworkReachability _current = new DesktopNetworkReachability();

    public static INetworkReachability Current
    {
        get => _current;
        set => _current = value ?? new DesktopNetworkReachability();
    }

    public static NetworkStatus Status => _current.Status;

    public static bool IsReachable => _current.Status != NetworkStatus.NotReachable;
}
