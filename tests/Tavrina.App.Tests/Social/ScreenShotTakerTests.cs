/*
 * Takes pictures through the camera button or the component, then checks the preview, the gallery
 * and the log. A capture finishes in a later frame, so frames must run before its results are
 * asserted. Most tests use a recording gallery that keeps what it was handed; one writes real
 * files to a temporary folder, and the last replaces the screen capture to see what is on screen
 * at the moment it is read.
 */
using Tavrina.App.Social;
using Tavrina.Platform;
using Tavrina.Platform.Services;

namespace Tavrina.App.Tests.Social;

/// <summary>The camera button: a picture of the screen as drawn, shown in the preview and kept in the gallery under the app's album.</summary>
public sealed class ScreenShotTakerTests
{
    /// <summary>
    /// The {0} is expected literally, because the taker hands over the pattern and the number is
    /// filled in on the gallery's side.
    /// </summary>
    private const string FileName = "Tavrina_Capture{0}_2025-03-01_10-20-30.png";

    [Fact]
    public void A_picture_of_the_whole_screen_shows_in_the_preview_a_frame_later_and_goes_to_the_app_s_album()
    {
        var app = new SelfiesApp(width: 640, height: 400);
        var gallery = (RecordingGallery)app.Gallery;

        app.Click(app.Find($"Canvas/{Scenes.SelfiesScene.CameraButtonName}/Round"));
        // Until a frame has run, the press has neither shown the preview nor saved anything.
        Assert.False(app.Preview.ActiveSelf);
        Assert.Empty(gallery.Saved);
        app.Frame();

        Assert.True(app.Preview.ActiveSelf);
        var picture = Assert.IsType<Texture2D>(app.PreviewImage.Texture);
        Assert.Equal((640, 400), (picture.Width, picture.Height));
        // Pixel indices start at 0, so (639, 399) is the far corner of a 640 by 400 picture, and a
        // capture cut short would miss it.
        Assert.Equal(FakeScreenCapture.PixelAt(639, 399), picture.GetPixel(639, 399));
        var saved = Assert.Single(gallery.Saved);
        Assert.Same(picture, saved.Image);
        Assert.Equal(("Tavrina Captures", FileName), (saved.Album, saved.FileName));
        Assert.Equal(1, app.Log.Lines.Count(l => l.Message == "Permission result: Granted"));
    }

    [Fact]
    public void The_album_and_file_name_follow_the_product_name()
    {
        var app = new SelfiesApp();
        app.Engine.App.ProductName = "Tavrina Kids";

        app.TakePicture();

        var saved = Assert.Single(((RecordingGallery)app.Gallery).Saved);
        Assert.Equal(("Tavrina Kids Captures", "Tavrina Kids_Capture{0}_2025-03-01_10-20-30.png"), (saved.Album, saved.FileName));
    }

    /// <summary>
    /// Even Denied leaves the picture in the preview, so the display does not depend on the
    /// gallery's answer.
    /// </summary>
    [Theory]
    [InlineData(GalleryPermission.Denied, "Permission result: Denied")]
    [InlineData(GalleryPermission.Granted, "Permission result: Granted")]
    [InlineData(GalleryPermission.ShouldAsk, "Permission result: ShouldAsk")]
    public void Whatever_the_gallery_answers_is_only_logged_and_the_preview_still_shows_the_picture(GalleryPermission answer, string line)
    {
        var app = new SelfiesApp(gallery: new RecordingGallery { Answer = answer });

        app.TakePicture();

        Assert.Equal(1, app.Log.Lines.Count(l => l.Message == line));
        Assert.True(app.Preview.ActiveSelf);
        Assert.NotNull(app.PreviewImage.Texture);
    }

    [Fact]
    public void Two_presses_in_one_second_keep_the_placeholder_and_the_gallery_keeps_both_pictures_under_their_own_numbers()
    {
        using var pictures = new TempPictures();
        // The gallery writes to a log of its own, so the permission lines counted in the app's log
        // come from elsewhere than the gallery.
        var log = new Log();
        var app = new SelfiesApp(gallery: new PicturesGallery(() => pictures.Path, log));

        // The second press comes while the first capture still waits for its frame.
        app.Taker.CaptureScreenshot();
        app.Frame();
        app.Taker.CaptureScreenshot();
        app.Frame(2);

        // Both names carry the same time, so the number alone keeps the second file from taking
        // the first one's name. Sorting is needed because GetFiles promises no order.
        Assert.Equal(
            ["Tavrina_Capture1_2025-03-01_10-20-30.png", "Tavrina_Capture2_2025-03-01_10-20-30.png"],
            Directory.GetFiles(System.IO.Path.Combine(pictures.Path, "Tavrina Captures")).Select(System.IO.Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.Equal(2, app.Log.Lines.Count(l => l.Message == "Permission result: Granted"));
    }

    [Fact]
    public void A_picture_taken_while_the_preview_shows_holds_the_preview_with_the_previous_picture_and_then_replaces_it()
    {
        var seen = new List<(bool PreviewShown, ITexture? InPreview)>();
        // Declared before the capture because the lambda reads it. It is assigned by the time a
        // picture is taken, which is when the lambda runs.
        SelfiesApp? app = null;
        var screen = new FakeScreenCapture(size =>
        {
            // What the screen shows when it is read: whether the preview is up, and with which picture.
            seen.Add((app!.Preview.ActiveSelf, app.PreviewImage.Texture));
            // A new texture per call lets the checks below tell the two pictures apart by
            // reference.
            return new Texture2D(size.Width, size.Height);
        });
        app = new SelfiesApp(screen: screen);

        app.TakePicture();
        var first = app.PreviewImage.Texture;
        app.TakePicture();

        // The second read finds the preview still up with the first picture, so it is neither
        // hidden nor cleared for the capture.
        Assert.Equal([(false, null), (true, first)], seen);
        Assert.NotNull(first);
        Assert.NotSame(first, app.PreviewImage.Texture);
        Assert.Same(screen.Requests[1].Picture, app.PreviewImage.Texture);
    }

    /// <summary>
    /// Holds a uniquely named folder for one test. Disposal deletes it with the album folder
    /// inside, even when an assertion fails.
    /// </summary>
    private sealed class TempPictures : IDisposable
    {
        public string Path { get; } = Directory.CreateTempSubdirectory("tavrina-pictures-").FullName;

        public void Dispose() => Directory.Delete(Path, recursive: true);
    }
}
