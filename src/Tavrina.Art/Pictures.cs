using System.Collections.Concurrent;
using System.Numerics;
using SkiaSharp;
using Tavrina.Art.Pages;
using Tavrina.Platform;

namespace Tavrina.Art;

/// <summary>
/// Where every picture the art makes comes from, as the engine's textures and sprites; nothing outside the art
/// sees how one is painted. There are two ways, kept apart because each gives its own pixels: a
/// <see cref="Painter"/> for the menu's, the desk's and the game's flat shapes, softened from their distance
/// functions, and the drawing library's canvas for the book's paths, text and gradients, the cut-outs and the
/// selfie. A sprite is painted the first time its name is asked for and then shared; different sprites may be
/// painted on different threads at the same time.
/// </summary>
internal static class Pictures
{
    private static readonly ConcurrentDictionary<string, Lazy<Sprite>> Made = new(StringComparer.Ordinal);

    // Process-wide, as the sprites themselves are: set once by the program at start; tests leave it unset and draw afresh.
    private static volatile PictureStore? store;

    /// <summary>
    /// Keeps the sprites drawn from now on in <paramref name="pictures"/> and reads them back from it instead of
    /// drawing them again; null draws every sprite afresh.
    /// </summary>
    internal static void KeepIn(PictureStore? pictures) => store = pictures;

    /// <summary>The sprite <paramref name="name"/> (which also names its texture), painted with a <see cref="Painter"/>; y up.</summary>
    public static Sprite Painted(string name, int width, int height, float pixelsPerUnit, Vector2? pivot, Action<Painter> paint) =>
        Once(name, () => new Sprite(Stored(store, name, width, height, () => PaintedTexture(name, width, height, paint)), pixelsPerUnit, pivot, name));

    /// <summary>The sprite <paramref name="name"/> (which also names its texture), drawn on a clear canvas; y down, as the canvas has it.</summary>
    public static Sprite Drawn(string name, int width, int height, float pixelsPerUnit, Vector2? pivot, Action<SKCanvas> draw) =>
        Once(name, () => new Sprite(Stored(store, name, width, height, () => DrawnTexture(name, width, height, draw)), pixelsPerUnit, pivot, name));

    /// <summary>A new texture painted with a <see cref="Painter"/>, for pictures made afresh each time.</summary>
    public static Texture2D PaintedTexture(string name, int width, int height, Action<Painter> paint)
    {
        var texture = new Texture2D(width, height, name);
        paint(new Painter(texture));
        texture.Apply();
        return texture;
    }

    /// <summary>A new texture drawn on a clear canvas; its row 0 is the picture's bottom, colours not multiplied by alpha (the renderer does that).</summary>
    private static Texture2D DrawnTexture(string name, int width, int height, Action<SKCanvas> draw)
    {
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var surface = SKSurface.Create(info) ?? throw new InvalidOperationException($"No {width}×{height} surface for the picture {name}.");
        surface.Canvas.Clear(SKColors.Transparent);
        draw(surface.Canvas);
        surface.Canvas.Flush();
        using var image = surface.Snapshot();
        return SkiaPixels.ToTexture(image, name, "the picture " + name);
    }

    /// <summary>A picture kept in the store set with <see cref="KeepIn"/>, else drawn afresh; see <see cref="Stored"/>.</summary>
    public static Texture2D Kept(string name, int width, int height, Func<Texture2D> draw) => Stored(store, name, width, height, draw);

    /// <summary>
    /// The picture as <paramref name="pictures"/> keeps it, else drawn with <paramref name="draw"/> and then kept there.
    /// A kept picture's pixels stay on disk until they are read and may be let go again once uploaded; a file that no
    /// longer holds them when they are read is drawn again.
    /// </summary>
    internal static Texture2D Stored(PictureStore? pictures, string name, int width, int height, Func<Texture2D> draw)
    {
        if (pictures is null)
        {
            return draw();
        }
        if (!pictures.Has(name))
        {
            var drawn = draw();
            if (!pictures.Write(name, width, height, drawn.GetPixels()))
            {
                return drawn;
            }
        }
        return Texture2D.KeptElsewhere(width, height, name, () => pictures.Read(name, width, height) ?? DrawnAgain(pictures, name, width, height, draw));
    }

    private static Rgba[] DrawnAgain(PictureStore pictures, string name, int width, int height, Func<Texture2D> draw)
    {
        var drawn = draw();
        pictures.Write(name, width, height, drawn.GetPixels());
        return drawn.GetPixels().ToArray();
    }

    private static Sprite Once(string name, Func<Sprite> make) => Made.GetOrAdd(name, _ => new Lazy<Sprite>(make)).Value;
}
