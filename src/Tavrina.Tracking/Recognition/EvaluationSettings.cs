namespace Tavrina.Tracking.Recognition;

/// <summary>What synthetic views an evaluation makes. The same settings give the same views and the same figures.</summary>
public sealed record EvaluationSettings
{
    public int Seed { get; init; } = 1;

    public int ViewsPerPage { get; init; } = 20;

    /// <summary>Frames without any loaded page: half busy backgrounds alone, half with a picture that is not loaded.</summary>
    public int EmptyFrames { get; init; } = 200;

    public double MaxTiltDegrees { get; init; } = 50;

    /// <summary>Smallest page size, as a share of the largest that fits the frame.</summary>
    public double MinScale { get; init; } = 0.3;

    public double MaxScale { get; init; } = 1.0;

    /// <summary>Share of the views in which a rectangle hides part of the page (up to a quarter of it).</summary>
    public double OccludedShare { get; init; } = 0.3;

    public int FrameWidth { get; init; } = 640;

    public int FrameHeight { get; init; } = 480;
}
