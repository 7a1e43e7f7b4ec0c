using Microsoft.AspNetCore.Http;

namespace Tavrina.Server.Web;

/// <summary>
/// The content files under "/TavrinaAssets/": each request path below it names a file in the bundles folder,
/// one plain name per folder level. Nothing else is reachable: no dot segments, no hidden names, no link that
/// leads out of the folder, and a folder is no file.
/// </summary>
internal sealed class BundleFiles(string? folder)
{
    private const int MaxDepth = 8;
    private const int MaxNameLength = 255;

    // Links are followed one at a time as the system would; a loop of links ends here.
    private const int MaxLinkHops = 40;

    public async Task ServeAsync(HttpContext context, string subPath)
    {
        var file = folder is null ? null : Resolve(folder, subPath);
        if (file is null)
        {
            await ShopEndpoints.Text(context, "Not found", status: StatusCodes.Status404NotFound).ConfigureAwait(false);
            return;
        }
        await using var stream = file.OpenRead();
        context.Response.ContentType = ContentTypeOf(file.Name);
        context.Response.ContentLength = stream.Length;
        await stream.CopyToAsync(context.Response.Body, context.RequestAborted).ConfigureAwait(false);
    }

    /// <summary>A document a browser can show, such as the printable story book, says so; everything else is bytes for the app.</summary>
    internal static string ContentTypeOf(string fileName) =>
        fileName.EndsWith(".pdf", StringComparison.OrdinalIgnoreCase) ? "application/pdf" : "application/octet-stream";

    /// <summary>
    /// The file that <paramref name="subPath"/> (such as "ColoringAssets/pagecoloring1.model") names inside
    /// <paramref name="root"/>, with every link on the way resolved; null unless it is a file that really lies there.
    /// </summary>
    public static FileInfo? Resolve(string root, string subPath)
    {
        var segments = subPath.Split('/');
        if (segments.Length > MaxDepth || !segments.All(IsPlainName))
        {
            return null;
        }
        var realRoot = RealPath(Path.GetFullPath(root));
        var realFile = RealPath(Path.Combine([Path.GetFullPath(root), .. segments]));
        if (realRoot is null || realFile is null)
        {
            return null;
        }
        var inside = realRoot.EndsWith(Path.DirectorySeparatorChar) ? realRoot : realRoot + Path.DirectorySeparatorChar;
        if (!realFile.StartsWith(inside, StringComparison.Ordinal))
        {
            return null;
        }
        var file = new FileInfo(realFile);
        return file.Exists ? file : null;
    }

    // Letters, digits, '_', '.' and '-' only, and not starting with a dot: no "..", no hidden files.
    private static bool IsPlainName(string segment) =>
        segment.Length is > 0 and <= MaxNameLength
        && segment[0] != '.'
        && segment.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '.' or '-');

    /// <summary>
    /// The path with every symbolic link along it replaced by what it points to, as the system would walk it;
    /// null when the links loop. Parts that do not exist are kept as they are.
    /// </summary>
    private static string? RealPath(string fullPath)
    {
        var start = Path.GetPathRoot(fullPath) ?? "/";
        var pending = new Stack<string>(Segments(fullPath[start.Length..]).Reverse());
        var current = start;
        var hops = 0;
        while (pending.TryPop(out var segment))
        {
            if (segment == "..")
            {
                current = Path.GetDirectoryName(current) ?? start;
                continue;
            }
            var next = Path.Combine(current, segment);
            var target = new FileInfo(next).LinkTarget;
            if (target is null)
            {
                current = next;
                continue;
            }
            if (++hops > MaxLinkHops)
            {
                return null;
            }
            // The link's target is walked in its place: from the top when absolute, else from the link's folder.
            foreach (var part in Segments(target).Reverse())
            {
                pending.Push(part);
            }
            if (Path.IsPathRooted(target))
            {
                current = Path.GetPathRoot(target) ?? start;
            }
        }
        return current;
    }

    private static IEnumerable<string> Segments(string path) =>
        path.Split(['/', Path.DirectorySeparatorChar], StringSplitOptions.RemoveEmptyEntries).Where(s => s != ".");
}
