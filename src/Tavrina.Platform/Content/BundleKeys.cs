using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Tavrina.Platform;

/// <summary>The key a bundle is stored under: a hash of its address and version, so the address never shapes a file name.</summary>
internal static class BundleKeys
{
    public static string Of(string url, uint version)
    {
        // The version's digits end at the first line break, so no two pairs give the same text.
        var text = version.ToString(CultureInfo.InvariantCulture) + "\n" + url;
        return Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text)));
    }
}
