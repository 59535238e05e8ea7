using System.Net;

namespace Halka.Server.Options;

/// <summary>The value of --trust-proxy: the networks a request must come from for its X-Forwarded-For to count.</summary>
public static class TrustedProxies
{
    public const string Loopback = "loopback";

    /// <summary>
    /// "loopback" (127.0.0.0/8 and ::1), or addresses and networks in CIDR form separated by commas; false when any
    /// part is neither, or nothing is given.
    /// </summary>
    public static bool TryParse(string text, out IReadOnlyList<IPNetwork> networks)
    {
        var found = new List<IPNetwork>();
        networks = found;
        foreach (var part in text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (part == Loopback)
            {
                found.Add(new IPNetwork(IPAddress.Loopback, 8));
                found.Add(new IPNetwork(IPAddress.IPv6Loopback, 128));
            }
            else if (IPAddress.TryParse(part, out var address) && !part.Contains('/'))
                found.Add(new IPNetwork(address, address.GetAddressBytes().Length * 8));
            else if (IPNetwork.TryParse(part, out var network))
                found.Add(network);
            else
                return false;
        }
        return found.Count > 0;
    }
}
