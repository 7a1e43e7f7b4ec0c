/*
 * Checks that a still picture can serve as a camera source: it must start, report its size and
 * give the same image on repeated reads, or else fail with a code and a message. Each test makes
 * its own temporary folder, writes page.png there or leaves it out, and drives the source through
 * Start, TryRead and Dispose. Usings unwind in reverse, so a source declared with one is closed
 * before its folder is deleted.
 */
using OpenCvSharp;
using Tavrina.Tracking.Cameras;

namespace Tavrina.Tracking.Tests.Cameras;

public sealed class ImageFileSourceTests
{
    [Fact]
    public void A_picture_file_gives_the_same_picture_on_every_read()
    {
        using var folder = new TemporaryFolder();
        var path = folder.File("page.png");
        using var picture = TestPictures.Random(64, 48, seed: 3);
        Cv2.ImWrite(path, picture);
        using var source = new ImageFileSource(path);
        using var frame = new Mat();

        Assert.Equal(CameraResult.Ok, source.Start());
        Assert.Equal((64, 48), (source.Width, source.Height));
        for (var i = 1; i <= 2; i++)
        {
            Assert.True(source.TryRead(frame));
            // PNG is lossless, so the largest difference in any channel must be exactly 0.
            Assert.Equal(0, Cv2.Norm(picture, frame, NormTypes.INF));
            Assert.Equal(i, source.FrameNumber);
        }
        Assert.Null(source.LastError);
    }

    [Theory]
    [InlineData(null, CameraResult.FileNotFound)]
    [InlineData("this is not a picture", CameraResult.UnreadableFile)]
    [InlineData("", CameraResult.UnreadableFile)]
    public void A_missing_or_broken_file_fails_at_start_with_a_code_and_a_reason(string? content, int expectedCode)
    {
        using var folder = new TemporaryFolder();
        var path = folder.File("page.png");
        // Null leaves the file out, which must give FileNotFound; an empty string still creates a
        // file, so that case must give UnreadableFile.
        if (content is not null)
        {
            File.WriteAllText(path, content);
        }
        using var source = new ImageFileSource(path);

        Assert.Equal(expectedCode, source.Start());
        Assert.False(source.IsRunning);
        Assert.Contains(path, source.LastError);
        using var frame = new Mat();
        Assert.False(source.TryRead(frame));
        Assert.Equal(0, source.FrameNumber);
    }

    [Fact]
    public void After_dispose_it_does_not_start_again()
    {
        using var folder = new TemporaryFolder();
        var path = folder.File("page.png");
        using (var picture = TestPictures.Random(8, 8, seed: 1))
        {
            Cv2.ImWrite(path, picture);
        }
        var source = new ImageFileSource(path);
        Assert.Equal(CameraResult.Ok, source.Start());
        source.Dispose();

        Assert.False(source.IsRunning);
        Assert.Equal(CameraResult.Disposed, source.Start());
    }
}
