using System.Numerics;
using Tavrina.Platform;

namespace Tavrina.Tracking.Scene;

/// <summary>
/// A printed page in the scene: the object the story tracker places at the page's pose. It names the
/// page as the tracker data does, the data file and where that file lives. When it starts it drops its
/// own preview picture (the page shown while the scene is built), so only the content under it is drawn.
/// </summary>
public class TrackableBehaviour : Component
{
    public string TrackableName { get; set; } = "";

    public string TrackerDataFileName { get; set; } = "";

    public StorageKind StorageType { get; set; } = StorageKind.Package;

    /// <summary>The printed page's width in scene units, for rebuilding its tracker data from its picture.</summary>
    public float Width { get; set; } = 0.21f;

    public float Height { get; set; } = 0.297f;

    protected override void OnStart()
    {
        if (GetComponent<MeshRenderer>() is { } preview)
        {
            Engine.Destroy(preview);
        }
        if (GetComponent<SpriteRenderer>() is { } picture)
        {
            Engine.Destroy(picture);
        }
    }

    /// <summary>The page was recognised in this frame at <paramref name="pose"/> (column vectors, translation in the fourth column).</summary>
    public virtual void OnTrackSuccess(string id, string name, Matrix4x4 pose)
    {
    }

    /// <summary>No page at all was recognised in this frame.</summary>
    public virtual void OnTrackFail()
    {
    }
}
