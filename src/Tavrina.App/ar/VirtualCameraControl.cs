using System.Numerics;
using OpenCvSharp;
using Tavrina.Platform;
using Tavrina.Tracking.Cameras;
using Tavrina.Tracking.Scene;
using Tavrina.Tracking.Story;

namespace Tavrina.App.Ar;

/// <summary>
/// The mouse and keys on the virtual camera, when the scene's tracker reads one: drag with the right
/// button to turn and tilt, the wheel to come closer, N and P for the next and previous page, the
/// arrows to turn and tilt a step, R to start over, and the left button paints on the page under it.
/// </summary>
public sealed class VirtualCameraControl : Component
{
    /// <summary>How far a held arrow key turns or tilts the camera each frame, in the pixels of a drag (half a degree).</summary>
    public const float ArrowDragPixels = 2f;
    public const float BrushMetres = 0.006f;

    private Vector2? lastPaint;
    private Vector2? lastDrag;

    /// <summary>The paint colour, blue-green-red as the camera frames hold it.</summary>
    public Scalar PaintColour { get; set; } = new(60, 60, 230);

    /// <summary>The story scene's camera picture, which tells where a click lands on the camera frame.</summary>
    public CameraBackground? background;

    /// <summary>Where the camera comes from and how its picture is drawn, when it is not the story tracker's.</summary>
    public Func<ICameraSource?>? source;

    public CameraBackdrop? backdrop;

    /// <summary>The desk page the camera first looks at; -1 leaves the camera's own choice.</summary>
    public int firstPage = -1;

    /// <summary>The first tilt from straight down, in degrees; a negative value leaves the camera's own.</summary>
    public float firstPitchDegrees = -1;

    private bool pageChosen;

    /// <summary>The story tracker's camera, when it is the virtual one.</summary>
    public static VirtualCamera? Current => VirtualOf(StoryTracker.GetInstance().Camera);

    /// <summary>This scene's camera, when it is the virtual one.</summary>
    public VirtualCamera? Camera => source is null ? Current : VirtualOf(source());

    private ICameraSource? Source => source is null ? StoryTracker.GetInstance().Camera : source();

    private CameraBackdrop? Backdrop => background?.Backdrop ?? backdrop;

    private static VirtualCamera? VirtualOf(ICameraSource? camera) => camera switch
    {
        ZoomedCameraSource zoomed => zoomed.Inner as VirtualCamera,
        VirtualCamera virtualCamera => virtualCamera,
        _ => null,
    };

    protected override void OnFrame()
    {
        if (Camera is not { } camera)
        {
            return;
        }
        if (!pageChosen)
        {
            if (firstPage >= 0 && firstPage < camera.Desk.Pages.Count)
            {
                camera.SelectPage(firstPage);
            }
            if (firstPitchDegrees >= 0)
            {
                camera.SetOrbit(camera.YawDegrees, firstPitchDegrees, camera.DistanceMetres);
            }
            pageChosen = true;
        }
        var input = Engine.Input;
        if (input.GetMouseButton(1))
        {
            // Screen y runs up here; the camera takes a drag as the picture's pixels, y down.
            var delta = input.PointerPosition - (lastDrag ?? input.PointerPosition);
            camera.Drag(delta.X, -delta.Y);
            lastDrag = input.PointerPosition;
        }
        else
        {
            lastDrag = null;
        }
        if (input.Scroll != 0)
        {
            camera.Wheel(input.Scroll);
        }
        if (input.GetKeyDown(KeyCode.N))
        {
            camera.NextPage();
        }
        if (input.GetKeyDown(KeyCode.P))
        {
            camera.PreviousPage();
        }
        if (input.GetKeyDown(KeyCode.R))
        {
            camera.Reset();
        }
        var turn = (input.GetKey(KeyCode.RightArrow) ? 1 : 0) - (input.GetKey(KeyCode.LeftArrow) ? 1 : 0);
        var tilt = (input.GetKey(KeyCode.DownArrow) ? 1 : 0) - (input.GetKey(KeyCode.UpArrow) ? 1 : 0);
        if (turn != 0 || tilt != 0)
        {
            camera.Drag(turn * ArrowDragPixels, tilt * ArrowDragPixels);
        }
        Paint(camera, input);
    }

    private void Paint(VirtualCamera camera, Input input)
    {
        var painting = input.GetMouseButton(0) && Engine.Ui.HandlerAt(input.PointerPosition) is null && Backdrop is not null;
        if (!painting)
        {
            lastPaint = null;
            return;
        }
        var screen = Engine.Screen;
        var fromTop = new Vector2(input.PointerPosition.X, screen.Height - input.PointerPosition.Y);
        var zoom = Source as ZoomedCameraSource;
        var framePixel = Backdrop!.ViewToFrame(fromTop, screen.Width, screen.Height);
        // The picture drawn is zoomed about the frame's centre; the desk is painted in unzoomed pixels.
        if (zoom is { } zoomed && zoomed.Zoom.Factor != 1)
        {
            var centre = new Vector2(camera.Width / 2f, camera.Height / 2f);
            framePixel = centre + ((framePixel - centre) / (float)zoomed.Zoom.Factor);
        }
        var at = new Point2f(framePixel.X, framePixel.Y);
        if (lastPaint is { } from)
        {
            camera.PaintStroke(new Point2f(from.X, from.Y), at, PaintColour, BrushMetres);
        }
        else
        {
            camera.Paint(at, PaintColour, BrushMetres);
        }
        lastPaint = framePixel;
    }
}
