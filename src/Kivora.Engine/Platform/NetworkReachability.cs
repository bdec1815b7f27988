/*
 * Asks the current INetworkReachability afresh on each query, so no status is cached here; a
 * desktop implementation serves until another is set.
 */
using Kivora.Engine.Core;

namespace Kivora.Engine.Platform;

/// <summary>The game's view of the network connection.</summary>
public static class NetworkReachability
{
    private static readonly ContextLocal<INetworkReachability> CurrentLocal = new(() => new DesktopNetworkReachability());

    public static INetworkReachability Current
    {
        get => CurrentLocal.Value;
        // Null installs a new desktop implementation instead of throwing.
        set => CurrentLocal.Value = value ?? new DesktopNetworkReachability();
    }

    public static NetworkStatus Status => CurrentLocal.Value.Status;

    public static bool IsReachable => CurrentLocal.Value.Status != NetworkStatus.NotReachable;
}
