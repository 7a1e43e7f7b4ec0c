using System.Numerics;
using Tavrina.Platform.Tests.Core;

namespace Tavrina.Platform.Tests.Utility;

/// <summary>
/// A pop-up figure on a stand that leans and turns toward the camera: on a ground that lies tilted and away from
/// the origin (y up out of it, the figure facing -z at rest), with the camera placed by its height over the ground's
/// horizon and its side, in degrees, seen from the figure's feet.
/// </summary>
public sealed class LeanTowardCameraTests
{
    private readonly TestWorld world = new();
    private readonly SceneObject ground;
    private readonly LeanTowardCamera stand;
    private readonly Transform camera;

    public LeanTowardCameraTests()
    {
        ground = world.Engine.Create("Ground");
        ground.Transform.Position = new Vector3(0.3f, -0.1f, 0.8f);
        ground.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.4f, -1.2f, 0.3f);
        var feet = ground.CreateChild("Figure");
        feet.Transform.LocalPosition = new Vector3(0.02f, 0, -0.03f);
        stand = feet.CreateChild("Stand").AddComponent<LeanTowardCamera>();
        stand.SettleSeconds = 0;
        var cameraObject = world.Engine.Create("Main Camera");
        cameraObject.Tag = Camera.MainCameraTag;
        cameraObject.AddComponent<Camera>();
        camera = cameraObject.Transform;
    }

    /// <summary>Camera places from low across the ground to straight over it, ahead and to either side, within the limits.</summary>
    public static TheoryData<float, float> Reachable => new()
    {
        { 10, 0 }, { 30, 0 }, { 55, 0 }, { 75, 0 }, { 30, 40 }, { 30, -40 }, { 50, 55 }, { 60, -20 },
    };

    /// <summary>Every sort of camera place: ahead, aside, behind, straight over, beneath the ground.</summary>
    public static TheoryData<float, float> Anywhere()
    {
        var places = new TheoryData<float, float>();
        foreach (var height in new[] { -30f, 0, 20, 45, 70, 89.5f, 90 })
        {
            foreach (var side in new[] { 0f, 45, -80, 120, -170, 180 })
            {
                places.Add(height, side);
            }
        }
        return places;
    }

    [Theory]
    [MemberData(nameof(Reachable))]
    public void With_room_to_move_and_no_shortfall_it_faces_the_camera_squarely(float height, float side)
    {
        Limits(minLean: 0, maxLean: 85, maxTurn: 60, shortfall: 0);

        Look(height, side);

        Assert.InRange(DegreesOffTheCamera(), 0, 1);
    }

    [Theory]
    [InlineData(60, 0, 15)]
    [InlineData(35, 0, 15)]
    [InlineData(90, 0, 30)]
    [InlineData(10, 0, 10)]
    public void It_leans_short_of_the_camera_by_its_shortfall_and_stops_at_its_limits(float height, float side, float offDegrees)
    {
        // From 20 to 60 degrees of lean: a camera at 35 degrees or lower is met at 20, one overhead at 60.
        Limits(minLean: 20, maxLean: 60, maxTurn: 60, shortfall: 15);

        Look(height, side);

        Assert.InRange(DegreesOffTheCamera(), offDegrees - 1, offDegrees + 1);
    }

    [Theory]
    [MemberData(nameof(Anywhere))]
    public void Wherever_the_camera_is_it_stays_within_its_limits_upright_and_above_the_ground(float height, float side)
    {
        Limits(minLean: 10, maxLean: 65, maxTurn: 50, shortfall: 15);

        Look(height, side);

        Assert.InRange(stand.LeanDegrees, 10, 65);
        Assert.InRange(stand.TurnDegrees, -50, 50);
        Assert.True(Vector3.Dot(stand.Transform.Up, ground.Transform.Up) > 0.4f, $"up {stand.Transform.Up}");
        Assert.True(Vector3.Dot(Face(), ground.Transform.Up) >= -1e-4f, $"face {Face()} turned to the ground");
    }

    [Fact]
    public void A_camera_right_over_it_or_right_behind_it_does_not_spin_it_round()
    {
        Limits(minLean: 10, maxLean: 65, maxTurn: 60, shortfall: 15);

        // A hair to either side of straight over it, and of straight behind it.
        var turns = new[] { (89.9f, 100f), (89.9f, -100f), (40f, 179.5f), (40f, -179.5f) }.Select(place =>
        {
            Look(place.Item1, place.Item2);
            return stand.TurnDegrees;
        }).ToList();

        Assert.All(turns, turn => Assert.InRange(turn, -1, 1));
    }

    [Fact]
    public void It_follows_a_camera_that_moves_over_a_moment_and_at_once_when_shown_again()
    {
        Limits(minLean: 0, maxLean: 80, maxTurn: 60, shortfall: 0);
        stand.SettleSeconds = 0.1f;
        Look(10, 0);

        Place(70, 0);
        world.Frame();
        var afterAFrame = stand.LeanDegrees;
        world.Frame(60);
        var afterASecond = stand.LeanDegrees;
        Place(20, 0);
        stand.Owner.Parent!.SetActive(false);
        world.Frame();
        stand.Owner.Parent!.SetActive(true);
        world.Frame();

        Assert.InRange(afterAFrame, 11, 40);
        Assert.InRange(afterASecond, 69.5f, 70.5f);
        Assert.InRange(stand.LeanDegrees, 19.5f, 20.5f);
    }

    [Fact]
    public void Folded_down_it_lies_on_its_back_facing_up_and_unfolds_to_its_lean()
    {
        Limits(minLean: 10, maxLean: 65, maxTurn: 60, shortfall: 15);
        stand.Unfolded = 0;
        Look(20, 0);
        var lying = Vector3.Dot(Face(), ground.Transform.Up);

        stand.Unfolded = 1;
        world.Frame();

        Assert.InRange(lying, 0.99f, 1);
        Assert.InRange(DegreesOffTheCamera(), 9, 11);
    }

    [Theory]
    [InlineData(20, 1)]
    [InlineData(90, 1.6f)]
    public void It_grows_as_the_camera_rises_over_it(float height, float size)
    {
        Limits(minLean: 10, maxLean: 65, maxTurn: 60, shortfall: 15);
        stand.Growth = 0.6f;

        Look(height, 0);

        Assert.InRange(stand.Transform.LocalScale.Y, size - 0.01f, size + 0.01f);
    }

    [Fact]
    public void Without_a_camera_it_stands_at_its_least_lean_facing_ahead()
    {
        camera.Owner.Destroy();
        Limits(minLean: 25, maxLean: 65, maxTurn: 60, shortfall: 15);

        world.Frame(2);

        Assert.Equal(25, stand.LeanDegrees, 3);
        Assert.Equal(0, stand.TurnDegrees, 3);
    }

    private void Limits(float minLean, float maxLean, float maxTurn, float shortfall)
    {
        stand.MinLeanDegrees = minLean;
        stand.MaxLeanDegrees = maxLean;
        stand.MaxTurnDegrees = maxTurn;
        stand.ShortfallDegrees = shortfall;
    }

    /// <summary>Puts the camera at <paramref name="height"/> degrees over the horizon and <paramref name="side"/> degrees round from straight ahead, then runs a frame.</summary>
    private void Look(float height, float side)
    {
        Place(height, side);
        world.Frame();
    }

    private void Place(float height, float side)
    {
        var (sinHeight, cosHeight) = MathF.SinCos(height * MathF.PI / 180);
        var (sinSide, cosSide) = MathF.SinCos(side * MathF.PI / 180);
        // Straight ahead is -z; a positive side is toward -x, the way a positive turn faces.
        var away = new Vector3(-sinSide * cosHeight, sinHeight, -cosSide * cosHeight) * 0.4f;
        var feet = stand.Owner.Parent!.Transform.Position;
        camera.Position = feet + ground.Transform.TransformDirection(away);
    }

    private Vector3 Face() => Vector3.Normalize(stand.Transform.TransformDirection(-Vector3.UnitZ));

    private float DegreesOffTheCamera()
    {
        var toCamera = Vector3.Normalize(camera.Position - stand.Transform.Position);
        return MathF.Acos(Math.Clamp(Vector3.Dot(Face(), toCamera), -1, 1)) * 180 / MathF.PI;
    }
}
