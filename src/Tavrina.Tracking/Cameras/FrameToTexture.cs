using OpenCvSharp;
using Tavrina.Platform;

namespace Tavrina.Tracking.Cameras;

/// <summary>Puts a camera frame into one of the engine's textures, to draw it behind a scene or on a model.</summary>
public static class FrameToTexture
{
    /// <summary>
    /// Copies an 8-bit BGR frame (grey and BGRA are taken too) into <paramref name="texture"/> as RGBA, resizing the
    /// texture to the frame's size when they differ, and marks it changed. The frame's top row becomes the texture's
    /// top row, which is the texture's last row since a texture counts rows from the bottom.
    /// </summary>
    public static unsafe void Copy(Mat frame, Texture2D texture)
    {
        ArgumentNullException.ThrowIfNull(frame);
        ArgumentNullException.ThrowIfNull(texture);
        if (frame.Empty() || frame.Depth() != MatType.CV_8U)
        {
            throw new ArgumentException($"Expected an 8-bit frame, got {(frame.Empty() ? "an empty one" : frame.Type().ToString())}.", nameof(frame));
        }
        if (frame.Channels() is not (1 or 3 or 4))
        {
            throw new ArgumentException($"Expected 1, 3 or 4 channels, got {frame.Channels()}.", nameof(frame));
        }
        if (texture.Width != frame.Cols || texture.Height != frame.Rows)
        {
            texture.Resize(frame.Cols, frame.Rows);
        }

        // The conversion writes straight into the texture's own pixels, which are flipped where they lie: a frame
        // needs no array of its own on the way, and no copy.
        ToRgba(frame, texture.GetPixelData());
        // A grey or colour frame's conversion gives every pixel full alpha; only a frame with alpha of its own may not.
        texture.KnownOpaque = frame.Channels() != 4;
        texture.Apply();
    }

    /// <summary>Writes an 8-bit frame of 1, 3 or 4 channels into <paramref name="pixels"/> as RGBA, its top row last.</summary>
    internal static unsafe void ToRgba(Mat frame, Span<Rgba> pixels)
    {
        var conversion = frame.Channels() switch
        {
            3 => ColorConversionCodes.BGR2RGBA,
            4 => ColorConversionCodes.BGRA2RGBA,
            _ => ColorConversionCodes.GRAY2RGBA,
        };
        fixed (Rgba* start = pixels)
        {
            using var rgba = Mat.FromPixelData(frame.Rows, frame.Cols, MatType.CV_8UC4, (IntPtr)start);
            Cv2.CvtColor(frame, rgba, conversion);
            Cv2.Flip(rgba, rgba, FlipMode.X);
        }
    }
}
