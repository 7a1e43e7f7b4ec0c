namespace Tavrina.Tracking.Recognition;

/// <summary>
/// Figures of an evaluation. Corner errors are the largest distance of a found corner from the true one,
/// as a share of the page's diagonal in the frame, over the views in which the page was found.
/// <see cref="Misses"/> describes each view in which the page was not found, <see cref="Confusions"/> each in which
/// another page was reported, and <see cref="WorstView"/> the one with the largest corner error.
/// </summary>
public sealed record EvaluationReport(
    int Views,
    int Recognised,
    double MedianCornerError,
    double WorstCornerError,
    int WrongPages,
    int EmptyFrames,
    int FalseRecognitions,
    IReadOnlyList<string> Misses,
    IReadOnlyList<string> Confusions,
    string? WorstView)
{
    public double RecognitionRate => Views == 0 ? 0 : Recognised / (double)Views;

    public override string ToString() =>
        $"{Recognised}/{Views} views recognised ({RecognitionRate:P1}), corner error median {MedianCornerError:P2} worst {WorstCornerError:P2} of the diagonal, "
        + $"{WrongPages} views taken for another page, {FalseRecognitions} recognitions in {EmptyFrames} frames without a page";
}
