using System.Diagnostics;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Tavrina.Protocol;
using Tavrina.Server.Logging;
using Tavrina.Server.Pictures;

namespace Tavrina.Server.Web;

/// <summary>
/// Sends each request to its script by the path exactly as it was sent, letter case included. The server's
/// own path clean-up (dot segments, decoded characters) is not trusted for this: a path that needed any is
/// refused, so "/Tavrina_app/../tavrina_app/sign_in.php" reaches nothing. Product pictures come only from the
/// server's own drawn set, never from a file; the other paths under "/TavrinaAssets/" are the content files.
/// Before any of that, <see cref="SiteGuard"/> turns away what other web sites send.
/// </summary>
internal sealed class RequestDispatcher(ShopEndpoints endpoints, BundleFiles bundles, SiteGuard guard, LineLog? requestLog)
{
    private const int MaxLoggedPathLength = 200;
    private const int MaxLoggedReasonLength = 200;

    private readonly IReadOnlyDictionary<string, Func<HttpContext, Task>> routes = endpoints.CreateRoutes();

    public async Task HandleAsync(HttpContext context)
    {
        var started = Stopwatch.GetTimestamp();
        var path = RawPath(context);
        context.Response.Headers.XContentTypeOptions = "nosniff";
        var status = StatusCodes.Status500InternalServerError;
        var refusal = guard.Refusal(context, publicFile: path is not null && path.StartsWith(ShopPaths.Assets, StringComparison.Ordinal));
        try
        {
            if (refusal is not null)
            {
                await ShopEndpoints.Text(context, "Forbidden: this server answers the app and its own pages only", status: StatusCodes.Status403Forbidden)
                    .ConfigureAwait(false);
            }
            else
            {
                await RouteAsync(context, path).ConfigureAwait(false);
            }
            status = context.Response.StatusCode;
        }
        finally
        {
            // The log escapes the line; the query string, which carries passwords, is never in it.
            var shownPath = LogText.Cut(path ?? "(not a path)", MaxLoggedPathLength);
            var line = $"{context.Request.Method} {shownPath} {status} {Stopwatch.GetElapsedTime(started).TotalMilliseconds:0.0}ms";
            requestLog?.Add(refusal is null ? line : $"{line} refused: {LogText.Cut(refusal, MaxLoggedReasonLength)}");
        }
    }

    private Task RouteAsync(HttpContext context, string? path)
    {
        if (path is null || !IsPlainPath(path))
        {
            return ShopEndpoints.Text(context, "Bad request path", status: StatusCodes.Status400BadRequest);
        }

        var isGet = HttpMethods.IsGet(context.Request.Method);
        Func<HttpContext, Task>? handler = null;
        var isPicture = path.StartsWith(ShopPaths.ProductPictures, StringComparison.Ordinal);
        var isContentFile = !isPicture && path.StartsWith(ShopPaths.Assets, StringComparison.Ordinal);
        var known = routes.TryGetValue(path, out handler) || isPicture || isContentFile;
        if (known && !isGet)
        {
            context.Response.Headers.Allow = "GET";
            return ShopEndpoints.Text(context, "Only GET is answered here", status: StatusCodes.Status405MethodNotAllowed);
        }
        if (handler is not null)
        {
            return handler(context);
        }

        if (isPicture)
        {
            return Picture(context, path[ShopPaths.ProductPictures.Length..]);
        }

        if (isContentFile)
        {
            return bundles.ServeAsync(context, path[ShopPaths.Assets.Length..]);
        }

        return NotFound(context);
    }

    private static Task Picture(HttpContext context, string name)
    {
        var png = ProductPictures.Find(name);
        if (png is null)
        {
            return NotFound(context);
        }

        context.Response.ContentType = "image/png";
        context.Response.ContentLength = png.Length;
        context.Response.Headers.CacheControl = "public, max-age=3600";
        return context.Response.Body.WriteAsync(png).AsTask();
    }

    private static Task NotFound(HttpContext context) =>
        ShopEndpoints.Text(context, "Not found", status: StatusCodes.Status404NotFound);

    /// <summary>The request target's path as it came over the wire, before the query string.</summary>
    private static string? RawPath(HttpContext context)
    {
        var target = context.Features.Get<IHttpRequestFeature>()?.RawTarget;
        if (string.IsNullOrEmpty(target) || target[0] != '/')
        {
            return null;
        }

        var query = target.IndexOf('?');
        return query < 0 ? target : target[..query];
    }

    // The app's paths need no escaping and have no empty or dot segments.
    private static bool IsPlainPath(string path)
    {
        if (path.Contains('%') || path.Contains('\\') || path.Contains("//", StringComparison.Ordinal))
        {
            return false;
        }

        foreach (var segment in path.Split('/'))
        {
            if (segment is "." or "..")
            {
                return false;
            }
        }
        return true;
    }
}
