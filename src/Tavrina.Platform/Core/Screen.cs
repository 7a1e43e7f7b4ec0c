namespace Tavrina.Platform;

/// <summary>The screen's size in pixels and its orientation lock.</summary>
public sealed class Screen
{
    public Screen(int width, int height)
    {
        Width = width;
        Height = height;
        Orientation = width >= height ? ScreenOrientation.LandscapeLeft : ScreenOrientation.Portrait;
    }

    public int Width { get; private set; }

    public int Height { get; private set; }

    public ScreenOrientation Orientation { get; private set; }

    /// <summary>Raised when the orientation lock changes; the window turns itself to match.</summary>
    public event Action<ScreenOrientation>? OrientationChanged;

    /// <summary>Locks the orientation; the long side of the screen follows it.</summary>
    public void SetOrientation(ScreenOrientation orientation)
    {
        Orientation = orientation;
        var isPortrait = Height > Width;
        if ((orientation == ScreenOrientation.Portrait) != isPortrait && Width != Height)
        {
            (Width, Height) = (Height, Width);
        }
        OrientationChanged?.Invoke(orientation);
    }

    /// <summary>The window reports its real size here when it changes.</summary>
    public void SetSize(int width, int height)
    {
        Width = width;
        Height = height;
    }
}
