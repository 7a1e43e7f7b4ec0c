using System.Numerics;
using Tavrina.Platform;

namespace Tavrina.Desktop.Tests.Window;

/// <summary>
/// Large pictures with wide clear borders are drawn only where their texels can reach: the same picture with faint
/// texels in its corners, which no cut can leave out, must be drawn the same pixel for pixel away from its corners.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ClearBorderWindowTests : IDisposable
{
    private const string SceneName = "ClearBorder";
    private const int Width = 640;
    private const int Height = 360;
    private const int Side = 480;
    private const int Shown = 290;
    private const int Frame = 3;

    /// <summary>Where the two pictures' lower left corners are, in canvas units (pixels) from the lower left.</summary>
    private static readonly Vector2 CutAt = new(15, 35);
    private static readonly Vector2 WholeAt = new(335, 35);

    private static readonly Rgba Backdrop = new(30, 120, 200);

    private readonly TempFolder folder = new();
    private readonly string? homeBefore = Environment.GetEnvironmentVariable("TAVRINA_HOME");

    public ClearBorderWindowTests()
    {
        TestDisplay.Ensure();
        Environment.SetEnvironmentVariable("TAVRINA_HOME", folder.File("home"));
    }

    public void Dispose()
    {
        Environment.SetEnvironmentVariable("TAVRINA_HOME", homeBefore);
        folder.Dispose();
    }

    [Fact]
    public void A_picture_cut_to_its_texels_shows_the_same_pixels_as_the_same_picture_drawn_whole()
    {
        var screenshot = folder.File("clear-border.png");
        var options = RunOptions.Parse(
        [
            "--scene", SceneName, "--fixed-step", "--size", $"{Width}x{Height}",
            "--screenshot-at", $"{Frame}:{screenshot}", "--quit-after", $"{Frame}",
        ]);

        Assert.Equal(0, DesktopApp.Run(options, new SceneCatalogue().Add(SceneName, Build), SceneName));

        var picture = Png.Read(screenshot);
        // The faint corners change the pixels within a few of the whole picture's corners only.
        const int Corner = 16;
        var shift = (int)(WholeAt.X - CutAt.X);
        var top = Height - (int)CutAt.Y - Shown;
        var differing = 0;
        var painted = 0;
        for (var y = top; y < top + Shown; y++)
        {
            for (var x = (int)CutAt.X; x < (int)CutAt.X + Shown; x++)
            {
                var nearCorner = (x - CutAt.X < Corner || CutAt.X + Shown - x <= Corner) && (y - top < Corner || top + Shown - y <= Corner);
                if (nearCorner)
                {
                    continue;
                }
                if (picture[x, y] != picture[x + shift, y])
                {
                    differing++;
                }
                if (picture[x, y] != Backdrop)
                {
                    painted++;
                }
            }
        }

        Assert.Equal(0, differing);
        Assert.True(painted > 5_000, $"only {painted} pixels of the picture are painted");
    }

    private static void Build(Engine engine)
    {
        var camera = engine.Create("Main Camera");
        camera.Tag = Camera.MainCameraTag;
        camera.Transform.LocalPosition = new Vector3(0, 0, -10);
        camera.AddComponent<Camera>().BackgroundColour = Backdrop;
        var canvasObject = engine.Create("Canvas");
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.ReferenceWidth = Width;
        canvas.ReferenceHeight = Height;
        Picture(canvasObject, "Cut", Painted(faintCorners: false), CutAt);
        Picture(canvasObject, "Whole", Painted(faintCorners: true), WholeAt);
    }

    private static void Picture(SceneObject canvas, string name, Texture2D texture, Vector2 at)
    {
        var widget = canvas.CreateChild(name);
        widget.AddComponent<UiRect>().Place(Vector2.Zero, new Vector2(Shown), at, Vector2.Zero);
        widget.AddComponent<FlatImage>().Sprite = new Sprite(texture, pixelsPerUnit: 1);
    }

    /// <summary>
    /// A soft-edged disc off the centre, nearer the top and the left, so a cut turned over or mirrored would cut
    /// into it, on a picture clear everywhere else but, when asked, in its four corners.
    /// </summary>
    private static Texture2D Painted(bool faintCorners)
    {
        var texture = new Texture2D(Side, Side, faintCorners ? "whole" : "cut");
        var centre = new Vector2(170, 330);
        for (var y = 0; y < Side; y++)
        {
            for (var x = 0; x < Side; x++)
            {
                var distance = Vector2.Distance(new Vector2(x, y), centre);
                var alpha = Math.Clamp((int)((90 - distance) * 8), 0, 255);
                texture.SetPixel(x, y, alpha == 0 ? default : new Rgba((byte)(x / 2), (byte)(255 - (y / 2)), 90, (byte)alpha));
            }
        }
        if (faintCorners)
        {
            foreach (var (x, y) in new[] { (0, 0), (Side - 1, 0), (0, Side - 1), (Side - 1, Side - 1) })
            {
                texture.SetPixel(x, y, new Rgba(0, 0, 0, 1));
            }
        }
        texture.Apply();
        return texture;
    }
}
