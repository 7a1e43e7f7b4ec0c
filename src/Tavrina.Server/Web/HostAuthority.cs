using System.Globalization;
using System.Net;
using System.Net.Sockets;

namespace Tavrina.Server.Web;

/// <summary>
/// The host[:port] that picture addresses are built on. It comes from the request's Host header when that is
/// a plain host name or IP address with an optional port, so a crafted header cannot put anything else into
/// an address; otherwise it is the address the connection arrived at.
/// </summary>
internal static class HostAuthority
{
    private const int MaxNameLength = 253;
    private const int MaxLabelLength = 63;

    public static string For(string? hostHeader, IPAddress? localAddress, int localPort) =>
        hostHeader is not null && IsValid(hostHeader) ? hostHeader : FromEndPoint(localAddress, localPort);

    public static string FromEndPoint(IPAddress? address, int port)
    {
        address ??= IPAddress.Loopback;
        if (address.IsIPv4MappedToIPv6)
        {
            address = address.MapToIPv4();
        }

        var host = address.AddressFamily == AddressFamily.InterNetworkV6 ? $"[{address}]" : address.ToString();
        return host + ":" + port.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>A host name of letters, digits, hyphens and dots, an IPv4 address or a bracketed IPv6 address; then optionally ":" and a port from 1 to 65535.</summary>
    public static bool IsValid(string authority) => TrySplit(authority, out _, out _);

    /// <summary>
    /// Reads a valid authority (see <see cref="IsValid"/>) as its host, an IPv6 address with its brackets, and its
    /// port, null when none is written.
    /// </summary>
    public static bool TrySplit(string authority, out string host, out int? port)
    {
        host = "";
        port = null;
        if (authority.Length == 0 || authority.Length > MaxNameLength + 8)
        {
            return false;
        }

        string? portText;
        if (authority[0] == '[')
        {
            var close = authority.IndexOf(']');
            if (close < 0)
            {
                return false;
            }
            host = authority[..(close + 1)];
            var rest = authority[(close + 1)..];
            if (rest.Length > 0 && rest[0] != ':')
            {
                return false;
            }
            portText = rest.Length > 0 ? rest[1..] : null;
            if (!IsIPv6Literal(host[1..^1]))
            {
                return false;
            }
        }
        else
        {
            var colon = authority.IndexOf(':');
            host = colon < 0 ? authority : authority[..colon];
            portText = colon < 0 ? null : authority[(colon + 1)..];
            if (!IsHostName(host))
            {
                return false;
            }
        }

        if (portText is null)
        {
            return true;
        }
        if (!IsPort(portText))
        {
            return false;
        }
        port = int.Parse(portText, CultureInfo.InvariantCulture);
        return true;
    }

    private static bool IsIPv6Literal(string text) =>
        text.Length > 0
        && text.All(c => char.IsAsciiHexDigit(c) || c is ':' or '.')
        && IPAddress.TryParse(text, out var address)
        && address.AddressFamily == AddressFamily.InterNetworkV6;

    // IPv4 addresses pass as host names made of digit labels.
    private static bool IsHostName(string host)
    {
        if (host.Length == 0 || host.Length > MaxNameLength)
        {
            return false;
        }

        var labels = host.EndsWith('.') ? host[..^1].Split('.') : host.Split('.');
        foreach (var label in labels)
        {
            if (label.Length == 0 || label.Length > MaxLabelLength || label[0] == '-' || label[^1] == '-')
            {
                return false;
            }

            if (!label.All(c => char.IsAsciiLetterOrDigit(c) || c == '-'))
            {
                return false;
            }
        }
        return true;
    }

    private static bool IsPort(string text) =>
        text.Length is > 0 and <= 5
        && text.All(char.IsAsciiDigit)
        && int.Parse(text, CultureInfo.InvariantCulture) is > 0 and <= 65535;
}
