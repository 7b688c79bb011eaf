using System.Net;
using System.Net.Sockets;

namespace Stumpora.Server.Backend.Security;

/// <summary>
/// The address a limit counts by: IPv4 as it is, IPv6 by its /64 network, since one subscriber
/// holds a whole /64 and could otherwise take a fresh address for every request.
/// </summary>
public static class ClientAddress
{
    public static string Of(IPAddress? address)
    {
        if (address is null)
        {
            return "unknown";
        }
        if (address.IsIPv4MappedToIPv6)
        {
            address = address.MapToIPv4();
        }
        if (address.AddressFamily != AddressFamily.InterNetworkV6)
        {
            return address.ToString();
        }
        var bytes = address.GetAddressBytes();
        Array.Clear(bytes, 8, 8);
        return new IPAddress(bytes) + "/64";
    }
}
