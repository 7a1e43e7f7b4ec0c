/*
 * Checks that PoseSolver.Solve recovers a page's position and rotation from its four corners in
 * the frame, its size and the camera intrinsics. The corners come either from hand-worked
 * projection or from the homography SyntheticView.Place returns beside the true pose. Poses keep
 * the translation in the fourth column, and the camera's y axis points up while pixel rows count
 * down. AssertClose compares whole matrices, and other tests check the tilt angle and the corners
 * projected back into the frame.
 */
using System.Numerics;
using Tavrina.Tracking.Recognition;

namespace Tavrina.Tracking.Tests.Recognition;

public sealed class PoseSolverTests
{
    private const float Width = 0.21f;
    private const float Height = 0.297f;
    /// <summary>
    /// Must stay above Camera: static fields are initialised in textual order, and Camera reads the
    /// frame's size.
    /// </summary>
    private static readonly OpenCvSharp.Size Frame = new(640, 480);
    private static readonly CameraIntrinsics Camera = CameraIntrinsics.Default(Frame.Width, Frame.Height);

    [Fact]
    public void A_page_seen_straight_on_has_no_rotation_and_lies_ahead_at_its_distance()
    {
        // A4 portrait 0.297 m high seen as 240 pixels of a 480-pixel frame: distance = fy · H / 240.
        var distance = (float)(Camera.Fy * Height / 240);
        // With both focal lengths at 415.68 the distance is about 0.514 m and the half width about
        // 84.85 pixels. The page is centred on (320, 240), so the rotation must be the identity
        // and only M34 differs.
        var halfWidth = (float)(Camera.Fx * Width / distance / 2);
        var corners = new PageCorners(new(320 - halfWidth, 120), new(320 + halfWidth, 120), new(320 + halfWidth, 360), new(320 - halfWidth, 360));

        var pose = PoseSolver.Solve(corners, Width, Height, Camera);

        AssertClose(Matrix4x4.Identity with { M34 = distance }, pose, 1e-4f);
    }

    public static TheoryData<string, PagePlacement> Placements => new()
    {
        { "tilted back 30°", new PagePlacement(0.6, 30, 0, 0) },
        { "tilted 50° about a slant axis", new PagePlacement(0.6, 50, 45, 0) },
        { "turned a quarter", new PagePlacement(0.5, 0, 0, 90) },
        { "off to the left and up, tilted", new PagePlacement(0.4, 35, 120, -40, 0.25, 0.3) },
        { "small and far, tilted", new PagePlacement(0.3, 45, 250, 160, 0.6, 0.6) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void The_pose_from_the_corners_is_the_pose_that_placed_the_page(string placementName, PagePlacement placement)
    {
        var (truth, homography) = SyntheticView.Place(placement, Width, Height, Frame, Camera);

        var pose = PoseSolver.Solve(homography.PageCorners(), Width, Height, Camera);

        // The translation tolerance grows with distance: 2 mm for a page 1 m away.
        AssertClose(truth, pose, 2e-3f * truth.M34, placementName);
    }

    [Theory]
    [InlineData(0.0)]
    [InlineData(20.0)]
    [InlineData(50.0)]
    public void A_tilted_page_turns_its_normal_from_the_line_of_sight_by_the_tilt(double tilt)
    {
        var (_, homography) = SyntheticView.Place(new PagePlacement(0.6, tilt, 70, 30), Width, Height, Frame, Camera);

        var pose = PoseSolver.Solve(homography.PageCorners(), Width, Height, Camera);

        // The page's z axis points into it, away from the camera: it is the pose's third column.
        var normal = Vector3.Normalize(new Vector3(pose.M13, pose.M23, pose.M33));
        var sight = Vector3.Normalize(new Vector3(pose.M14, pose.M24, pose.M34));
        // Both vectors point away from the camera, so a page seen straight on gives 0 degrees, not
        // 180. The last argument allows 0.2 degrees.
        Assert.Equal(tilt, Math.Acos(Vector3.Dot(normal, sight)) * 180 / Math.PI, 0.2);
    }

    [Fact]
    public void The_pose_takes_the_page_corners_to_where_they_are_seen()
    {
        var (_, homography) = SyntheticView.Place(new PagePlacement(0.5, 40, 200, 25, 0.4, 0.6), Width, Height, Frame, Camera);
        var corners = homography.PageCorners();
        var pose = PoseSolver.Solve(corners, Width, Height, Camera);

        // Same order as the corners, clockwise from the top left, with the origin at the page's
        // centre and y up.
        Vector3[] local = [new(-Width / 2, Height / 2, 0), new(Width / 2, Height / 2, 0), new(Width / 2, -Height / 2, 0), new(-Width / 2, -Height / 2, 0)];
        for (var i = 0; i < 4; i++)
        {
            var seen = PoseSolver.Apply(pose, local[i]);
            // Pinhole projection. The y term is subtracted because a point above the optical axis
            // has a positive Y but a smaller pixel row.
            var pixel = new Vector2((float)(Camera.Cx + (Camera.Fx * seen.X / seen.Z)), (float)(Camera.Cy - (Camera.Fy * seen.Y / seen.Z)));
            Assert.True(Vector2.Distance(corners[i], pixel) < 0.05f, $"corner {i}: {pixel} against {corners[i]}");
        }
    }

    [Fact]
    public void Default_intrinsics_give_the_scene_camera_60_degree_vertical_view()
    {
        var camera = CameraIntrinsics.Default(640, 480);

        Assert.Equal(new CameraIntrinsics(0.866 * 480, 0.866 * 480, 320, 240), camera);
        // Half the frame height over the focal length is 240 / 415.68 = 0.577, the tangent of 30
        // degrees, and twice that is 60.
        Assert.Equal(60, 2 * Math.Atan(240 / camera.Fy) * 180 / Math.PI, 0.1);
    }

    private static void AssertClose(Matrix4x4 expected, Matrix4x4 actual, float tolerance, string what = "")
    {
        for (var row = 0; row < 4; row++)
        {
            for (var column = 0; column < 4; column++)
            {
                // The caller's tolerance applies only to the fourth column, which holds lengths;
                // the other entries have a fixed limit of 0.002.
                Assert.True(Math.Abs(expected[row, column] - actual[row, column]) <= (column == 3 ? tolerance : 2e-3f), $"{what}: M{row + 1}{column + 1} is {actual[row, column]}, not {expected[row, column]}");
            }
        }
    }
}
