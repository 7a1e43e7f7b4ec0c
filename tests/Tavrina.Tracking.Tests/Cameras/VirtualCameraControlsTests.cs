/*
 * Checks how the virtual camera answers its controls: dragging, the wheel, page selection, page
 * ranges and running as a camera source. Most tests build a desk with one, three or five pages
 * through a helper, send input, and read back yaw, pitch, distance or the selected page. Two of
 * them also use PoseOf to prove that the view really followed the numbers. Selection and orbit are
 * state inside the camera, so each test makes a new camera and the order of calls within a test
 * matters.
 */
using OpenCvSharp;
using Tavrina.Tracking.Cameras;

namespace Tavrina.Tracking.Tests.Cameras;

public sealed class VirtualCameraControlsTests
{
    [Theory]
    [InlineData(20, VirtualCamera.DefaultPitchDegrees + 5)]
    [InlineData(10_000, VirtualCamera.MaxPitchDegrees)]
    [InlineData(-10_000, VirtualCamera.MinPitchDegrees)]
    public void Dragging_up_and_down_tilts_within_the_pitch_range(float dy, double expectedPitch)
    {
        using var camera = VirtualCameraGeometryTests.CameraOverOnePage();
        // The first case fixes the rate at 0.25 degrees per unit: 20 units add 5 degrees. At that
        // rate 10,000 units would add 2,500 degrees, so the other two cases must stop at the
        // limits.
        camera.Drag(0, dy);
        Assert.Equal(expectedPitch, camera.PitchDegrees, 9);
        Assert.Equal(0, camera.YawDegrees);
    }

    [Theory]
    [InlineData(40, 10)]
    [InlineData(800, -160)]
    [InlineData(-760, 170)]
    public void Dragging_sideways_turns_and_the_turn_wraps_around(float dx, double expectedYaw)
    {
        using var camera = VirtualCameraGeometryTests.CameraOverOnePage();
        // At 0.25 degrees per unit, 800 units make 200 degrees, which wraps to -160, and -760
        // units make -190, which wraps to 170.
        camera.Drag(dx, 0);
        Assert.Equal(expectedYaw, camera.YawDegrees, 9);
        Assert.Equal(VirtualCamera.DefaultPitchDegrees, camera.PitchDegrees);
    }

    [Theory]
    [InlineData(1, VirtualCamera.DefaultDistanceMetres * VirtualCamera.DistanceFactorPerWheelStep)]
    [InlineData(-1, VirtualCamera.DefaultDistanceMetres / VirtualCamera.DistanceFactorPerWheelStep)]
    [InlineData(100, VirtualCamera.MinDistanceMetres)]
    [InlineData(-100, VirtualCamera.MaxDistanceMetres)]
    public void The_wheel_comes_closer_or_goes_away_within_the_distance_range(float steps, double expectedDistance)
    {
        using var camera = VirtualCameraGeometryTests.CameraOverOnePage();
        // Steps multiply the distance by a factor, so one step back divides by it; a hundred steps
        // either way must end at a limit.
        camera.Wheel(steps);
        Assert.Equal(expectedDistance, camera.DistanceMetres, 9);
        // Element 11 of the row-major 4x4 pose is the depth of the page's centre. Page 0 is the
        // selected one, which the camera looks at, so this depth equals the orbit distance.
        Assert.Equal(expectedDistance, camera.PoseOf(0)[11], 9);
    }

    [Fact]
    public void Reset_returns_to_the_starting_view()
    {
        using var camera = VirtualCameraGeometryTests.CameraOverOnePage();
        camera.Drag(123, 45);
        camera.Wheel(3);
        camera.Reset();
        Assert.Equal((0.0, VirtualCamera.DefaultPitchDegrees, VirtualCamera.DefaultDistanceMetres), (camera.YawDegrees, camera.PitchDegrees, camera.DistanceMetres));
    }

    [Fact]
    public void Next_and_previous_page_go_round_and_the_selected_page_is_in_the_middle_of_the_frame()
    {
        using var camera = CameraOverThreePages();
        var visited = new List<int> { camera.SelectedPage };
        for (var i = 0; i < 3; i++)
        {
            camera.NextPage();
            visited.Add(camera.SelectedPage);
            var pose = camera.PoseOf(camera.SelectedPage);
            // Elements 3, 7 and 11 are the page centre in camera coordinates. Zero sideways and
            // zero up or down put it on the lens axis, whatever the page's place and turn on the
            // desk.
            Assert.Equal((0, 0, camera.DistanceMetres), (Math.Round(pose[3], 9), Math.Round(pose[7], 9), Math.Round(pose[11], 9)));
        }
        camera.PreviousPage();
        visited.Add(camera.SelectedPage);
        Assert.Equal([0, 1, 2, 0, 2], visited);
    }

