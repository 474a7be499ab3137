using System.Net;
using System.Net.Sockets;

namespace Zelvaro.RankingServer;

/// <summary>
/// The part of a client's address that the rate limits count by: an IPv4 address whole, an IPv6 address by its /64,
/// the network one subscriber is given, so the many addresses of one /64 share one limit.
/// </summary>
internal static class ClientAddress
{
    public static string KeyOf(IPAddress? address)
    {
        if (address is null) return "none";
        if (address.IsIPv4MappedToIPv6) address = address.MapToIPv4();
        if (address.AddressFamily != AddressFamily.InterNetworkV6) return address.ToString();
        Span<byte> bytes = stackalloc byte[16];
        address.TryWriteBytes(bytes, out _);
        bytes[8..].Clear();
        return new IPAddress(bytes).ToString() + "/64";
    }
}
