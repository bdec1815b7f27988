using System.Globalization;
using System.Net;
using System.Runtime.CompilerServices;

namespace Kivora.Engine.Platform;

/// <summary>
/// Whether a server listens at an address of this machine. The game's own catalogue address is the sample server on
/// this machine, which players do not run: a refused connection is then known without the HTTP stack, which is never
/// loaded (about 7 MB of a playing process: its libraries, their compiled code, its connection pool and threads).
/// On Linux the kernel's table of listening sockets answers; elsewhere, or when that table cannot be read, a bare
/// socket asks. Nothing here may name an HTTP type, nor a socket type outside <see cref="ConnectRefusalAsync"/>.
/// </summary>
internal static class LoopbackProbe
{
    /// <summary>True for an address whose host is a loopback IP written out (127.0.0.1, [::1]).</summary>
    public static bool Applies(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && uri.HostNameType is UriHostNameType.IPv4 or UriHostNameType.IPv6
        && IPAddress.TryParse(uri.Host.Trim('[', ']'), out var ip) && IPAddress.IsLoopback(ip);

    /// <summary>Null when something accepts a connection there; else why not, worded as the HTTP client words it.</summary>
    public static Task<string> RefusalAsync(string url, CancellationToken token)
    {
        var uri = new Uri(url);
        var ip = IPAddress.Parse(uri.Host.Trim('[', ']'));
        // A connection to this machine is refused exactly when nothing listens there.
        bool? listening = OperatingSystem.IsLinux() ? ListeningSockets.Has(ip, uri.Port) : null;
        if (listening == null) return ConnectRefusalAsync(uri, ip, token);
        return Task.FromResult(listening.Value ? null : Refused("Connection refused", uri));
    }

    private static string Refused(string why, Uri uri) => why + " (" + uri.Host + ":" + uri.Port.ToString(CultureInfo.InvariantCulture) + ")";

    // Apart, so that the sockets library is loaded only where a socket asks: its compiled code, its event thread.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static async Task<string> ConnectRefusalAsync(Uri uri, IPAddress ip, CancellationToken token)
    {
        using var socket = new System.Net.Sockets.Socket(ip.AddressFamily, System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Tcp);
        try
        {
            await socket.ConnectAsync(new IPEndPoint(ip, uri.Port), token).ConfigureAwait(false);
            return null;
        }
        catch (System.Net.Sockets.SocketException e)
        {
            return Refused(e.Message, uri);
        }
    }
}
