/*
 * Answers from a cached status and walks the system's interfaces again only when that answer is a
 * second old, so a change can go unseen for that long.
 */
using System.Net.NetworkInformation;
using Kivora.Engine.Core;

namespace Kivora.Engine.Platform;

/// <summary>Reachable when a network interface other than loopback is up. Asked at most once a second.</summary>
public sealed class DesktopNetworkReachability : INetworkReachability
{
    private const double CacheSeconds = 1.0;

    private NetworkStatus _status;
    private long _askedAt = long.MinValue;
    private bool _failureLogged;

    public NetworkStatus Status
    {
        get
        {
            long now = Environment.TickCount64;
            // The sentinel is tested first because now - long.MinValue overflows to a negative
            // number, which would count as fresh and return a status never queried. After a query
            // at 5000, a read at 5999 reuses it and one at 6000 asks again.
            if (_askedAt != long.MinValue && now - _askedAt < CacheSeconds * 1000) return _status;
            _askedAt = now;
            _status = Query();
            return _status;
        }
    }

    private NetworkStatus Query()
    {
        try
        {
            foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
            {
                if (nic.OperationalStatus != OperationalStatus.Up) continue;
                if (nic.NetworkInterfaceType == NetworkInterfaceType.Loopback) continue;
                return NetworkStatus.Reachable;
            }
            return NetworkStatus.NotReachable;
        }
        catch (Exception e) when (e is NetworkInformationException or PlatformNotSupportedException or IOException or UnauthorizedAccessException)
        {
            if (!_failureLogged) Log.Warn("network state cannot be read (" + e.Message + "); counting it as offline");
            // Never reset, so repeated failures log one warning per instance.
            _failureLogged = true;
            return NetworkStatus.NotReachable;
        }
    }
}
