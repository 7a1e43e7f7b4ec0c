using Tavrina.App.Shell;
using Tavrina.Tracking.Story;

namespace Tavrina.App.Ar;

/// <summary>The story tracker's camera zoom, as the pinch reaches it.</summary>
public sealed class StoryCameraZoom : IZoomableCamera
{
    public float GetMaxZoomValue() => StoryTracker.GetInstance().GetMaxZoomValue();

    public void SetZoomValue(float level) => StoryTracker.GetInstance().SetZoomValue((int)level);
}
