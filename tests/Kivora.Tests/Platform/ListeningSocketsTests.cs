/*
 * Checks how a listening TCP socket is found in the Linux socket tables. One test opens real
 * listeners and asks ListeningSockets.Has about their port; the other feeds
 * ListeningSockets.Listens table text written by hand, which needs no socket and covers wildcard
 * addresses, other states, other ports and a malformed row.
 */
using System.Net;
using System.Net.Sockets;
using Kivora.Engine.Platform;
using Xunit;

namespace Kivora.Tests.Platform;

public sealed class ListeningSocketsTests
{
    public static TheoryData<string, string, bool> Listeners => new()
    {
        // listener's address, the address asked about, whether it counts
        { "127.0.0.1", "127.0.0.1", true },
        { "::1", "::1", true },
        { "::1", "127.0.0.1", false },
        { "::ffff:127.0.0.1", "127.0.0.1", true },
    };

    [Theory]
    [MemberData(nameof(Listeners))]
    public void ALinuxSocketTableTellsWhetherSomethingListensOnThisMachine(string listenerAddress, string asked, bool listens)
    {
        if (!OperatingSystem.IsLinux()) return;
        var address = IPAddress.Parse(listenerAddress);
        // Port 0 lets the system pick a free port, which can be read only after Start.
        var listener = new TcpListener(address, 0);
        // An IPv6 socket must be dual-mode to bind an IPv4-mapped address, and this has to be set
        // before Start binds it.
        if (address.IsIPv4MappedToIPv6) listener.Server.DualMode = true;
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        try
        {
            Assert.Equal(listens, ListeningSockets.Has(IPAddress.Parse(asked), port));
        }
        finally
        {
            // Not asked again once stopped: in a suite running side by side another test may take the port.
            listener.Stop();
        }
    }

    [Fact]
    public void AListenerOnEveryAddressCountsAndOtherStatesOrPortsDoNot()
    {
        const string heading = "  sl  local_address rem_address   st tx_queue rx_queue tr tm->when retrnsmt   uid  timeout inode";
        // Address and port are hexadecimal: 1F90 is 8080, and an address of zeros means every
        // address. The state 0A after the remote address is a listening socket; 01, used in the
        // third table, is an established connection.
        string[] v4 = { heading, "   0: 00000000:1F90 00000000:0000 0A 00000000:00000000 00:00000000 00000000  1000        0 1 1" };
        string[] v6 = { heading, "   0: 00000000000000000000000000000000:1F90 00000000000000000000000000000000:0000 0A 00000000:00000000 00:00000000 00000000  1000        0 1 1" };
        string[] connected = { heading, "   1: 00000000:1F90 00000000:D431 01 00000000:00000000 00:00000000 00000000  1000        0 1 1" };

        Assert.True(ListeningSockets.Listens(v4, IPAddress.Loopback, 8080));
        Assert.True(ListeningSockets.Listens(v6, IPAddress.Loopback, 8080)); // a dual-stack listener takes IPv4 too
        Assert.True(ListeningSockets.Listens(v6, IPAddress.IPv6Loopback, 8080));
        Assert.False(ListeningSockets.Listens(v4, IPAddress.Loopback, 8081));
        Assert.False(ListeningSockets.Listens(connected, IPAddress.Loopback, 8080));
        // The address 7F has two digits where IPv4 has eight. Such a row must throw rather than
        // pass for "nothing listens".
        Assert.Throws<FormatException>(() => ListeningSockets.Listens(new[] { heading, "   0: 7F:1F90 00000000:0000 0A" }, IPAddress.Loopback, 8080));
    }
}
