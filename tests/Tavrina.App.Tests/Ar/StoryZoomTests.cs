using System.Numerics;
using Tavrina.App.Ar;
using Tavrina.App.Scenes;
using Tavrina.Art.Book;
using Tavrina.Platform;
using Tavrina.Tracking.Cameras;
using Tavrina.Tracking.Story;

namespace Tavrina.App.Tests.Ar;

/// <summary>
/// The story scene pinched in and out over a page on the virtual camera, as a child zooms in on a page
/// until it fills the screen and more: what the child sees of the page's content and of the hint.
/// </summary>
[Collection(StoryPackage.Name)]
public sealed class StoryZoomTests
{
    private const string Story = "StoryScene";
    private readonly AppHarness app;

    public StoryZoomTests(StoryPackage package)
    {
        app = new AppHarness(scene: null, scenes: new SceneCatalogue().Add(Story, StoryScene.Build), tracking: package.Setup());
    }

    private static VirtualCamera Camera => VirtualCameraControl.Current ?? throw new InvalidOperationException("The camera is not open.");

    private static ZoomedCameraSource Source => (ZoomedCameraSource)StoryTracker.GetInstance().Camera!;

    private bool ContentShown => app.Find("PageTarget1").Transform.GetChild(0).Owner.ActiveSelf;

    private bool HintShown => app.Find("HintArea").Transform.GetChild(0).Owner.ActiveSelf;

    [Theory]
    [InlineData(0, 30, 0.32)]
    [InlineData(40, 45, 0.25)]
    public void Pinching_in_to_the_last_level_and_out_again_keeps_the_content_on_the_page_and_the_hint_hidden(double yaw, double pitch, double distance)
    {
        app.Engine.LoadScene(Story);
        app.Frame();
        Camera.SelectPage(0);
        Camera.SetOrbit(yaw, pitch, distance);
        app.Frame(3);
        Assert.True(ContentShown);

        // One pinch of 20 pixels is one zoom level.
        int[] levels = [1, 2, 3, 4, 3, 2, 1, 0];
        var level = 0;
        foreach (var next in levels)
        {
            app.Input.Pinch(20 * (next - level));
            level = next;
            for (var frame = 0; frame < 4; frame++)
            {
                app.Frame();
                var when = $"level {level}, frame {frame}";
                Assert.Equal(level, Source.ZoomLevel);
                Assert.True(ContentShown, $"{when}: the page's content should show");
                Assert.False(HintShown, $"{when}: the hint should stay hidden");

                // The pinch reaches the camera after the frame's picture was read, and a picture is shown in the frame
                // after the one that read it: the level shows from the second frame.
                if (frame > 1)
                {
                    var offScreen = TopEdgeMiddleOffScreen();
                    Assert.True(offScreen < 2, $"{when}: the content's top edge is {offScreen:F1} screen pixels from the page's");
                }
            }
        }
    }

    /// <summary>
    /// How far, in screen pixels, the scene camera draws the middle of the content's top edge from where the
    /// zoomed camera picture behind it shows the middle of the page's top edge.
    /// </summary>
    private float TopEdgeMiddleOffScreen()
    {
        var target = app.Find("PageTarget1").Transform;
        var halfHeight = PrintedBook.PageHeightMetres / 2;
        var drawn = Platform.Camera.Main!.WorldToScreenPoint(target.Position + Vector3.Transform(new Vector3(0, halfHeight, 0), target.Rotation));

        var pose = Camera.PoseOf(0);
        var seen = Source.Lens.Project(pose[1] * halfHeight + pose[3], pose[5] * halfHeight + pose[7], pose[9] * halfHeight + pose[11]);
        var crop = app.Find("CameraBackground").GetComponent<CameraBackground>()!.Backdrop.Crop;
        var screen = app.Engine.Screen;
        var shown = new Vector2(
            (float)((seen.X - crop.X) / crop.Width * screen.Width),
            (float)(screen.Height - ((seen.Y - crop.Y) / crop.Height * screen.Height)));
        return Vector2.Distance(new Vector2(drawn.X, drawn.Y), shown);
    }
}
