using System.Runtime.InteropServices;
using Raylib_cs;

namespace Tavrina.Desktop;

/// <summary>
/// A copy of the window's picture as last drawn, to show again while nothing in it changes. The copy is taken
/// from the window itself once the frame is drawn, so it holds the very pixels drawing gave, whatever the
/// blends did; it goes back pixel for pixel, unfiltered and unblended, which costs the software renderer
/// about what showing one picture does.
/// </summary>
internal sealed class KeptFrame : IDisposable
{
    private const uint ReadFramebuffer = 0x8CA8;
    private const uint DrawFramebuffer = 0x8CA9;
    private const uint ColourBufferBit = 0x4000;
    private const uint Nearest = 0x2600;

    private uint framebuffer;
    private uint texture;
    private int width;
    private int height;
    private bool holds;

    /// <summary>Takes a copy of what the window now shows, <paramref name="pixelWidth"/> by <paramref name="pixelHeight"/> pixels.</summary>
    public void Keep(int pixelWidth, int pixelHeight)
    {
        if (pixelWidth <= 0 || pixelHeight <= 0)
        {
            Forget();
            return;
        }
        if (framebuffer == 0 || pixelWidth != width || pixelHeight != height)
        {
            Release();
            if (!Create(pixelWidth, pixelHeight))
            {
                return;
            }
        }
        Rlgl.DrawRenderBatchActive();
        Copy(0, framebuffer);
        holds = true;
    }

    /// <summary>Puts the copy on the window; false when there is none of a window this size, and the frame must be drawn.</summary>
    public bool TryShow(int pixelWidth, int pixelHeight)
    {
        if (!holds || pixelWidth != width || pixelHeight != height)
        {
            return false;
        }
        Rlgl.DrawRenderBatchActive();
        Copy(framebuffer, 0);
        return true;
    }

    /// <summary>The window's picture has changed: the copy is no longer what it shows.</summary>
    public void Forget() => holds = false;

    public void Dispose() => Release();

    private bool Create(int pixelWidth, int pixelHeight)
    {
        unsafe
        {
            texture = Rlgl.LoadTexture(null, pixelWidth, pixelHeight, PixelFormat.UncompressedR8G8B8A8, 1);
        }
        framebuffer = Rlgl.LoadFramebuffer();
        if (texture == 0 || framebuffer == 0)
        {
            Release();
            return false;
        }
        Rlgl.FramebufferAttach(framebuffer, texture, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(framebuffer))
        {
            Release();
            return false;
        }
        (width, height) = (pixelWidth, pixelHeight);
        return true;
    }

    private void Copy(uint from, uint to)
    {
        GlBindFramebuffer(ReadFramebuffer, from);
        GlBindFramebuffer(DrawFramebuffer, to);
        // Both keep their bottom row first, so the copy is not turned over.
        GlBlitFramebuffer(0, 0, width, height, 0, 0, width, height, ColourBufferBit, Nearest);
        GlBindFramebuffer(ReadFramebuffer, 0);
        GlBindFramebuffer(DrawFramebuffer, 0);
    }

    [DllImport("libGL.so.1", EntryPoint = "glBindFramebuffer")]
    private static extern void GlBindFramebuffer(uint target, uint framebuffer);

    // The window library's own binding of the copy takes none of its arguments.
    [DllImport("libGL.so.1", EntryPoint = "glBlitFramebuffer")]
    private static extern void GlBlitFramebuffer(int fromX0, int fromY0, int fromX1, int fromY1, int toX0, int toY0, int toX1, int toY1, uint mask, uint filter);

    private void Release()
    {
        holds = false;
        if (framebuffer != 0)
        {
            Rlgl.UnloadFramebuffer(framebuffer);
            framebuffer = 0;
        }
        if (texture != 0)
        {
            Rlgl.UnloadTexture(texture);
            texture = 0;
        }
        (width, height) = (0, 0);
    }
}
