namespace Tavrina.Platform;

public enum ScreenOrientation
{
    Portrait,

    /// <summary>Landscape, turned a quarter turn counter-clockwise from portrait.</summary>
    LandscapeLeft,
}
