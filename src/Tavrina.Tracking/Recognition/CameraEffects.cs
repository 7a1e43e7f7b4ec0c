namespace Tavrina.Tracking.Recognition;

/// <summary>What a synthetic camera does to a frame; see <see cref="SyntheticView.Camera"/>.</summary>
internal readonly record struct CameraEffects(double BlurSigma, double NoiseSigma, double Gain, double Offset, double Gradient, double GradientAngleDegrees, ulong NoiseSeed)
{
    public static CameraEffects None => new(0, 0, 1, 0, 0, 0, 0);

    public override string ToString() =>
        $"blur {BlurSigma:F1}, grain {NoiseSigma:F1}, gain {Gain:F2}, offset {Offset:F0}, light ramp {Gradient:F2}";
}
