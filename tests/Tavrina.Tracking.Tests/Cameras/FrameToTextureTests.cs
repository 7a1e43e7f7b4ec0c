/*
 * Checks how a camera frame is copied into a texture: rows are turned upside down, columns stay in
 * order, and blue-green-red pixels become red-green-blue. Small frames with known bytes let each
 * expected pixel be worked out by hand, for one, three and four channels.
 */
using OpenCvSharp;
using Tavrina.Platform;
using Tavrina.Tracking.Cameras;

namespace Tavrina.Tracking.Tests.Cameras;

public sealed class FrameToTextureTests
{
    [Fact]
    public void The_frames_top_row_becomes_the_textures_last_row_with_red_and_blue_swapped()
    {
        using var frame = new Mat(2, 2, MatType.CV_8UC3);
        frame.Set(0, 0, new Vec3b(1, 2, 3));
        frame.Set(0, 1, new Vec3b(4, 5, 6));
        frame.Set(1, 0, new Vec3b(7, 8, 9));
        frame.Set(1, 1, new Vec3b(10, 11, 12));
        // Starting at 1 by 1 makes Copy resize the texture, and the version must still rise by
        // just one.
        var texture = new Texture2D(1, 1);
        var version = texture.Version;

        FrameToTexture.Copy(frame, texture);

        Assert.Equal((2, 2), (texture.Width, texture.Height));
        Assert.Equal(new Rgba(3, 2, 1), texture.GetPixel(0, 1));
        Assert.Equal(new Rgba(6, 5, 4), texture.GetPixel(1, 1));
        Assert.Equal(new Rgba(9, 8, 7), texture.GetPixel(0, 0));
        Assert.Equal(new Rgba(12, 11, 10), texture.GetPixel(1, 0));
        Assert.Equal(version + 1, texture.Version);
    }

    /// <summary>
    /// A single grey value fills all three colours, alpha becomes 255 where the frame has none, and
    /// a fourth channel is kept as alpha.
    /// </summary>
    public static TheoryData<MatType, byte[], Rgba> Formats => new()
    {
        { MatType.CV_8UC1, [50], new Rgba(50, 50, 50) },
        { MatType.CV_8UC3, [10, 20, 30], new Rgba(30, 20, 10) },
        { MatType.CV_8UC4, [10, 20, 30, 40], new Rgba(30, 20, 10, 40) },
    };

    [Theory]
    [MemberData(nameof(Formats))]
    public void A_wide_frame_of_any_pixel_format_keeps_its_columns_in_order(MatType type, byte[] firstPixel, Rgba expected)
    {
        // Three columns by two rows, so swapped width and height could not pass; only the top row's last pixel is set.
        var channels = type.Channels;
        var bytes = new byte[3 * 2 * channels];
        // Skipping two pixels reaches the third of the top row; with three channels that is bytes
        // 6 to 8 of 18, which should land at texture pixel (2, 1).
        firstPixel.CopyTo(bytes, 2 * channels);
        using var frame = Mat.FromPixelData(2, 3, type, bytes);
        var texture = new Texture2D(3, 2);

        FrameToTexture.Copy(frame, texture);

        Assert.Equal(expected, texture.GetPixel(2, 1));
        // Unset pixels stay black, with alpha 0 taken from a four-channel frame and 255 otherwise.
        Assert.Equal(new Rgba(0, 0, 0, channels == 4 ? (byte)0 : (byte)255), texture.GetPixel(0, 1));
        Assert.Equal(new Rgba(0, 0, 0, channels == 4 ? (byte)0 : (byte)255), texture.GetPixel(2, 0));
        // The window trusts this instead of looking at every pixel, so a frame with alpha of its own must never claim it.
        Assert.Equal(channels != 4, texture.KnownOpaque);
    }

    [Fact]
    public void A_frame_that_is_not_8_bit_is_refused()
    {
        // Three channels are a valid count, so the 16-bit depth alone must cause the refusal.
        using var frame = new Mat(2, 2, MatType.CV_16UC3, Scalar.All(0));
        Assert.Throws<ArgumentException>(() => FrameToTexture.Copy(frame, new Texture2D(2, 2)));
    }
}
