using Tavrina.Platform;

namespace Tavrina.App.Ar;

/// <summary>
/// The story scene's tracking loop. It runs only while the class-wide gate <see cref="enabled"/>
/// is open; the page recognition itself comes with the story tracker.
/// </summary>
public sealed class ImageTrackerSample : ARBehaviour
{
    /// <summary>The story tracker gate: closed when the process starts, opened by the story scene, never closed.</summary>
    public static bool enabled;

    static ImageTrackerSample()
    {
        ProcessState.Register(() => enabled = false);
    }

    protected override void OnWake()
    {
        Init();
        if (Engine.FindObjectOfType<CameraBackground>() is null)
        {
            Engine.Log.Error("The camera background component can't be found in the scene.");
        }
    }
}
