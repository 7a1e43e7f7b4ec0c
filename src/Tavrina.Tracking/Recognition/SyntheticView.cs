using System.Numerics;
using OpenCvSharp;

namespace Tavrina.Tracking.Recognition;

/// <summary>
/// A camera frame made up with known geometry: pages drawn into a background with a physically placed camera,
/// then blur, light changes and noise as a real camera adds them.
/// </summary>
internal sealed class SyntheticView : IDisposable
{
    public SyntheticView(Mat background)
    {
        Frame = background.Clone();
    }

    public Mat Frame { get; }

    /// <summary>
    /// The pose (column vectors, translation in the fourth column; page-local to camera frame as the trackers report it)
    /// and the homography from normalised page coordinates to frame pixels of a page of <paramref name="width"/> × <paramref name="height"/> placed so.
    /// </summary>
    public static (Matrix4x4 Pose, Homography Homography) Place(PagePlacement placement, float width, float height, Size frame, CameraIntrinsics k)
    {
        var roll = placement.RollDegrees * Math.PI / 180;
        var cos = Math.Abs(Math.Cos(roll));
        var sin = Math.Abs(Math.Sin(roll));
        var fitDistance = Math.Max(k.Fx * ((cos * width) + (sin * height)) / frame.Width, k.Fy * ((sin * width) + (cos * height)) / frame.Height);
        var distance = fitDistance / placement.Scale;

        var centreX = placement.CentreX * frame.Width;
        var centreY = placement.CentreY * frame.Height;
        var translation = new Vector3((float)((centreX - k.Cx) / k.Fx * distance), (float)(-(centreY - k.Cy) / k.Fy * distance), (float)distance);

        // The page first faces the camera along the line of sight to its centre; tilt and turn are taken from there.
        var sight = Vector3.Normalize(translation);
        var across = Vector3.Cross(Vector3.UnitZ, sight);
        var facing = across.Length() < 1e-6f ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.Normalize(across), MathF.Acos(Math.Clamp(sight.Z, -1f, 1f)));
        var axisAngle = placement.TiltAxisDegrees * Math.PI / 180;
        var tilt = Quaternion.CreateFromAxisAngle(new Vector3((float)Math.Cos(axisAngle), (float)Math.Sin(axisAngle), 0), (float)(placement.TiltDegrees * Math.PI / 180));
        var spin = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, (float)roll);

        // System.Numerics builds row-vector matrices; its transpose is the column-vector rotation.
        var rotation = Matrix4x4.Transpose(Matrix4x4.CreateFromQuaternion(facing * tilt * spin));
        var pose = rotation;
        pose.M14 = translation.X;
        pose.M24 = translation.Y;
        pose.M34 = translation.Z;
        return (pose, HomographyOf(pose, width, height, k));
    }

    /// <summary>The homography from normalised page coordinates to frame pixels of a page with that pose.</summary>
    public static Homography HomographyOf(Matrix4x4 pose, float width, float height, CameraIntrinsics k)
    {
        // Page point (u, v) is local ((u - ½)·W, (½ - v)·H, 0); the camera's y points up, the frame's down.
        var xAxis = new Vector3(pose.M11, pose.M21, pose.M31) * width;
        var yAxis = new Vector3(pose.M12, pose.M22, pose.M32) * -height;
        var origin = new Vector3(pose.M14, pose.M24, pose.M34) - (xAxis / 2) - (yAxis / 2);
        return new Homography(
        [
            (k.Fx * xAxis.X) + (k.Cx * xAxis.Z), (k.Fx * yAxis.X) + (k.Cx * yAxis.Z), (k.Fx * origin.X) + (k.Cx * origin.Z),
            (-k.Fy * xAxis.Y) + (k.Cy * xAxis.Z), (-k.Fy * yAxis.Y) + (k.Cy * yAxis.Z), (-k.Fy * origin.Y) + (k.Cy * origin.Z),
            xAxis.Z, yAxis.Z, origin.Z,
        ]);
    }

    /// <summary>Draws the page picture where <paramref name="normalisedToFrame"/> puts it, shrunk first so fine detail averages as a lens would.</summary>
    public void DrawPage(Mat page, Homography normalisedToFrame)
    {
        var corners = normalisedToFrame.PageCorners();
        var longest = 0f;
        for (var i = 0; i < 4; i++)
        {
            longest = MathF.Max(longest, Vector2.Distance(corners[i], corners[(i + 1) % 4]));
        }

        var shrink = Math.Min(1.0, 2.0 * longest / Math.Max(page.Width, page.Height));
        using var source = new Mat();
        if (shrink < 1)
        {
            Cv2.Resize(page, source, new Size(Math.Max(8, (int)Math.Round(page.Width * shrink)), Math.Max(8, (int)Math.Round(page.Height * shrink))), 0, 0, InterpolationFlags.Area);
        }
        else
        {
            page.CopyTo(source);
        }

        using var colour = new Mat();
        if (source.Channels() == 1)
        {
            Cv2.CvtColor(source, colour, ColorConversionCodes.GRAY2BGR);
        }
        else
        {
            source.CopyTo(colour);
        }

        var sourceToNormalised = Homography.ScaleAndShift(colour.Width, colour.Height, -0.5, -0.5).Inverse();
        using var warp = sourceToNormalised.Then(normalisedToFrame).ToMat();
        Cv2.WarpPerspective(colour, Frame, warp, Frame.Size(), InterpolationFlags.Linear, BorderTypes.Transparent);
    }

    public void Occlude(Rect area, Scalar colour) => Cv2.Rectangle(Frame, area, colour, -1);

    public void Camera(CameraEffects effects) =>
        Camera(effects.BlurSigma, effects.NoiseSigma, effects.Gain, effects.Offset, effects.Gradient, effects.GradientAngleDegrees, effects.NoiseSeed);

    /// <summary>What the camera does to the light: blur, a gain that ramps across the frame, an offset and grain.</summary>
    /// <param name="gradient">How much the gain changes from the frame's centre to its corners along <paramref name="gradientAngleDegrees"/> (0 = even light).</param>
    public void Camera(double blurSigma, double noiseSigma, double gain, double offset, double gradient, double gradientAngleDegrees, ulong noiseSeed)
    {
        if (blurSigma > 0.05)
        {
            Cv2.GaussianBlur(Frame, Frame, new Size(0, 0), blurSigma);
        }

        using var light = new Mat();
        Frame.ConvertTo(light, MatType.CV_32FC3);
        if (Math.Abs(gradient) > 1e-6)
        {
            var angle = gradientAngleDegrees * Math.PI / 180;
            using var corners = new Mat(2, 2, MatType.CV_32FC1);
            for (var row = 0; row < 2; row++)
            {
                for (var column = 0; column < 2; column++)
                {
                    var along = (((2 * column) - 1) * Math.Cos(angle)) + (((2 * row) - 1) * Math.Sin(angle));
                    corners.Set(row, column, (float)(gain * (1 + (gradient * along / Math.Sqrt(2)))));
                }
            }

            using var ramp = new Mat();
            Cv2.Resize(corners, ramp, Frame.Size(), 0, 0, InterpolationFlags.Linear);
            using var ramp3 = new Mat();
            Cv2.Merge([ramp, ramp, ramp], ramp3);
            Cv2.Multiply(light, ramp3, light);
        }
        else
        {
            Cv2.Multiply(light, Scalar.All(gain), light);
        }

        Cv2.Add(light, Scalar.All(offset), light);
        if (noiseSigma > 0)
        {
            using var grain = new Mat(Frame.Size(), MatType.CV_32FC3);
            new RNG(noiseSeed).Fill(grain, DistributionType.Normal, Scalar.All(0), Scalar.All(noiseSigma));
            Cv2.Add(light, grain, light);
        }

        light.ConvertTo(Frame, MatType.CV_8UC3);
    }

    public void Dispose() => Frame.Dispose();
}
