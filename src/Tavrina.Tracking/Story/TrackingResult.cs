/*
 * Holds one frame's recognised pages by keeping the very list it is given, not a copy, so later
 * changes to that list show through here too.
 */
namespace Tavrina.Tracking.Story;

/// <summary>The pages recognised in one camera frame, best first.</summary>
public sealed class TrackingResult
{
    public static readonly TrackingResult Empty = new([]);

    private readonly IReadOnlyList<Trackable> trackables;

    public TrackingResult(IReadOnlyList<Trackable> trackables)
    {
        this.trackables = trackables;
    }

    public int GetCount() => trackables.Count;

    public Trackable GetTrackable(int index) => trackables[index];

    public IReadOnlyList<Trackable> Trackables => trackables;
}
