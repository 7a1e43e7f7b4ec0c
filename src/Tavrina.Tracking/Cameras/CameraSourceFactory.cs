using System.Globalization;
using Tavrina.Platform;

namespace Tavrina.Tracking.Cameras;

/// <summary>Makes the camera source a setting names. The source comes back not yet started.</summary>
public static class CameraSourceFactory
{
    public const string NoWebcamMessage = "No webcam found; using the virtual camera.";

    public const string ValidForms =
        "auto (webcam 0 when there is one, otherwise the virtual camera), webcam, webcam:N (N = 0, 1, ...), virtual, image:PATH, video:PATH";

    /// <param name="setting">One of <see cref="ValidForms"/>; the kind is not case-sensitive, the path is taken as written.</param>
    /// <param name="log">Where to say that "auto" fell back to the virtual camera.</param>
    /// <param name="makeDesk">The desk for the virtual camera; an empty desk when null. Only called when the virtual camera is chosen.</param>
    /// <exception cref="ArgumentException">The setting is none of the valid forms.</exception>
    public static ICameraSource Open(string setting, Log? log = null, Func<VirtualDesk>? makeDesk = null) =>
        Open(setting, log, makeDesk, WebcamSource.Probe);

    internal static ICameraSource Open(string setting, Log? log, Func<VirtualDesk>? makeDesk, Func<int, bool> webcamPresent) =>
        Choose(setting, log, makeDesk, webcamPresent)();

    /// <summary>Checks a setting without making its source, so no webcam is asked whether it is there.</summary>
    /// <exception cref="ArgumentException">The setting is none of the valid forms.</exception>
    public static void Validate(string setting) => Choose(setting, null, null, _ => false);

    /// <summary>
    /// Why the source a valid setting names cannot work, when that is known before it is opened: a picture or
    /// video file that does not exist. Null otherwise; a webcam is only known once it is asked.
    /// </summary>
    public static string? KnownProblem(string setting)
    {
        var text = setting?.Trim() ?? string.Empty;
        var colon = text.IndexOf(':', StringComparison.Ordinal);
        if (colon < 0)
        {
            return null;
        }
        var kind = text[..colon].ToLowerInvariant();
        var path = text[(colon + 1)..];
        return kind is "image" or "video" && !string.IsNullOrWhiteSpace(path) && !File.Exists(path)
            ? $"The camera setting names the {(kind == "image" ? "picture" : "video")} file '{path}', which does not exist."
            : null;
    }

    /// <summary>How to make the source a setting names; the webcam probe of "auto" waits until the source is made.</summary>
    private static Func<ICameraSource> Choose(string setting, Log? log, Func<VirtualDesk>? makeDesk, Func<int, bool> webcamPresent)
    {
        var text = setting?.Trim() ?? string.Empty;
        var colon = text.IndexOf(':', StringComparison.Ordinal);
        var kind = (colon < 0 ? text : text[..colon]).ToLowerInvariant();
        var argument = colon < 0 ? null : text[(colon + 1)..];

        switch (kind)
        {
            case "auto" when argument is null:
                return () =>
                {
                    if (webcamPresent(0))
                    {
                        return new WebcamSource(0);
                    }
                    log?.Info(NoWebcamMessage);
                    return Virtual(makeDesk);
                };
            case "virtual" when argument is null:
                return () => Virtual(makeDesk);
            case "webcam" when argument is null:
                return () => new WebcamSource(0);
            case "webcam" when int.TryParse(argument, NumberStyles.None, CultureInfo.InvariantCulture, out var index):
                return () => new WebcamSource(index);
            case "image" when !string.IsNullOrWhiteSpace(argument):
                return () => new ImageFileSource(argument);
            case "video" when !string.IsNullOrWhiteSpace(argument):
                return () => new VideoFileSource(argument);
            default:
                throw new ArgumentException($"'{setting}' is not a camera setting. Valid camera settings are: {ValidForms}.", nameof(setting));
        }
    }

    private static VirtualCamera Virtual(Func<VirtualDesk>? makeDesk) => new(makeDesk?.Invoke() ?? new VirtualDesk());
}
