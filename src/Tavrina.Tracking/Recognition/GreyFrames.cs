using OpenCvSharp;

namespace Tavrina.Tracking.Recognition;

/// <summary>Turns the pictures callers hand in (grey, BGR or BGRA, 8 bits a channel) into one grey channel.</summary>
internal static class GreyFrames
{
    /// <summary>Writes the grey version of <paramref name="picture"/> into <paramref name="grey"/> (a copy even when it is grey already).</summary>
    public static void Convert(Mat picture, Mat grey, string parameterName)
    {
        ArgumentNullException.ThrowIfNull(picture, parameterName);
        if (picture.Empty())
            throw new ArgumentException("The picture is empty.", parameterName);
        if (picture.Depth() != MatType.CV_8U)
            throw new ArgumentException($"The picture must have 8 bits a channel, not {picture.Type()}.", parameterName);
        switch (picture.Channels())
        {
            case 1:
                picture.CopyTo(grey);
                break;
            case 3:
                Cv2.CvtColor(picture, grey, ColorConversionCodes.BGR2GRAY);
                break;
            case 4:
                Cv2.CvtColor(picture, grey, ColorConversionCodes.BGRA2GRAY);
                break;
            default:
                throw new ArgumentException($"The picture must be grey, BGR or BGRA, not {picture.Channels()} channels.", parameterName);
        }
    }
}
