namespace Tavrina.Tracking.Cameras;

/// <summary>
/// The result codes of <see cref="ICameraSource.Start"/> and <see cref="ICameraSource.Stop"/>:
/// zero means done, a negative number says why it failed. The codes are only logged, so each one also has a text.
/// </summary>
public static class CameraResult
{
    /// <summary>Started (or was already running), or stopped (or was not running).</summary>
    public const int Ok = 0;

    /// <summary>There is no camera at that index, or it could not be opened (busy, no permission).</summary>
    public const int NoDevice = -1;

    /// <summary>The picture or video file does not exist.</summary>
    public const int FileNotFound = -2;

    /// <summary>The file exists but holds no picture or video that can be decoded.</summary>
    public const int UnreadableFile = -3;

    /// <summary>The source was disposed; it cannot start again.</summary>
    public const int Disposed = -4;

    /// <summary>A short text for a code, for the log.</summary>
    public static string Describe(int code) => code switch
    {
        Ok => "ok",
        NoDevice => "no camera at that index, or it could not be opened",
        FileNotFound => "the file does not exist",
        UnreadableFile => "the file cannot be decoded",
        Disposed => "the camera source was disposed",
        _ => $"unknown camera result {code}",
    };
}
