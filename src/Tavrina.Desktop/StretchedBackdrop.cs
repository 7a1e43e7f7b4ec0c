using Raylib_cs;
using GpuTexture = Raylib_cs.Texture2D;

namespace Tavrina.Desktop;

/// <summary>
/// A camera picture smaller than the window, stretched over all of it, kept at the window's size while the picture
/// stays the same. Filtering every pixel of the window from the smaller picture is one of the rasteriser's largest
/// jobs of a story frame; a still camera's picture, stretched once, is then copied a texel to a pixel, one texel read
/// for each pixel instead of four weighed. A picture that changes every frame, as a webcam's does, is stretched
/// straight onto the window as before, so it pays for nothing more; one seen unchanged a second frame is stretched
/// into the kept picture. Both are stretched by the same quad and shader into a target of the same size, which gives
/// the same pixels. The kept picture costs one picture of the window's size, and no depths.
/// </summary>
internal sealed class StretchedBackdrop : IDisposable
{
    private RenderTexture2D kept;

    // Set when the driver would not draw into a picture of this kind; the picture is then always stretched afresh.
    private bool unavailable;

    // What the kept picture holds, and what was stretched in the frame before.
    private Stretch keptStretch;
    private Stretch lastStretch;

    /// <summary>
    /// Draws <paramref name="texture"/>, at <paramref name="version"/> of its picture, over the window's
    /// <paramref name="width"/> × <paramref name="height"/> pixels in the blend and shader already set, filtered as
    /// the texture's own filter says.
    /// </summary>
    public void Draw(GpuTexture texture, int version, int width, int height)
    {
        var stretch = new Stretch(texture.Id, version, width, height);
        var seenBefore = stretch == lastStretch;
        lastStretch = stretch;
        if (stretch == keptStretch || (seenBefore && Keep(texture, stretch)))
        {
            // The kept picture has the window's size: its nearest texel is the one its own filter would give.
            DrawQuad(kept.Texture, width, height);
        }
        else
        {
            DrawQuad(texture, width, height);
        }
    }

    public void Dispose() => Release();

    private static void DrawQuad(GpuTexture texture, int width, int height) =>
        WidgetRenderer.DrawTexture(texture, false, new Rectangle(0, 0, width, height), 0, 0, 1, 1, Color.White);

    private bool Keep(GpuTexture texture, Stretch stretch)
    {
        if (unavailable)
        {
            return false;
        }
        if (kept.Id == 0 || kept.Texture.Width != stretch.Width || kept.Texture.Height != stretch.Height)
        {
            Release();
            kept = Load(stretch.Width, stretch.Height);
            if (!Rlgl.FramebufferComplete(kept.Id))
            {
                Release();
                unavailable = true;
                return false;
            }
        }
        // The target keeps no depths: nothing but the picture is ever drawn into it.
        Raylib.BeginTextureMode(kept);
        DrawQuad(texture, stretch.Width, stretch.Height);
        Raylib.EndTextureMode();
        keptStretch = stretch;
        return true;
    }

    private static RenderTexture2D Load(int width, int height)
    {
        var target = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        Rlgl.EnableFramebuffer(target.Id);
        unsafe
        {
            target.Texture = new GpuTexture
            {
                Id = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1),
                Width = width,
                Height = height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
        }
        Rlgl.FramebufferAttach(target.Id, target.Texture.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.DisableFramebuffer();
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Point);
        return target;
    }

    private void Release()
    {
        if (kept.Id != 0)
        {
            Rlgl.UnloadTexture(kept.Texture.Id);
            Rlgl.UnloadFramebuffer(kept.Id);
        }
        kept = default;
        keptStretch = default;
    }

    private readonly record struct Stretch(uint TextureId, int Version, int Width, int Height);
}
