using Tavrina.Platform;

namespace Tavrina.Desktop.Tests.Window;

/// <summary>
/// A camera picture smaller than the window, stretched over all of it, as the story scene shows its camera: while the
/// picture changes every frame it is stretched afresh, and once it stands still the window shows it from the
/// stretched picture it keeps. Both must give the same pixels.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class StretchedCameraPictureWindowTests
{
    private const string SceneName = "StretchedCameraPicture";
    private const int Width = 320;
    private const int Height = 180;

    // The picture goes up again in every frame up to this one, and stands still after it.
    private const int LastChangedFrame = 4;
    private static readonly int[] ShotFrames = [3, 6, 9];

    [Theory]
    [InlineData(160, 90)]
    [InlineData(97, 61)]
    [InlineData(320, 91)]
    public void A_still_picture_shown_from_its_kept_stretch_has_the_pixels_of_one_stretched_afresh(int pictureWidth, int pictureHeight)
    {
        TestDisplay.Ensure();
        using var folder = new TempFolder();
        var homeBefore = Environment.GetEnvironmentVariable("TAVRINA_HOME");
        var redrawBefore = Environment.GetEnvironmentVariable(WindowFrame.RedrawEveryFrameVariable);
        Environment.SetEnvironmentVariable("TAVRINA_HOME", folder.File("home"));
        // Frames that stand still would otherwise be shown again from the window's own kept frame, not drawn.
        Environment.SetEnvironmentVariable(WindowFrame.RedrawEveryFrameVariable, "1");
        try
        {
            var arguments = new List<string> { "--scene", SceneName, "--fixed-step", "--size", $"{Width}x{Height}", "--quit-after", $"{ShotFrames[^1]}" };
            foreach (var frame in ShotFrames)
            {
                arguments.AddRange(["--screenshot-at", $"{frame}:{folder.File($"{frame}.png")}"]);
            }
            var catalogue = new SceneCatalogue().Add(SceneName, engine => Build(engine, pictureWidth, pictureHeight));

            Assert.Equal(0, DesktopApp.Run(RunOptions.Parse([.. arguments]), catalogue, SceneName));
            var stretchedAfresh = Png.Read(folder.File($"{ShotFrames[0]}.png"));
            Assert.NotEqual(new Rgba(0, 0, 0), stretchedAfresh[Width / 2, Height / 2]);
            foreach (var frame in ShotFrames[1..])
            {
                var shown = Png.Read(folder.File($"{frame}.png"));
                var wrong = 0;
                for (var y = 0; y < Height; y++)
                {
                    for (var x = 0; x < Width; x++)
                    {
                        if (shown[x, y] != stretchedAfresh[x, y])
                        {
                            wrong++;
                        }
                    }
                }
                Assert.True(wrong == 0, $"{wrong} pixels of frame {frame} differ");
            }
        }
        finally
        {
            Environment.SetEnvironmentVariable("TAVRINA_HOME", homeBefore);
            Environment.SetEnvironmentVariable(WindowFrame.RedrawEveryFrameVariable, redrawBefore);
        }
    }

    private static void Build(Engine engine, int width, int height)
    {
        var (picture, cameraObject) = PatternedCameraPicture.ShowBehind(engine, width, height, mipChain: false, knownOpaque: true);
        cameraObject.AddComponent<NewFramesForAWhile>().Picture = picture;
    }

    /// <summary>Marks the picture changed in the first frames, as a moving camera's is, and then leaves it.</summary>
    private sealed class NewFramesForAWhile : Component
    {
        public Texture2D? Picture { get; set; }

        protected override void OnFrame()
        {
            if (Engine.Time.FrameCount <= LastChangedFrame)
            {
                Picture?.Apply();
            }
        }
    }
}
