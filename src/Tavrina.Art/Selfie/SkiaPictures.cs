using System.Collections.Concurrent;
using SkiaSharp;
using Tavrina.Art.Pages;
using Tavrina.Platform;

namespace Tavrina.Art.Selfie;

/// <summary>
/// Pictures painted with the book's drawing code on a clear background, each once per process; different
/// pictures may be painted on different threads at the same time.
/// </summary>
internal static class SkiaPictures
{
    private static readonly ConcurrentDictionary<string, Lazy<Sprite>> Painted = new(StringComparer.Ordinal);

    public static Sprite Get(string name, int width, int height, Action<SKCanvas> paint) =>
        Painted.GetOrAdd(name, _ => new Lazy<Sprite>(() => new Sprite(Paint(name, width, height, paint), 100, name: name))).Value;

    /// <summary>The picture as a texture, row 0 at the bottom, colours not multiplied by alpha (the renderer does that).</summary>
    private static Texture2D Paint(string name, int width, int height, Action<SKCanvas> paint)
    {
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var surface = SKSurface.Create(info) ?? throw new InvalidOperationException($"No {width}×{height} surface for the picture {name}.");
        surface.Canvas.Clear(SKColors.Transparent);
        paint(surface.Canvas);
        surface.Canvas.Flush();
        using var image = surface.Snapshot();
        return SkiaPixels.ToTexture(image, name, "the picture " + name);
    }
}
