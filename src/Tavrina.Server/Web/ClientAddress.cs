using System.Net;
using Microsoft.AspNetCore.Http;

namespace Tavrina.Server.Web;

/// <summary>
/// The address a request is counted by for the sign-in throttle: the connection's, or, when the connection
/// comes from a trusted proxy, the last address of its X-Forwarded-For (the one that proxy added; any before it
/// came from the client and prove nothing). A header that is too long or names no address counts the proxy.
/// </summary>
internal sealed class ClientAddress(IReadOnlyList<IPAddress> trustedProxies)
{
    private const int MaxHeaderLength = 1024;

    public IPAddress? Of(HttpContext context)
    {
        var peer = context.Connection.RemoteIpAddress;
        if (peer is null || trustedProxies.Count == 0 || !IsTrusted(peer))
        {
            return peer;
        }
        var forwarded = context.Request.Headers["X-Forwarded-For"];
        if (forwarded.Count == 0)
        {
            return peer;
        }
        var last = forwarded[^1];
        if (last is null || last.Length > MaxHeaderLength)
        {
            return peer;
        }
        var comma = last.LastIndexOf(',');
        var text = (comma < 0 ? last : last[(comma + 1)..]).Trim();
        return IPAddress.TryParse(text, out var client) && !text.Contains('%') ? client : peer;
    }

    private bool IsTrusted(IPAddress peer)
    {
        var plain = peer.IsIPv4MappedToIPv6 ? peer.MapToIPv4() : peer;
        return trustedProxies.Any(proxy => proxy.Equals(plain));
    }
}
