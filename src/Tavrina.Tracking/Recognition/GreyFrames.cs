using OpenCvSharp;

namespace Tavrina.Tracking.Recognition;

/// <summary>Turns the pictures callers hand in (grey, BGR or BGRA, 8 bits a channel) into one grey channel.</summary>
internal static class GreyFrames
{
    // Colours down to 1 / 1.7 of the brightest paper in the frame count as paper on a coloured-in page.
    private const double PaperGain = 1.7;

    /// <summary>Writes the grey version of <paramref name="picture"/> into <paramref name="grey"/> (a copy even when it is grey already).</summary>
    public static void Convert(Mat picture, Mat grey, string parameterName) => Convert(picture, grey, parameterName, null);

    /// <summary>
    /// As <see cref="Convert(Mat, Mat, string)"/>; with <paramref name="brightestScratch"/>, a colour picture's grey is each
    /// pixel's brightest channel instead, in which a page coloured in with crayons looks as it was printed: the
    /// colours keep at least one bright channel, only the black outlines are dark in all three.
    /// </summary>
    public static void Convert(Mat picture, Mat grey, string parameterName, Mat? brightestScratch)
    {
        ArgumentNullException.ThrowIfNull(picture, parameterName);
        if (picture.Empty())
        {
            throw new ArgumentException("The picture is empty.", parameterName);
        }

        if (picture.Depth() != MatType.CV_8U)
        {
            throw new ArgumentException($"The picture must have 8 bits a channel, not {picture.Type()}.", parameterName);
        }

        switch (picture.Channels())
        {
            case 1:
                picture.CopyTo(grey);
                break;
            case 3 or 4 when brightestScratch is not null:
                Cv2.ExtractChannel(picture, grey, 0);
                for (var channel = 1; channel < 3; channel++)
                {
                    Cv2.ExtractChannel(picture, brightestScratch, channel);
                    Cv2.Max(grey, brightestScratch, grey);
                }
                // A dark crayon still dims every channel a little; whatever keeps more than a share of the paper's
                // brightness reads as paper, and only the outlines stay dark.
                Cv2.MinMaxLoc(grey, out double _, out double brightest);
                grey.ConvertTo(grey, MatType.CV_8U, PaperGain * 255 / Math.Max(brightest, 1));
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
