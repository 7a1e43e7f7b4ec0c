using Tavrina.Platform;

namespace Tavrina.Tracking.Scene;

/// <summary>
/// A colouring page in the scene, for the colouring tracker: its name in the tracker data, the data file,
/// and the printed width and height in the target's own units. The tracker places it at the page's pose
/// and shows it, with its direct children, while the page is in view.
/// </summary>
public sealed class ColoringPageTarget : Component
{
    public string TrackableName { get; set; } = "";

    public string TrackerDataFileName { get; set; } = "";

    public StorageKind StorageType { get; set; } = StorageKind.Package;

    public float Width { get; set; } = 0.21f;

    public float Height { get; set; } = 0.297f;

    /// <summary>Whether the page was in view in the tracker's last frame.</summary>
    public bool IsFound { get; internal set; }
}
