/*
 * Refuses any depth but 8 bits, then picks the conversion by channel count alone; OpenCV fits the
 * destination to the source's size.
 */
using OpenCvSharp;

namespace Tavrina.Tracking.Cameras;

/// <summary>Brings the pictures that files and devices deliver to the one frame format, 8-bit BGR.</summary>
internal static class FrameFormat
{
    public static void ToBgr(Mat source, Mat destination)
    {
        // Copying and colour conversion both keep the depth, so 16-bit samples would otherwise
        // reach the destination unchanged.
        if (source.Depth() != MatType.CV_8U)
        {
            throw new ArgumentException($"Expected an 8-bit picture, got {source.Type()}.", nameof(source));
        }
        switch (source.Channels())
        {
            case 3:
                source.CopyTo(destination);
                break;
            case 1:
                Cv2.CvtColor(source, destination, ColorConversionCodes.GRAY2BGR);
                break;
            // Alpha is dropped, not blended: a fully transparent pixel shows its stored colour.
            case 4:
                Cv2.CvtColor(source, destination, ColorConversionCodes.BGRA2BGR);
                break;
            default:
                throw new ArgumentException($"Expected 1, 3 or 4 channels, got {source.Channels()}.", nameof(source));
        }
    }
}
