/*
 * Checks how a Host header becomes the host and port used in addresses: HostAuthority.For gives a
 * well-formed header back unchanged, and otherwise the address and port of the connection, in the
 * form FromEndPoint writes.
 */
using System.Net;
using Tavrina.Server.Web;

namespace Tavrina.Server.Tests;

public sealed class HostAuthorityTests
{
    [Theory]
    [InlineData("127.0.0.1")]
    [InlineData("127.0.0.1:5080")]
    [InlineData("localhost:1")]
    [InlineData("shop.tavrina.example:65535")]
    [InlineData("a-b.example.")]
    [InlineData("[::1]")]
    [InlineData("[::1]:8080")]
    [InlineData("[2001:db8::7]:80")]
    public void Host_names_and_addresses_with_a_port_are_kept(string header) =>
        Assert.Equal(header, HostAuthority.For(header, IPAddress.Loopback, 5080));

    /// <summary>
    /// Ports must be plain digits from 1 to 65535, and brackets must hold an IPv6 address without a
    /// zone.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData(":5080")]
    [InlineData("host:")]
    [InlineData("host:0")]
    [InlineData("host:65536")]
    [InlineData("host:123456")]
    [InlineData("host:+80")]
    [InlineData("host:80:80")]
    [InlineData("host/path")]
    [InlineData("host?x")]
    [InlineData("host#x")]
    [InlineData("user@host")]
    [InlineData("host name")]
    [InlineData("host\"><b>")]
    [InlineData("-host")]
    [InlineData("host-.example")]
    [InlineData("a..b")]
    [InlineData("host_name")]
    [InlineData("هوست")]
    [InlineData("[::1")]
    [InlineData("[::1]x")]
    [InlineData("[::1]:x")]
    [InlineData("[not-an-address]")]
    [InlineData("[127.0.0.1]")]
    [InlineData("[fe80::1%25eth0]")]
    public void Anything_else_falls_back_to_the_address_the_connection_reached(string header) =>
        Assert.Equal("127.0.0.1:5080", HostAuthority.For(header, IPAddress.Loopback, 5080));

    [Fact]
    public void A_missing_header_falls_back_too() =>
        Assert.Equal("127.0.0.1:5080", HostAuthority.For(null, IPAddress.Loopback, 5080));

    /// <summary>
    /// The second label has 64 letters, one over the DNS limit of 63. The whole name has 60 + 1 +
    /// 64 + 8 = 133, well under 253, so the label alone causes the fallback.
    /// </summary>
    [Fact]
    public void An_overlong_name_falls_back() =>
        Assert.Equal("127.0.0.1:5080", HostAuthority.For(new string('a', 60) + "." + new string('b', 64) + ".example", IPAddress.Loopback, 5080));

    /// <summary>
    /// An IPv4 address mapped into IPv6 is written as plain IPv4, and port 80 is not dropped.
    /// </summary>
    [Theory]
    [InlineData("::1", 6000, "[::1]:6000")]
    [InlineData("::ffff:127.0.0.1", 6000, "127.0.0.1:6000")]
    [InlineData("192.168.1.20", 80, "192.168.1.20:80")]
    public void The_fallback_writes_ipv6_in_brackets(string address, int port, string expected) =>
        Assert.Equal(expected, HostAuthority.FromEndPoint(IPAddress.Parse(address), port));
}
