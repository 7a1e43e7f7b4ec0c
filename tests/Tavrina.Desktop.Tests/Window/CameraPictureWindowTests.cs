using Tavrina.Platform;

namespace Tavrina.Desktop.Tests.Window;

/// <summary>
/// A camera scene's picture behind everything, as the colouring scene keeps it: the view's size, a mip chain, new
/// pixels every frame. The window must show it pixel for pixel, whether or not the picture is known to be opaque.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class CameraPictureWindowTests
{
    private const string SceneName = "CameraPicture";
    private const int Width = 320;
    private const int Height = 180;
    private const int ShotFrame = 4;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_camera_picture_of_the_view_s_size_is_shown_pixel_for_pixel_with_its_top_row_at_the_top(bool knownOpaque)
    {
        TestDisplay.Ensure();
        using var folder = new TempFolder();
        var homeBefore = Environment.GetEnvironmentVariable("TAVRINA_HOME");
        Environment.SetEnvironmentVariable("TAVRINA_HOME", folder.File("home"));
        try
        {
            var shot = folder.File("shot.png");
            var options = RunOptions.Parse(
            [
                "--scene", SceneName, "--fixed-step", "--size", $"{Width}x{Height}",
                "--screenshot-at", $"{ShotFrame}:{shot}", "--quit-after", $"{ShotFrame}",
            ]);
            var catalogue = new SceneCatalogue().Add(SceneName, engine => Build(engine, knownOpaque));

            Assert.Equal(0, DesktopApp.Run(options, catalogue, SceneName));
            var picture = Png.Read(shot);
            Assert.Equal((Width, Height), (picture.Width, picture.Height));
            var wrong = 0;
            for (var y = 0; y < Height; y++)
            {
                for (var x = 0; x < Width; x++)
                {
                    // The screenshot counts rows from the top; the picture from the bottom.
                    if (picture[x, y] != PatternedCameraPicture.Pattern(x, Height - 1 - y))
                    {
                        wrong++;
                    }
                }
            }
            Assert.Equal(0, wrong);
        }
        finally
        {
            Environment.SetEnvironmentVariable("TAVRINA_HOME", homeBefore);
        }
    }

    private static void Build(Engine engine, bool knownOpaque)
    {
        var (picture, cameraObject) = PatternedCameraPicture.ShowBehind(engine, Width, Height, mipChain: true, knownOpaque);
        cameraObject.AddComponent<NewFrames>().Picture = picture;
    }

    /// <summary>Marks the picture changed every frame, as a camera's is, so it goes up again with its mip chain.</summary>
    private sealed class NewFrames : Component
    {
        public Texture2D? Picture { get; set; }

        protected override void OnFrame() => Picture?.Apply();
    }
}
