/*
 * Checks how Screen picks an orientation from its size, and how locking one swaps the sides and
 * raises OrientationChanged. The last test checks that the engine's screen takes the size given to
 * the test world.
 */
namespace Tavrina.Platform.Tests.Core;

public sealed class ScreenTests
{
    /// <summary>
    /// A square counts as landscape, so portrait needs a height greater than the width.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, ScreenOrientation.LandscapeLeft)]
    [InlineData(720, 1280, ScreenOrientation.Portrait)]
    [InlineData(800, 800, ScreenOrientation.LandscapeLeft)]
    public void The_starting_orientation_follows_the_longer_side(int width, int height, ScreenOrientation expected)
    {
        Assert.Equal(expected, new Screen(width, height).Orientation);
    }

    /// <summary>
    /// The sides swap only if the longer one doesn't fit: 1280 × 720 locked to portrait becomes 720
    /// × 1280, while a square keeps its size.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, ScreenOrientation.Portrait, 720, 1280)]
    [InlineData(1280, 720, ScreenOrientation.LandscapeLeft, 1280, 720)]
    [InlineData(720, 1280, ScreenOrientation.LandscapeLeft, 1280, 720)]
    [InlineData(720, 1280, ScreenOrientation.Portrait, 720, 1280)]
    [InlineData(800, 800, ScreenOrientation.Portrait, 800, 800)]
    public void Locking_the_orientation_turns_the_long_side_to_match_and_tells_the_window(
        int width, int height, ScreenOrientation orientation, int expectedWidth, int expectedHeight)
    {
        var screen = new Screen(width, height);
        var told = new List<ScreenOrientation>();
        screen.OrientationChanged += told.Add;

        screen.SetOrientation(orientation);

        Assert.Equal((expectedWidth, expectedHeight), (screen.Width, screen.Height));
        Assert.Equal(orientation, screen.Orientation);
        // The event comes exactly once per call, even when neither size nor orientation changes.
        Assert.Equal([orientation], told);
    }

    [Fact]
    public void The_engine_screen_has_the_size_it_was_given()
    {
        var world = new TestWorld(width: 1080, height: 1920);

        Assert.Equal((1080, 1920), (world.Engine.Screen.Width, world.Engine.Screen.Height));
        Assert.Equal(ScreenOrientation.Portrait, world.Engine.Screen.Orientation);
    }
}
