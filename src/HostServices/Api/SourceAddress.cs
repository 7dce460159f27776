using System.Net;
using System.Net.Sockets;

namespace HostServices.Api;

/// <summary>
/// The address per-source limits count by. An IPv4 address counts alone; an IPv6 address counts by its /64 network,
/// since one subscriber is usually handed a whole /64 and could otherwise change address at every attempt.
/// </summary>
internal static class SourceAddress
{
    public static string Of(HttpContext context)
    {
        var address = context.Connection.RemoteIpAddress;
        if (address == null) return "unknown";
        if (address.IsIPv4MappedToIPv6) address = address.MapToIPv4();
        if (address.AddressFamily != AddressFamily.InterNetworkV6) return address.ToString();
        var bytes = address.GetAddressBytes();
        Array.Clear(bytes, 8, 8);
        return new IPAddress(bytes).ToString() + "/64";
    }
}
