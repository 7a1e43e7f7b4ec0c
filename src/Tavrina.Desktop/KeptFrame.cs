using System.Runtime.InteropServices;
using Raylib_cs;

namespace Tavrina.Desktop;

/// <summary>
/// A copy of the window's picture as last drawn, to show again while nothing in it changes. The copy is read
/// from the window itself once the frame is drawn, so it holds the very pixels drawing gave, whatever the
/// blends did; it goes back pixel for pixel, unfiltered and unblended, which costs the software renderer
/// about what showing one picture does.
/// </summary>
/// <remarks>
/// Copying the window's picture within the driver makes the software renderer compile a copying shader for each
/// direction the first time (some 20 to 50 ms each, on the frames where the screen first stands still, which a paced
/// run then has to make up). So the copy is read back to the processor, a band of rows at a time, and uploaded: a
/// few milliseconds each time the screen comes to rest, most of it waiting for the frame's own drawing. Putting it
/// back is still the driver's copy, from a texture in the window's byte order, and compiles once.
/// </remarks>
internal sealed class KeptFrame : IDisposable
{
    private const uint ReadFramebuffer = 0x8CA8;
    private const uint DrawFramebuffer = 0x8CA9;
    private const uint ColourBufferBit = 0x4000;
    private const uint Nearest = 0x2600;
    private const uint Texture2D = 0x0DE1;
    private const uint TextureMinFilter = 0x2801;
    private const uint TextureMagFilter = 0x2800;
    private const uint Rgba = 0x1908;
    private const uint Bgra = 0x80E1;
    private const uint UnsignedByte = 0x1401;
    private const int BytesPerPixel = 4;

    /// <summary>How much of the window is read back at once: a band, not the whole picture, passes through memory.</summary>
    private const int BandBytes = 256 * 1024;

    private uint framebuffer;
    private uint texture;
    private int width;
    private int height;
    private bool holds;
    private byte[] pixels = [];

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
        ReadWindow();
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
        GlGenTextures(1, out texture);
        GlBindTexture(Texture2D, texture);
        // An unsized format given the window's byte order lets the driver store the texels in that order.
        GlTexImage2D(Texture2D, 0, (int)Rgba, pixelWidth, pixelHeight, 0, Bgra, UnsignedByte, IntPtr.Zero);
        GlTexParameteri(Texture2D, TextureMinFilter, (int)Nearest);
        GlTexParameteri(Texture2D, TextureMagFilter, (int)Nearest);
        GlBindTexture(Texture2D, 0);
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

    /// <summary>Reads the window's pixels into the copy's texture through the processor's memory, a band of rows at a time.</summary>
    private void ReadWindow()
    {
        var rowBytes = width * BytesPerPixel;
        var bandRows = Math.Clamp(BandBytes / rowBytes, 1, height);
        if (pixels.Length != bandRows * rowBytes)
        {
            pixels = new byte[bandRows * rowBytes];
        }
        unsafe
        {
            fixed (byte* data = pixels)
            {
                GlBindFramebuffer(ReadFramebuffer, 0);
                GlBindTexture(Texture2D, texture);
                // The read and the upload both count rows from the bottom, so the copy is not turned over.
                for (var y = 0; y < height; y += bandRows)
                {
                    var rows = Math.Min(bandRows, height - y);
                    GlReadPixels(0, y, width, rows, Bgra, UnsignedByte, (IntPtr)data);
                    GlTexSubImage2D(Texture2D, 0, 0, y, width, rows, Bgra, UnsignedByte, (IntPtr)data);
                }
                GlBindTexture(Texture2D, 0);
            }
        }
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

    [DllImport("libGL.so.1", EntryPoint = "glGenTextures")]
    private static extern void GlGenTextures(int count, out uint name);

    [DllImport("libGL.so.1", EntryPoint = "glBindTexture")]
    private static extern void GlBindTexture(uint target, uint name);

    [DllImport("libGL.so.1", EntryPoint = "glTexImage2D")]
    private static extern void GlTexImage2D(uint target, int level, int internalFormat, int pixelWidth, int pixelHeight, int border, uint format, uint type, IntPtr data);

    [DllImport("libGL.so.1", EntryPoint = "glTexSubImage2D")]
    private static extern void GlTexSubImage2D(uint target, int level, int x, int y, int pixelWidth, int pixelHeight, uint format, uint type, IntPtr data);

    [DllImport("libGL.so.1", EntryPoint = "glTexParameteri")]
    private static extern void GlTexParameteri(uint target, uint name, int value);

    [DllImport("libGL.so.1", EntryPoint = "glReadPixels")]
    private static extern void GlReadPixels(int x, int y, int pixelWidth, int pixelHeight, uint format, uint type, IntPtr data);

    [DllImport("libGL.so.1", EntryPoint = "glBindFramebuffer")]
    private static extern void GlBindFramebuffer(uint target, uint framebuffer);

    // The window library's own binding of the copy takes none of its arguments.
    [DllImport("libGL.so.1", EntryPoint = "glBlitFramebuffer")]
    private static extern void GlBlitFramebuffer(int fromX0, int fromY0, int fromX1, int fromY1, int toX0, int toY0, int toX1, int toY1, uint mask, uint filter);

    private void Release()
    {
        holds = false;
        pixels = [];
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
