using System.Collections;
using System.Globalization;
using Tavrina.Platform;

namespace Tavrina.App.Social;

/// <summary>
/// The camera button: takes a picture of the whole screen as drawn, shows it in the preview panel and keeps it in
/// the gallery, in an album named after the app.
/// </summary>
public sealed class ScreenShotTaker : Component
{
    /// <summary>The product name, the number placeholder left for the gallery, and the local date and time.</summary>
    public const string FileNameFormat = "{0}_Capture{1}_{2}.png";

    public const string AlbumSuffix = " Captures";

    public const string TimeFormat = "yyyy-MM-dd_HH-mm-ss";

    public const string PermissionLogPrefix = "Permission result: ";

    /// <summary>The preview panel; a capture shows it, and nothing here hides it again.</summary>
    public SceneObject? Panel;

    /// <summary>The picture in the preview panel that shows the newest capture.</summary>
    public RawImage? Image1;

    public void CaptureScreenshot() => StartRoutine(TakeScreenshotAndSave());

    public IEnumerator TakeScreenshotAndSave()
    {
        // The screen as drawn at the end of this frame, once everything is on it: the preview shows only afterwards,
        // so it is never in its own picture.
        var capture = Engine.CaptureScreen();
        yield return capture;
        if (capture.Picture is not { } picture)
        {
            Engine.Log.Error("The screen could not be captured: " + capture.Error);
            yield break;
        }

        Panel?.SetActive(true);
        if (Image1 is not null)
        {
            Image1.Texture = picture;
        }

        var product = Engine.App.ProductName;
        var fileName = string.Format(
            CultureInfo.InvariantCulture,
            FileNameFormat,
            product,
            Platform.Services.IGallery.NumberPlaceholder,
            Engine.Clock.Now.ToString(TimeFormat, CultureInfo.InvariantCulture));
        var permission = Engine.Gallery.SaveImage(picture, product + AlbumSuffix, fileName);
        Engine.Log.Info(PermissionLogPrefix + permission);
    }
}
