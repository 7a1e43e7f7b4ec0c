/*
 * Follows a share through DesktopShareSheet: Open returns a payload, AddImage collects a picture,
 * and Close writes it as a PNG and hands the path to xdg-open. The completed callback then tells
 * whether the handover worked. A recording launcher stands in for the desktop and a clock that
 * stands still makes file names repeatable.
 */
using Tavrina.Desktop.Services;
using Tavrina.Desktop.Tests.Window;
using Tavrina.Platform;

namespace Tavrina.Desktop.Tests.Services;

public sealed class DesktopShareSheetTests : IDisposable
{
    private readonly TempFolder cache = new();
    private readonly Log log = new();
    private readonly RecordingLauncher launcher = new();

    public void Dispose() => cache.Dispose();

    /// <summary>
    /// The folder is only named here and not created, so a test can tell whether a share made it.
    /// </summary>
    private string ShareFolder => cache.File("share");

    private DesktopShareSheet CreateSheet(IProcessLauncher? launcher = null) =>
        new(() => ShareFolder, log, launcher ?? this.launcher, new SteadyClock(new DateTime(2025, 3, 1, 10, 20, 30)));

    /// <summary>
    /// One flat colour lets a test compare every decoded pixel with a single value.
    /// </summary>
    private static Texture2D Picture(Rgba colour)
    {
        var picture = new Texture2D(4, 3);
        picture.Fill(colour);
        return picture;
    }

    [Fact]
    public void A_closed_share_writes_its_picture_as_png_and_hands_that_one_file_to_the_desktop()
    {
        // Starting from null keeps a callback that was not called apart from one that reported
        // false.
        bool? completed = null;
        var payload = CreateSheet().Open(completed: handed => completed = handed);
        payload.AddImage(Picture(new Rgba(10, 200, 30)));

        // Adding a picture must not start anything yet; the handover belongs to Close.
        Assert.Empty(launcher.Started);
        payload.Close();

        var started = Assert.Single(launcher.Started);
        Assert.Equal("xdg-open", started.FileName);
        Assert.False(started.UseShellExecute);
        var path = Assert.Single(started.ArgumentList);
        Assert.Equal(ShareFolder, Path.GetDirectoryName(path));
        var shared = ImageDecoder.Decode(File.ReadAllBytes(path))!;
        Assert.All(shared.GetPixels().ToArray(), p => Assert.Equal(new Rgba(10, 200, 30), p));
        Assert.True(completed);
        Assert.Contains(log.Lines, l => l.Message == $"share: handed {path} to the desktop");
    }

    [Fact]
    public void Shares_in_the_same_second_get_files_of_their_own_and_only_the_latest_pictures_stay()
    {
        var sheet = CreateSheet();
        // Three shares beyond the limit, so three files have to be cleared away by the end.
        for (var i = 0; i < DesktopShareSheet.KeptPictures + 3; i++)
        {
            var payload = sheet.Open();
            payload.AddImage(Picture(new Rgba((byte)i, 0, 0)));
            payload.Close();
        }

        var paths = launcher.Started.Select(s => s.ArgumentList[0]).ToList();
        // The clock does not move between shares, so the time alone cannot make the names differ.
        Assert.Equal(paths.Count, paths.Distinct().Count());
        Assert.Equal(DesktopShareSheet.KeptPictures, Directory.GetFiles(ShareFolder).Length);
        // The newest file must survive the clearing, since the desktop has just been given its
        // path.
        Assert.True(File.Exists(paths[^1]));
    }

    [Fact]
    public void Texts_and_the_subject_stay_behind_and_a_share_with_no_picture_opens_nothing()
    {
        bool? completed = null;
        var payload = CreateSheet().Open("Tavrina", handed => completed = handed);
        payload.AddText("Google Play: …");
        payload.Close();
        // A second Close must neither throw nor start anything.
        payload.Close();

        Assert.Empty(launcher.Started);
        Assert.False(completed);
        // With no picture to write, not even the share folder may appear.
        Assert.False(Directory.Exists(ShareFolder));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Message == "share: there was nothing to share");
    }

    [Fact]
    public void A_picture_that_cannot_be_read_is_refused_when_it_is_added()
    {
        var payload = CreateSheet().Open();

        // The refusal comes from AddImage, before Close. Assert.Throws accepts no derived types,
        // so for null too it must be ArgumentException itself and not ArgumentNullException.
        Assert.Throws<ArgumentException>(() => payload.AddImage(new RenderTexture(4, 4)));
        Assert.Throws<ArgumentException>(() => payload.AddImage(null));
    }

    [Fact]
    public void When_the_desktop_handler_cannot_be_started_the_share_is_reported_as_not_handed_over()
    {
        bool? completed = null;
        var payload = CreateSheet(new RecordingLauncher(succeeds: false)).Open(completed: handed => completed = handed);
        payload.AddImage(Picture(Rgba.White));
        payload.Close();

        // The picture was added, but a failed launch alone makes the result false; it is logged as
        // an error, whereas an empty share is a warning.
        Assert.False(completed);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message.StartsWith("share: xdg-open could not be started", StringComparison.Ordinal));
    }

    /// <summary>
    /// Gives the same time at every call, which puts all shares of a test in the same second.
    /// </summary>
    private sealed class SteadyClock(DateTime now) : IClock
    {
        public DateTime Now => now;
    }
}
