using System.Net;
using Microsoft.AspNetCore.HttpOverrides;

namespace HostServices.Api;

/// <summary>
/// The balancers in front of the nodes. Only a connection from one of them has its X-Forwarded-For read, so the
/// per-source limits count the player's address rather than the balancer's; from anywhere else the header is a claim
/// anyone can make and is left unread. With none given (the default) the header is never read.
/// </summary>
internal static class TrustedProxies
{
    /// <summary>
    /// The addresses and networks of a comma-separated list ("10.0.0.5, 10.1.0.0/16"), or false with the first entry
    /// that is neither. Empty or blank text is an empty list.
    /// </summary>
    public static bool TryParse(string? text, out List<IPAddress> addresses, out List<System.Net.IPNetwork> networks, out string problem)
    {
        addresses = new List<IPAddress>();
        networks = new List<System.Net.IPNetwork>();
        problem = string.Empty;
        if (string.IsNullOrWhiteSpace(text)) return true;
        foreach (var entry in text.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            if (!entry.Contains('/', StringComparison.Ordinal) && IPAddress.TryParse(entry, out var address))
            {
                addresses.Add(address);
            }
            else if (entry.Contains('/', StringComparison.Ordinal) && System.Net.IPNetwork.TryParse(entry, out var network))
            {
                networks.Add(network);
            }
            else
            {
                problem = $"TrustedProxies must be IP addresses or networks (10.0.0.0/8) separated by commas; '{entry}' is neither.";
                return false;
            }
        }
        return true;
    }

    /// <summary>Reads X-Forwarded-For from the given balancers, when there are any; first, so every limit sees the result.</summary>
    public static void Map(WebApplication app, string? trusted)
    {
        if (!TryParse(trusted, out var addresses, out var networks, out var problem)) throw new ArgumentException(problem, nameof(trusted));
        if (addresses.Count == 0 && networks.Count == 0) return;
        var options = new ForwardedHeadersOptions { ForwardedHeaders = ForwardedHeaders.XForwardedFor, ForwardLimit = 1 };
        // The middleware trusts loopback out of the box; only the operator's list may be trusted.
        options.KnownProxies.Clear();
        options.KnownIPNetworks.Clear();
        foreach (var address in addresses) options.KnownProxies.Add(address);
        foreach (var network in networks) options.KnownIPNetworks.Add(network);
        app.UseForwardedHeaders(options);
    }
}
