using System.Globalization;

namespace Tavrina.Desktop.Services;

/// <summary>Decides whether a link may be handed to another program.</summary>
internal static class LinkCheck
{
    /// <summary>Why <paramref name="url"/> is refused, or null when its scheme is allowed and it is well formed.</summary>
    public static string? Problem(string? url, IReadOnlySet<string> allowedSchemes)
    {
        if (string.IsNullOrEmpty(url))
        {
            return "it is empty";
        }
        if (char.IsWhiteSpace(url[0]) || char.IsWhiteSpace(url[^1]))
        {
            return "it starts or ends with white space";
        }
        foreach (var c in url)
        {
            if (char.IsControl(c) || CharUnicodeInfo.GetUnicodeCategory(c) is UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator)
            {
                return "it contains a control character";
            }
        }

        var scheme = SchemeOf(url);
        if (scheme is null)
        {
            return "it has no scheme";
        }
        if (!allowedSchemes.Contains(scheme))
        {
            return $"the scheme \"{scheme}\" is not one the app opens";
        }
        if (url.Length == scheme.Length + 1)
        {
            return "nothing follows the scheme";
        }
        if (scheme is "http" or "https"
            && !(url.AsSpan(scheme.Length + 1).StartsWith("//") && Uri.TryCreate(url, UriKind.Absolute, out var web) && web.Host.Length > 0))
        {
            return "it is not a web address";
        }
        return null;
    }

    /// <summary>The scheme in lower case, or null when the text does not begin with one and a colon.</summary>
    public static string? SchemeOf(string url)
    {
        var colon = url.IndexOf(':');
        if (colon < 1 || !char.IsAsciiLetter(url[0]))
        {
            return null;
        }
        for (var i = 1; i < colon; i++)
        {
            if (!(char.IsAsciiLetterOrDigit(url[i]) || url[i] is '+' or '-' or '.'))
            {
                return null;
            }
        }
        return url[..colon].ToLowerInvariant();
    }
}
