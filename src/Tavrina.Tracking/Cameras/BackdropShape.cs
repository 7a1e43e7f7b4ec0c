namespace Tavrina.Tracking.Cameras;

/// <summary>
/// How a backdrop shows camera frames: the part of the frame it shows (frame pixels, origin top-left), the size it
/// shows it at, and whether the picture keeps a mip chain.
/// </summary>
public readonly record struct BackdropShape(OpenCvSharp.Rect Crop, int Width, int Height, bool MipChain);
