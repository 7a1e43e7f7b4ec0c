namespace Tavrina.App.Shell;

/// <summary>The story camera's zoom, as the two-finger pinch drives it.</summary>
public interface IZoomableCamera
{
    /// <summary>The highest zoom level the camera offers.</summary>
    float GetMaxZoomValue();

    /// <summary>Zooms to a whole-numbered level between 0 and the maximum.</summary>
    void SetZoomValue(float level);
}
