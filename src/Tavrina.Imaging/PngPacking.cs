namespace Tavrina.Imaging;

/// <summary>How a PNG file's rows are prepared and compressed: quickly, or as small as they go.</summary>
public enum PngPacking
{
    /// <summary>
    /// Rows stored as they are, compressed at the usual level: for a picture written once, such as a photo of
    /// the screen or a texture going into a content bundle.
    /// </summary>
    Fast,

    /// <summary>
    /// Each row stored as its differences from the pixel on its left or from the row above, whichever is
    /// smaller, compressed as hard as it goes: for a flat-coloured drawing that is served again and again.
    /// </summary>
    Smallest,
}
