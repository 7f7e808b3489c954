using System.Net;
using System.Net.Sockets;

namespace Featherstorm.Leaderboard.Protocol;

/// <summary>Which rate-limit bucket a client address falls in.</summary>
internal static class ClientPartition
{
    /// <summary>
    /// An IPv4 address is its own bucket (also when it arrives IPv4-mapped on a dual-mode socket);
    /// an IPv6 address shares a bucket with its /64 network, since one host usually holds a whole /64.
    /// </summary>
    public static string KeyFor(IPAddress? address)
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
        bytes.AsSpan(8).Clear();
        return new IPAddress(bytes).ToString() + "/64";
    }
}
