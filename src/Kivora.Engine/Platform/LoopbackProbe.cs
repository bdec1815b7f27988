using System.Net;
using System.Net.Sockets;

namespace Kivora.Engine.Platform;

/// <summary>
/// Whether a server listens at an address of this machine, asked with a bare socket. The game's own catalogue
/// address is the sample server on this machine, which players do not run: a refused connection is then known
/// without the HTTP stack, which is never loaded (about 7 MB of a playing process: its libraries, their compiled
/// code, its connection pool and threads). Nothing here may name an HTTP type.
/// </summary>
internal static class LoopbackProbe
{
    /// <summary>True for an address whose host is a loopback IP written out (127.0.0.1, [::1]).</summary>
    public static bool Applies(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && uri.HostNameType is UriHostNameType.IPv4 or UriHostNameType.IPv6
        && IPAddress.TryParse(uri.Host.Trim('[', ']'), out var ip) && IPAddress.IsLoopback(ip);

    /// <summary>Null when something accepts a connection there; else why not, worded as the HTTP client words it.</summary>
    public static async Task<string> RefusalAsync(string url, CancellationToken token)
    {
        var uri = new Uri(url);
        var ip = IPAddress.Parse(uri.Host.Trim('[', ']'));
        using var socket = new Socket(ip.AddressFamily, SocketType.Stream, ProtocolType.Tcp);
        try
        {
            await socket.ConnectAsync(new IPEndPoint(ip, uri.Port), token).ConfigureAwait(false);
            return null;
        }
        catch (SocketException e)
        {
            return e.Message + " (" + uri.Host + ":" + uri.Port.ToString(System.Globalization.CultureInfo.InvariantCulture) + ")";
        }
    }
}
