/*
 * Checks the webcam source's answers where no such camera exists, for an index past the attached
 * cameras and for a negative one: probing, starting and reading report failure by their results,
 * not by exceptions.
 */
using OpenCvSharp;
using Tavrina.Tracking.Cameras;

namespace Tavrina.Tracking.Tests.Cameras;

public sealed class WebcamSourceTests
{
    // No machine the tests run on has this many cameras.
    private const int AbsentDevice = 63;

    [Theory]
    [InlineData(AbsentDevice)]
    [InlineData(-1)]
    public void Probing_where_there_is_no_webcam_says_so(int index) => Assert.False(WebcamSource.Probe(index));

    [Fact]
    public void Starting_a_webcam_that_is_not_there_fails_with_a_code_and_a_reason()
    {
        using var source = new WebcamSource(AbsentDevice);

        Assert.Equal(CameraResult.NoDevice, source.Start());
        Assert.False(source.IsRunning);
        Assert.Contains(AbsentDevice.ToString(), source.LastError);
        using var frame = new Mat();
        Assert.False(source.TryRead(frame));
        // Stopping a source that never started still succeeds.
        Assert.Equal(CameraResult.Ok, source.Stop());
    }
}
