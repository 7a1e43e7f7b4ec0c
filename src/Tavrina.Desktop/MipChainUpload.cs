using System.Runtime.InteropServices;
using OpenCvSharp;
using Tavrina.Platform;

namespace Tavrina.Desktop;

/// <summary>
/// Puts new pixels into a texture that has a full mip chain, every level included. Each smaller level is the average
/// of the level above, two by two, made on the CPU: the software GL driver makes them by drawing each level from the
/// one before and waiting for it, which costs several times as long for a picture that changes every frame. The
/// level pictures are kept, so a picture that changes every frame makes no garbage. A picture whose levels were made
/// beside the frame loop (<see cref="Tavrina.Platform.Texture2D.MipLevels"/>) has them uploaded as they are.
/// </summary>
internal sealed unsafe class MipChainUpload : IDisposable
{
    private const int Texture2DTarget = 0x0DE1;
    private const int RgbaFormat = 0x1908;
    private const int UnsignedByte = 0x1401;

    private readonly List<Mat> levels = [];

    /// <summary>The number of levels a full chain has under a picture of this size, the picture itself included.</summary>
    public static int LevelCount(int width, int height) => 1 + (int)Math.Floor(Math.Log2(Math.Max(Math.Max(width, height), 1)));

    /// <summary>The size of one level of a full chain: halved, rounded down, never below one pixel.</summary>
    public static (int Width, int Height) LevelSize(int width, int height, int level) =>
        (Math.Max(1, width >> level), Math.Max(1, height >> level));

    /// <summary>
    /// Uploads <paramref name="pixels"/> (RGBA, row 0 first) as level 0 of the texture and every level below it, made
    /// here or taken from <paramref name="madeLevels"/> when those are a whole chain for this size.
    /// </summary>
    public void Update(uint textureId, ReadOnlySpan<byte> pixels, int width, int height, IReadOnlyList<Rgba[]>? madeLevels = null)
    {
        if (pixels.Length < width * height * 4)
        {
            throw new ArgumentException($"Expected {width * height * 4} bytes for a {width}x{height} picture, got {pixels.Length}.", nameof(pixels));
        }
        GlBindTexture(Texture2DTarget, textureId);
        if (madeLevels is not null && FitsChain(madeLevels, width, height))
        {
            fixed (byte* bytes = pixels)
            {
                GlTexSubImage2D(Texture2DTarget, 0, 0, 0, width, height, RgbaFormat, UnsignedByte, bytes);
            }
            for (var level = 1; level <= madeLevels.Count; level++)
            {
                var (levelWidth, levelHeight) = LevelSize(width, height, level);
                fixed (Rgba* levelPixels = madeLevels[level - 1])
                {
                    GlTexSubImage2D(Texture2DTarget, level, 0, 0, levelWidth, levelHeight, RgbaFormat, UnsignedByte, levelPixels);
                }
            }
            GlBindTexture(Texture2DTarget, 0);
            return;
        }
        fixed (byte* bytes = pixels)
        {
            GlTexSubImage2D(Texture2DTarget, 0, 0, 0, width, height, RgbaFormat, UnsignedByte, bytes);
            using var top = Mat.FromPixelData(height, width, MatType.CV_8UC4, (IntPtr)bytes);
            var above = top;
            var count = LevelCount(width, height);
            for (var level = 1; level < count; level++)
            {
                var (levelWidth, levelHeight) = LevelSize(width, height, level);
                var picture = Level(level - 1);
                Cv2.Resize(above, picture, new Size(levelWidth, levelHeight), 0, 0, InterpolationFlags.Area);
                GlTexSubImage2D(Texture2DTarget, level, 0, 0, levelWidth, levelHeight, RgbaFormat, UnsignedByte, (void*)picture.Data);
                above = picture;
            }
        }
        GlBindTexture(Texture2DTarget, 0);
    }

    public void Dispose()
    {
        levels.ForEach(level => level.Dispose());
        levels.Clear();
    }

    [DllImport("libGL.so.1", EntryPoint = "glBindTexture")]
    private static extern void GlBindTexture(int target, uint texture);

    [DllImport("libGL.so.1", EntryPoint = "glTexSubImage2D")]
    private static extern void GlTexSubImage2D(int target, int level, int x, int y, int width, int height, int format, int type, void* pixels);

    private static bool FitsChain(IReadOnlyList<Rgba[]> levels, int width, int height)
    {
        if (levels.Count != LevelCount(width, height) - 1)
        {
            return false;
        }
        for (var level = 1; level <= levels.Count; level++)
        {
            var (levelWidth, levelHeight) = LevelSize(width, height, level);
            if (levels[level - 1].Length != levelWidth * levelHeight)
            {
                return false;
            }
        }
        return true;
    }

    private Mat Level(int index)
    {
        while (levels.Count <= index)
        {
            levels.Add(new Mat());
        }
        return levels[index];
    }
}
