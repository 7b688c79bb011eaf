using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;

namespace Stumpora.Server;

/// <summary>A port for a listener of this process that must be chosen before it binds (a silo, the services behind the game's window).</summary>
public static class LoopbackPort
{
    // A port probed free in the kernel's range for outgoing connections can be taken by any outgoing
    // connection before the listener binds it; a busy machine does that often. Ports below that range
    // are only ever taken by listeners, so a random free one there holds until the listener binds it.
    public static int Free()
    {
        var (low, _) = OutgoingRange();
        for (var attempt = 0; attempt < 50 && low > 10_000; attempt++)
        {
            var port = RandomNumberGenerator.GetInt32(10_000, low);
            if (IsFree(port))
            {
                return port;
            }
        }
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }

    private static bool IsFree(int port)
    {
        try
        {
            using var probe = new TcpListener(IPAddress.Any, port);
            probe.Start();
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }

    /// <summary>The kernel's range of local ports for outgoing connections.</summary>
    public static (int Low, int High) OutgoingRange()
    {
        const string RangeFile = "/proc/sys/net/ipv4/ip_local_port_range";
        try
        {
            var parts = File.Exists(RangeFile) ? File.ReadAllText(RangeFile).Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries) : [];
            if (parts.Length == 2 && int.TryParse(parts[0], out var low) && int.TryParse(parts[1], out var high))
            {
                return (low, high);
            }
        }
        catch (IOException)
        {
        }
        // Windows and macOS hand out 49152 and above.
        return (49_152, 65_535);
    }
}
