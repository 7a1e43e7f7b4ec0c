namespace Tavrina.Tracking.Recognition;

/// <summary>
/// A low-pass filter whose cut-off rises with speed: slow changes (tremble) are smoothed strongly,
/// fast ones pass almost untouched, so a moving page does not lag.
/// </summary>
internal sealed class OneEuroFilter(double minCutoff, double speedCoefficient, double derivativeCutoff = 1.0)
{
    private double value;
    private double speed;
    private bool started;

    public double Filter(double sample, double seconds)
    {
        if (!started)
        {
            started = true;
            value = sample;
            speed = 0;
            return value;
        }

        var rawSpeed = (sample - value) / seconds;
        speed += Smoothing(derivativeCutoff, seconds) * (rawSpeed - speed);
        var cutoff = minCutoff + (speedCoefficient * Math.Abs(speed));
        value += Smoothing(cutoff, seconds) * (sample - value);
        return value;
    }

    private static double Smoothing(double cutoff, double seconds)
    {
        var timeConstant = 1 / (2 * Math.PI * cutoff);
        return 1 / (1 + (timeConstant / seconds));
    }
}
