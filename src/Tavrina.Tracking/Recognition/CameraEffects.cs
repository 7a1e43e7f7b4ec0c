namespace Tavrina.Tracking.Recognition;

/// <summary>
/// What a synthetic camera does to a frame: a Gaussian blur, grain (its standard deviation in grey levels), a gain
/// that ramps by <paramref name="Gradient"/> from the centre to the corners along <paramref name="GradientAngleDegrees"/>, and an offset.
/// </summary>
public readonly record struct CameraEffects(double BlurSigma, double NoiseSigma, double Gain, double Offset, double Gradient, double GradientAngleDegrees, ulong NoiseSeed)
{
    public static CameraEffects None => new(0, 0, 1, 0, 0, 0, 0);

    public override string ToString() =>
        $"blur {BlurSigma:F1}, grain {NoiseSigma:F1}, gain {Gain:F2}, offset {Offset:F0}, light ramp {Gradient:F2}";
}
