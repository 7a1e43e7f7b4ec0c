using System.Globalization;
using System.Text.RegularExpressions;
using Tavrina.Art.Book;

namespace Tavrina.Desktop;

/// <summary>
/// A page named on the command line as NAME=IMAGE[:WIDTHxHEIGHT], its printed size in metres (the book's,
/// A4, when left out). The size is taken from the last colon only when it reads as a size, so paths with colons work.
/// </summary>
internal sealed partial record PageArgument(string Name, string ImagePath, float Width, float Height)
{
    /// <exception cref="UsageException">The text is not NAME=IMAGE[:WIDTHxHEIGHT] or the size is not positive.</exception>
    public static PageArgument Parse(string text)
    {
        var equals = text.IndexOf('=');
        if (equals <= 0 || equals == text.Length - 1)
        {
            throw new UsageException($"--target {text}: write it as NAME=IMAGE or NAME=IMAGE:WIDTHxHEIGHT (metres, such as 0.21x0.297)");
        }
        var name = text[..equals];
        var rest = text[(equals + 1)..];
        var colon = rest.LastIndexOf(':');
        if (colon > 0 && SizePattern().Match(rest[(colon + 1)..]) is { Success: true } size)
        {
            var width = float.Parse(size.Groups[1].Value, CultureInfo.InvariantCulture);
            var height = float.Parse(size.Groups[2].Value, CultureInfo.InvariantCulture);
            if (!(width > 0) || !(height > 0) || float.IsInfinity(width) || float.IsInfinity(height))
            {
                throw new UsageException($"--target {text}: the width and height must be more than 0");
            }
            return new PageArgument(name, rest[..colon], width, height);
        }
        return new PageArgument(name, rest, PrintedBook.PageWidthMetres, PrintedBook.PageHeightMetres);
    }

    [GeneratedRegex(@"^([0-9]+(?:\.[0-9]+)?)x([0-9]+(?:\.[0-9]+)?)$", RegexOptions.CultureInvariant)]
    private static partial Regex SizePattern();
}
