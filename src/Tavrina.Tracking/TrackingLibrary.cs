namespace Tavrina.Tracking;

/// <summary>Facts about the tracking library that callers outside it may want to show.</summary>
public static class TrackingLibrary
{
    /// <summary>The version of the native image library the trackers run on.</summary>
    public static string NativeVersion => OpenCvSharp.Cv2.GetVersionString() ?? "unknown";
}
