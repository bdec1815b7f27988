using System.Globalization;
using System.Net;
using System.Net.Sockets;

namespace Kivora.Engine.Platform;

/// <summary>
/// Linux's tables of this machine's TCP sockets (/proc/net/tcp and tcp6), asked whether one listens at an address and
/// port: a listener on that address, on every address (0.0.0.0, ::, which takes IPv4 too unless it is IPv6 only) or
/// on the address mapped into IPv6. Reads text only, so no socket of the process's own is made.
/// </summary>
public static class ListeningSockets
{
    private const string ListenState = "0A";

    /// <summary>Whether something listens there; null when the tables cannot be read (not Linux, no /proc).</summary>
    public static bool? Has(IPAddress address, int port)
    {
        try
        {
            bool v4 = address.AddressFamily == AddressFamily.InterNetwork;
            if (v4 && Listens(File.ReadLines("/proc/net/tcp"), address, port)) return true;
            // Absent when the kernel has no IPv6: then nothing listens there.
            return File.Exists("/proc/net/tcp6") && Listens(File.ReadLines("/proc/net/tcp6"), address, port);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
            return null;
        }
    }

    /// <summary>
    /// Whether the lines of one table (its heading first) have a listener for the address and port. Addresses are
    /// written as the kernel holds them: 32-bit words in hexadecimal, each in this machine's byte order.
    /// </summary>
    public static bool Listens(IEnumerable<string> table, IPAddress address, int port)
    {
        byte[] wanted = address.GetAddressBytes();
        byte[] mapped = address.AddressFamily == AddressFamily.InterNetwork ? address.MapToIPv6().GetAddressBytes() : null;
        bool heading = true;
        foreach (string line in table)
        {
            if (heading)
            {
                heading = false;
                continue;
            }
            var fields = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (fields.Length < 4 || fields[3] != ListenState) continue;
            int colon = fields[1].IndexOf(':');
            if (colon < 0 || int.Parse(fields[1].AsSpan(colon + 1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture) != port) continue;
            byte[] local = AddressBytes(fields[1].AsSpan(0, colon));
            if (local.AsSpan().IndexOfAnyExcept((byte)0) < 0) return true;
            if (local.AsSpan().SequenceEqual(wanted) || (mapped != null && local.AsSpan().SequenceEqual(mapped))) return true;
        }
        return false;
    }

    private static byte[] AddressBytes(ReadOnlySpan<char> hex)
    {
        if (hex.Length is not (8 or 32)) throw new FormatException("not a socket table's address: " + hex.ToString());
        var bytes = new byte[hex.Length / 2];
        for (int word = 0; word < hex.Length / 8; word++)
        {
            uint value = uint.Parse(hex.Slice(word * 8, 8), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture);
            BitConverter.TryWriteBytes(bytes.AsSpan(word * 4, 4), value);
        }
        return bytes;
    }
}
