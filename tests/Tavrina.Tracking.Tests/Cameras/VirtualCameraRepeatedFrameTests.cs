using OpenCvSharp;
using Tavrina.Tracking.Cameras;
using Tavrina.Tracking.Recognition;

namespace Tavrina.Tracking.Tests.Cameras;

/// <summary>
/// A still camera over a desk that did not change shows its last frame again; whatever changes in between must show
/// in the next frame exactly as a camera drawing that view for the first time draws it.
/// </summary>
public sealed class VirtualCameraRepeatedFrameTests
{
    [Theory]
    [InlineData("nothing", false, true)]
    [InlineData("nothing", true, true)]
    [InlineData("a stroke", false, false)]
    [InlineData("a stroke", true, false)]
    [InlineData("a stroke, then the page cleared", true, true)]
    [InlineData("a turn", false, false)]
    [InlineData("closer, drawn from a larger picture", false, false)]
    [InlineData("a page laid on the desk", false, false)]
    public void A_frame_after_a_change_is_the_one_a_camera_drawing_it_first_draws(string change, bool near, bool showsAsBefore)
    {
        using var drawnBefore = CameraOverPages(near);
        using var drawnFirst = CameraOverPages(near);
        using var before = new Mat();
        drawnBefore.Render(before);
        // The frame before is the camera's last one: what the camera draws from changes, the view itself does not.
        using var stillAgain = new Mat();
        drawnBefore.Render(stillAgain);

        Change(drawnBefore, change);
        Change(drawnFirst, change);
        using var after = new Mat();
        drawnBefore.Render(after);
        using var expected = new Mat();
        drawnFirst.Render(expected);

        Assert.Equal(0, Cv2.Norm(before, stillAgain, NormTypes.INF));
        Assert.Equal(0, Cv2.Norm(expected, after, NormTypes.INF));
        Assert.Equal(showsAsBefore, Cv2.Norm(before, after, NormTypes.INF) == 0);
    }

    private static void Change(VirtualCamera camera, string change)
    {
        var centre = new Point2f((float)camera.Lens.Cx, (float)camera.Lens.Cy);
        switch (change)
        {
            case "a stroke":
                Assert.True(camera.PaintStroke(centre - new Point2f(30, 0), centre + new Point2f(30, 0), TestPictures.Red, 0.01f));
                break;
            case "a stroke, then the page cleared":
                Assert.True(camera.PaintStroke(centre - new Point2f(30, 0), centre + new Point2f(30, 0), TestPictures.Red, 0.01f));
                using (var painted = new Mat())
                {
                    camera.Render(painted);
                    camera.ClearPaint(0);
                    using var cleared = new Mat();
                    camera.Render(cleared);
                    Assert.NotEqual(0, Cv2.Norm(painted, cleared, NormTypes.INF));
                }
                break;
            case "a turn":
                camera.Drag(8, 0);
                break;
            case "closer, drawn from a larger picture":
                camera.SetOrbit(camera.YawDegrees, camera.PitchDegrees, VirtualCamera.MinDistanceMetres);
                break;
            case "a page laid on the desk":
                using (var picture = TestPictures.Solid(210, 297, Scalar.All(90)))
                {
                    camera.Desk.Add(new DeskPage(picture, 0.21, 0.297, 0.12, 0.05, 20));
                }
                break;
        }
    }

    /// <summary>
    /// A page of fine detail, whose halvings differ from it: seen from afar it is drawn from one of them, near from
    /// its own picture, which the brush's paint is handed over into.
    /// </summary>
    private static VirtualCamera CameraOverPages(bool near)
    {
        var desk = new VirtualDesk();
        using (var picture = SyntheticPictures.RichPage(21))
        {
            desk.Add(new DeskPage(picture, SyntheticPictures.PageWidth, SyntheticPictures.PageHeight));
        }
        var camera = new VirtualCamera(desk);
        camera.SetOrbit(0, 10, near ? VirtualCamera.MinDistanceMetres : VirtualCamera.MaxDistanceMetres);
        return camera;
    }
}
