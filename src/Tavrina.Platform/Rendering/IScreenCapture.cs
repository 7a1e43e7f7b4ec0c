namespace Tavrina.Platform;

/// <summary>Reads back what the window has drawn, for a picture of the screen.</summary>
public interface IScreenCapture
{
    /// <summary>
    /// Asks for <paramref name="screen"/> as drawn at the end of the current frame. The request is done after
    /// the frame has been drawn, so whatever changes once the routine resumes is not in the picture.
    /// </summary>
    ScreenCaptureRequest Request(Screen screen);
}
