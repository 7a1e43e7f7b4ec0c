using System.Net;
using System.Net.Sockets;
using Microsoft.AspNetCore.Http;

namespace Tavrina.Server.Web;

/// <summary>
/// Keeps web pages of other sites away from the shop. A page the user opens can make the browser send
/// requests to this server (an order cancelled by a picture's address, an account made by a form), or can
/// reach it under a name of its own through DNS rebinding. So a request is refused when its Host is not one
/// of the server's own names (see <see cref="IsOwnHost"/>), or when the browser marks it as sent by another
/// site: an Origin or Referer of another origin, or Sec-Fetch-Site other than "same-origin" and "none" (a
/// page opened directly). The app sends none of these headers and names the server as its settings do.
/// The public files under "/TavrinaAssets/" (the drawn product pictures, the content bundles, the printable
/// book) change nothing and hold nothing private, and other pages rightly link to them (the book from an
/// e-mail read in a web mail, the pictures on the order page when it is opened under another of the
/// server's names), so for them only the Host counts.
/// </summary>
internal sealed class SiteGuard
{
    private const int DefaultHttpPort = 80;

    private readonly IReadOnlyList<(string Host, int? Port)> allowedHosts;

    /// <param name="allowedHosts">More names of the server, each "name" (any port) or "name:port".</param>
    public SiteGuard(IEnumerable<string> allowedHosts)
    {
        var allowed = new List<(string, int?)>();
        foreach (var name in allowedHosts)
        {
            if (!HostAuthority.TrySplit(name, out var host, out var port))
            {
                throw new ArgumentException($"not a host name or address with an optional port: \"{name}\"", nameof(allowedHosts));
            }
            allowed.Add((host, port));
        }
        this.allowedHosts = allowed;
    }

    /// <summary>Null when the request may be answered; otherwise why not, for the log.</summary>
    public string? Refusal(HttpContext context, bool publicFile)
    {
        var request = context.Request;
        var connection = context.Connection;
        // A request with no Host at all (HTTP/1.0) comes from no browser, which always names the host, so it
        // cannot be a rebinding page; it is taken as sent to the address it reached.
        var hostHeader = request.Headers.Host.ToString();
        if (hostHeader.Length > 0 && !IsOwnHost(hostHeader, connection.LocalIpAddress, connection.LocalPort))
        {
            return "Host " + hostHeader;
        }
        if (publicFile)
        {
            return null;
        }

        var own = hostHeader.Length > 0 ? hostHeader : HostAuthority.FromEndPoint(connection.LocalIpAddress, connection.LocalPort);
        if (request.Headers.Origin.Count > 0 && !IsSameOrigin(request.Headers.Origin.ToString(), own))
        {
            return "Origin " + request.Headers.Origin;
        }
        var fetchSite = request.Headers["Sec-Fetch-Site"];
        if (fetchSite.Count > 0 && fetchSite.ToString() is not ("same-origin" or "none"))
        {
            return "Sec-Fetch-Site " + fetchSite;
        }
        // The referring page's own address may carry its secrets: only its origin goes to the log.
        if (request.Headers.Referer.Count > 0 && !IsSameOrigin(request.Headers.Referer.ToString(), own))
        {
            return "Referer from " + OriginOf(request.Headers.Referer.ToString());
        }
        return null;
    }

    /// <summary>
    /// The names this server answers to on the port <paramref name="localPort"/> the connection reached:
    /// "localhost", 127.0.0.1, [::1] and the address the connection reached (which is the listening address,
    /// or one of the machine's when listening on all of them), each with that port (none only on port 80);
    /// and the names given with --allow-host, with any port unless one was given with the name.
    /// A rebinding page's name is none of these.
    /// </summary>
    public bool IsOwnHost(string hostHeader, IPAddress? localAddress, int localPort)
    {
        if (!HostAuthority.TrySplit(hostHeader, out var host, out var port))
        {
            return false;
        }
        foreach (var (allowedHost, allowedPort) in allowedHosts)
        {
            if (SameHost(host, allowedHost) && (allowedPort is null || allowedPort == (port ?? DefaultHttpPort)))
            {
                return true;
            }
        }
        if ((port ?? DefaultHttpPort) != localPort)
        {
            return false;
        }
        if (string.Equals(host, "localhost", StringComparison.OrdinalIgnoreCase))
        {
            return true;
        }
        var address = IPLiteral(host);
        if (address is null)
        {
            return false;
        }
        if (localAddress is not null && localAddress.IsIPv4MappedToIPv6)
        {
            localAddress = localAddress.MapToIPv4();
        }
        return address.Equals(IPAddress.Loopback) || address.Equals(IPAddress.IPv6Loopback) || address.Equals(localAddress);
    }

    // An origin ("http://host:port") or a page address of this server: http or https (behind a proxy that
    // speaks TLS), the host of the Host header and its port, or the scheme's own port when the header has none.
    private static bool IsSameOrigin(string address, string ownAuthority)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri)
            || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
            || !HostAuthority.TrySplit(ownAuthority, out var host, out var port))
        {
            return false;
        }
        var uriHost = uri.HostNameType == UriHostNameType.IPv6 ? "[" + uri.DnsSafeHost + "]" : uri.Host;
        return SameHost(uriHost, host) && (port is null ? uri.IsDefaultPort : uri.Port == port);
    }

    private static string OriginOf(string address) =>
        Uri.TryCreate(address, UriKind.Absolute, out var uri) ? uri.GetLeftPart(UriPartial.Authority) : "an address that is not one";

    private static bool SameHost(string a, string b)
    {
        var addressA = IPLiteral(a);
        var addressB = IPLiteral(b);
        return addressA is not null && addressB is not null
            ? addressA.Equals(addressB)
            : string.Equals(a, b, StringComparison.OrdinalIgnoreCase);
    }

    // Only the written-out forms: "127.1" is a name here, not 127.0.0.1.
    private static IPAddress? IPLiteral(string host)
    {
        if (host.StartsWith('[') && host.EndsWith(']'))
        {
            return IPAddress.TryParse(host[1..^1], out var v6) && v6.AddressFamily == AddressFamily.InterNetworkV6 ? v6 : null;
        }
        var parts = host.Split('.');
        if (parts.Length != 4 || !parts.All(part => part.Length is > 0 and <= 3 && part.All(char.IsAsciiDigit)))
        {
            return null;
        }
        return IPAddress.TryParse(host, out var v4) ? v4 : null;
    }
}
