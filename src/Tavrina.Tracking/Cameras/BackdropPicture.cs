using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using OpenCvSharp;
using Tavrina.Platform;

namespace Tavrina.Tracking.Cameras;

/// <summary>
/// A camera frame made ready beside the frame loop to be drawn behind a scene, in the shape its backdrop asked for
/// last (<see cref="Ask"/>): cropped, scaled, turned into RGBA with row 0 at the bottom, with its mip chain when the
/// backdrop keeps one. The backdrop takes it into its texture in exchange for the texture's old pixels
/// (<see cref="TryGive"/>), which the next frame is made into, so the frame loop neither converts nor copies.
/// The thread that makes it and the frame loop never hold it at the same time.
/// </summary>
public sealed class BackdropPicture : IDisposable
{
    private readonly StrongBox<BackdropShape?> wanted;
    private readonly Mat scaled = new();
    private Rgba[] pixels = [];
    private Rgba[][] levels = [];
    private bool opaque;

    internal BackdropPicture(StrongBox<BackdropShape?> wanted)
    {
        this.wanted = wanted;
    }

    /// <summary>The shape of the picture held; null when none is, or it was given away.</summary>
    public BackdropShape? Shape { get; private set; }

    /// <summary>Asks for the frames handed over from now on to be made in <paramref name="shape"/>.</summary>
    public void Ask(BackdropShape shape) => wanted.Value = shape;

    /// <summary>
    /// Puts the picture into <paramref name="texture"/> when it was made in <paramref name="shape"/>, taking the
    /// texture's old pixels back to make a later frame in; false, with the texture left alone, when it was not.
    /// </summary>
    public bool TryGive(BackdropShape shape, Texture2D texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (Shape != shape || texture.MipChain != shape.MipChain)
        {
            return false;
        }
        Shape = null;
        if (Shows(texture, shape))
        {
            // A still camera's frame, the same as the one shown: the texture is left as it is, so the window neither
            // uploads it again nor stretches it afresh. A moving or noisy one differs in its first rows.
            return true;
        }
        var (oldPixels, oldLevels) = texture.ExchangePixels(pixels, shape.Width, shape.Height, shape.MipChain ? levels : null, opaque);
        pixels = oldPixels;
        levels = oldLevels ?? [];
        return true;
    }

    /// <summary>Whether the texture already shows this picture as it would be given: the same pixels, mip chain and opacity.</summary>
    private bool Shows(Texture2D texture, BackdropShape shape) =>
        texture.HoldsPixels && texture.Width == shape.Width && texture.Height == shape.Height && texture.KnownOpaque == opaque
        && (!shape.MipChain || texture.MipLevels is not null)
        && MemoryMarshal.AsBytes(texture.GetPixels()).SequenceEqual(MemoryMarshal.AsBytes(pixels.AsSpan()));

    public void Dispose() => scaled.Dispose();

    /// <summary>Makes the picture of <paramref name="frame"/> in <paramref name="shape"/>; none when no shape was asked for or it does not fit the frame.</summary>
    internal void Make(Mat frame, BackdropShape? shape)
    {
        Shape = null;
        if (shape is not { } wantedShape || frame.Empty() || frame.Depth() != MatType.CV_8U || frame.Channels() is not (1 or 3 or 4)
            || wantedShape.Width <= 0 || wantedShape.Height <= 0
            || wantedShape.Crop.X < 0 || wantedShape.Crop.Y < 0 || wantedShape.Crop.Width <= 0 || wantedShape.Crop.Height <= 0
            || wantedShape.Crop.Right > frame.Cols || wantedShape.Crop.Bottom > frame.Rows)
        {
            return;
        }
        var (width, height) = (wantedShape.Width, wantedShape.Height);
        using var view = new Mat(frame, wantedShape.Crop);
        var source = view;
        if (width != wantedShape.Crop.Width || height != wantedShape.Crop.Height)
        {
            Cv2.Resize(view, scaled, new Size(width, height), 0, 0, InterpolationFlags.Linear);
            source = scaled;
        }
        if (pixels.Length != width * height)
        {
            pixels = new Rgba[width * height];
        }
        FrameToTexture.ToRgba(source, pixels);
        // A grey or colour frame's conversion gives every pixel full alpha; only a frame with alpha of its own may not.
        opaque = frame.Channels() != 4;
        if (wantedShape.MipChain)
        {
            MakeLevels(width, height);
        }
        Shape = wantedShape;
    }

    /// <summary>Each smaller level the average of the level above, two by two, down to one pixel.</summary>
    private unsafe void MakeLevels(int width, int height)
    {
        var count = (int)Math.Floor(Math.Log2(Math.Max(Math.Max(width, height), 1)));
        if (levels.Length != count)
        {
            levels = new Rgba[count][];
        }
        var above = pixels;
        var (aboveWidth, aboveHeight) = (width, height);
        for (var level = 1; level <= count; level++)
        {
            var (levelWidth, levelHeight) = (Math.Max(1, width >> level), Math.Max(1, height >> level));
            if (levels[level - 1] is not { } picture || picture.Length != levelWidth * levelHeight)
            {
                picture = new Rgba[levelWidth * levelHeight];
                levels[level - 1] = picture;
            }
            fixed (Rgba* from = above)
            fixed (Rgba* to = picture)
            {
                using var fromMat = Mat.FromPixelData(aboveHeight, aboveWidth, MatType.CV_8UC4, (IntPtr)from);
                using var toMat = Mat.FromPixelData(levelHeight, levelWidth, MatType.CV_8UC4, (IntPtr)to);
                Cv2.Resize(fromMat, toMat, new Size(levelWidth, levelHeight), 0, 0, InterpolationFlags.Area);
            }
            above = picture;
            (aboveWidth, aboveHeight) = (levelWidth, levelHeight);
        }
    }
}
