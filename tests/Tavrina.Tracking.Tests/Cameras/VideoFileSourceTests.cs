/*
 * Checks playback of a video file: frame order, looping, the end of the clip, pacing by a clock
 * and failed starts. The constructor writes a four-frame clip, and xUnit builds a new instance for
 * each test, so the tests share no folder or clip. ReadLevels turns frames back into the grey
 * levels written, which lets the tests compare plain lists of numbers. The clock is a lambda over
 * a local variable, so time moves just when the test adds to it.
 */
using OpenCvSharp;
using Tavrina.Tracking.Cameras;

namespace Tavrina.Tracking.Tests.Cameras;

public sealed class VideoFileSourceTests : IDisposable
{
    private const double FramesPerSecond = 10;

    // One grey level per frame, far enough apart to survive the video compression.
    private static readonly int[] FrameLevels = [20, 80, 140, 200];

    private readonly TemporaryFolder folder = new();
    private readonly string path;

    public VideoFileSourceTests()
    {
        path = folder.File("clip.avi");
        // Disposing the writer at the end of the constructor finishes the file, so it is complete
        // before a test opens it.
        using var writer = new VideoWriter(path, FourCC.MJPG, FramesPerSecond, new Size(32, 24));
        foreach (var level in FrameLevels)
        {
            using var frame = TestPictures.Solid(32, 24, Scalar.All(level));
            writer.Write(frame);
        }
    }

    public void Dispose() => folder.Dispose();

    [Fact]
    public void Without_a_clock_each_read_gives_the_next_frame_and_a_looping_video_starts_again()
    {
        using var source = new VideoFileSource(path);
        Assert.Equal(CameraResult.Ok, source.Start());
        Assert.Equal((32, 24, FramesPerSecond), (source.Width, source.Height, source.FramesPerSecond));

        Assert.Equal([20, 80, 140, 200, 20, 80], ReadLevels(source, 6));
    }

    [Fact]
    public void A_video_that_does_not_loop_stops_after_its_last_frame()
    {
        using var source = new VideoFileSource(path, loop: false);
        source.Start();

        Assert.Equal([20, 80, 140, 200], ReadLevels(source, 4));
        using var frame = new Mat();
        Assert.False(source.TryRead(frame));
        Assert.True(source.Ended);
        Assert.Equal(4, source.FrameNumber);
    }

    [Fact]
    public void With_a_clock_frames_follow_the_files_rate_and_a_slow_reader_skips_frames()
    {
        var now = TimeSpan.FromSeconds(100);
        using var source = new VideoFileSource(path, clock: () => now);
        source.Start();
        using var frame = new Mat();

        Assert.Equal([20], ReadLevels(source, 1));
        Assert.False(source.TryRead(frame), "the first frame was already delivered");
        now += TimeSpan.FromSeconds(0.05);
        Assert.False(source.TryRead(frame), "the second frame is not due yet");
        now += TimeSpan.FromSeconds(0.2);
        // At 0.25 s, with 0.1 s per frame, the frame with index 2 is due: 140 is expected and 80
        // is skipped.
        Assert.Equal([140], ReadLevels(source, 1));
        now += TimeSpan.FromSeconds(0.3);
        // At 0.55 s the 0.4 s clip has run out, and the first frame is expected again; plain
        // counting, frame 5 modulo 4, would give 80.
        Assert.Equal([20], ReadLevels(source, 1));
    }

    [Fact]
    public void A_missing_file_or_one_that_is_not_a_video_fails_at_start()
    {
        var path = folder.File("notes.avi");
        File.WriteAllText(path, "not a video");
        using var source = new VideoFileSource(path);

        using var missing = new VideoFileSource(folder.File("missing.avi"));

        Assert.Equal(CameraResult.UnreadableFile, source.Start());
        Assert.Equal(CameraResult.FileNotFound, missing.Start());
        Assert.Contains("missing.avi", missing.LastError);
    }

    private static int[] ReadLevels(ICameraSource source, int count)
    {
        using var frame = new Mat();
        var levels = new int[count];
        for (var i = 0; i < count; i++)
        {
            Assert.True(source.TryRead(frame), $"read {i} should deliver a frame");
            var level = (int)Cv2.Mean(frame).Val0;
            // The levels lie 60 apart, so a mean shifted a little by compression still has one
            // nearest level; the check below then allows a drift of less than 10.
            levels[i] = FrameLevels.MinBy(l => Math.Abs(l - level));
            Assert.True(Math.Abs(levels[i] - level) < 10, $"frame {i} has level {level}");
        }
        return levels;
    }
}