    [Theory]
    [InlineData(1, 1, 2, 1)] // next, and round from the range's last page to its first
    [InlineData(2, -1, 1, 2)] // previous, and round from its first to its last
    [InlineData(4, 1, 1, 2)] // next from a page after the range goes to its first
    [InlineData(0, -1, 2, 1)] // previous from a page before it goes to its last
    public void Next_and_previous_keep_to_the_page_range(int startPage, int step, int firstSeen, int secondSeen)
    {
        using var camera = CameraOverPages(5);
        // The arguments are a first page and a count, so the range holds pages 1 and 2. SelectPage
        // must still accept pages 0 and 4 outside it, because two of the cases start there.
        camera.SetPageRange(1, 2);
        camera.SelectPage(startPage);

        var seen = new List<int>();
        for (var i = 0; i < 2; i++)
        {
            if (step > 0)
            {
                camera.NextPage();
            }
            else
            {
                camera.PreviousPage();
            }
            seen.Add(camera.SelectedPage);
        }

        Assert.Equal([firstSeen, secondSeen], seen);
    }

    [Fact]
    public void Starting_over_goes_to_the_range_s_first_page_in_the_starting_view()
    {
        using var camera = CameraOverPages(5);
        camera.SetPageRange(2, 3);
        camera.SelectPage(4);
        camera.Drag(123, 45);
        camera.Wheel(3);

        camera.StartOver();

        Assert.Equal(2, camera.SelectedPage);
        Assert.Equal((0.0, VirtualCamera.DefaultPitchDegrees, VirtualCamera.DefaultDistanceMetres), (camera.YawDegrees, camera.PitchDegrees, camera.DistanceMetres));
    }

    [Theory]
    [InlineData(-1, 2)]
    [InlineData(0, 0)]
    [InlineData(4, 2)]
    public void A_page_range_beyond_the_desk_is_refused_and_the_pages_stay_as_they_were(int first, int count)
    {
        using var camera = CameraOverPages(5);
        // The cases are a negative start, an empty range, and one that runs past the end: 4 + 2 is
        // 6 on a desk of 5 pages.
        Assert.Throws<ArgumentOutOfRangeException>(() => camera.SetPageRange(first, count));
        Assert.Equal((0, 5), (camera.RangeFirst, camera.RangeCount));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(3)]
    public void Selecting_a_page_that_is_not_there_is_refused(int index)
    {
        using var camera = CameraOverThreePages();
        Assert.Throws<ArgumentOutOfRangeException>(() => camera.SelectPage(index));
        Assert.Equal(0, camera.SelectedPage);
    }

    [Fact]
    public void An_empty_desk_can_be_looked_at_and_its_pages_added_later()
    {
        using var camera = new VirtualCamera(new VirtualDesk());
        // With no pages there is nothing to step to: the call must not throw, and the selection
        // stays at -1.
        camera.NextPage();
        Assert.Equal(-1, camera.SelectedPage);
        using var frame = new Mat();
        camera.Render(frame);
        Assert.Equal((640, 480), (frame.Cols, frame.Rows));

        using (var picture = TestPictures.Quadrants())
        {
            camera.Desk.Add(new DeskPage(picture, 0.21, 0.297, 0.3, 0.2));
        }
        Assert.Equal(0, camera.SelectedPage);
        camera.Render(frame);
        // The four quarters meet at the frame's centre, so the sample is taken 5 pixels right and
        // down, inside the bottom-right, blue quarter. The page lies off the desk's origin, so
        // this also proves that the camera turned to it.
        Assert.Equal(TestPictures.Blue, TestPictures.Classify(frame.At<Vec3b>(frame.Rows / 2 + 5, frame.Cols / 2 + 5)));
    }

    [Fact]
    public void As_a_camera_source_it_delivers_a_frame_on_every_read_while_running()
    {
        using var camera = VirtualCameraGeometryTests.CameraOverOnePage();
        using var frame = new Mat();
        Assert.False(camera.TryRead(frame));

        Assert.Equal(CameraResult.Ok, camera.Start());
        Assert.True(camera.TryRead(frame));
        Assert.True(camera.TryRead(frame));
        // The refused read before Start must not count, so two delivered frames give 2.
        Assert.Equal(2, camera.FrameNumber);
        Assert.Equal((camera.Width, camera.Height), (frame.Cols, frame.Rows));

        camera.Stop();
        Assert.False(camera.TryRead(frame));
    }

    private static VirtualCamera CameraOverPages(int count)
    {
        var desk = new VirtualDesk();
        using (var picture = TestPictures.Quadrants())
        {
            for (var i = 0; i < count; i++)
            {
                // Five pages get centres from -0.5 to 0.5 m. Steps of 0.25 m leave 4 cm between
                // pages 21 cm wide.
                desk.Add(new DeskPage(picture, 0.21, 0.297, (i - 2) * 0.25, 0));
            }
        }
        return new VirtualCamera(desk);
    }

    private static VirtualCamera CameraOverThreePages()
    {
        var desk = new VirtualDesk();
        using (var picture = TestPictures.Quadrants())
        {
            // Places and turns differ from page to page, so a camera that ignored either could not
            // keep each selected page centred.
            desk.Add(new DeskPage(picture, 0.21, 0.297, -0.3, 0, 10));
            desk.Add(new DeskPage(picture, 0.21, 0.297, 0, 0.1, -20));
            desk.Add(new DeskPage(picture, 0.297, 0.21, 0.35, -0.05, 90));
        }
        return new VirtualCamera(desk);
    }
}
