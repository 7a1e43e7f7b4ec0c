using System.Numerics;
using OpenCvSharp;
using Tavrina.Platform;
using Tavrina.Tracking.Cameras;
using Tavrina.Tracking.Scene;
using Tavrina.Tracking.Story;

namespace Tavrina.App.Ar;

/// <summary>
/// The mouse and keys on the virtual camera, when the scene's tracker reads one: drag with the right
/// button to turn and tilt, the wheel to come closer, N and P (or the page arrows) for the next and
/// previous of the scene's own pages, the arrows to turn and tilt a step, R (or the start button) to go
/// back to the scene's first page, and, where the scene paints, the left button colours the page under
/// it with the chosen crayon or erases back to the print.
/// </summary>
public sealed class VirtualCameraControl : Component
{
    /// <summary>How far a held arrow key turns or tilts the camera each frame, in the pixels of a drag (half a degree).</summary>
    public const float ArrowDragPixels = 2f;

    /// <summary>The brush's radius on the paper: a crayon's line, and a fat one for big areas.</summary>
    public const float SmallBrushMetres = 0.005f;
    public const float BigBrushMetres = 0.014f;

    /// <summary>The story scene's camera picture, which tells where a click lands on the camera frame.</summary>
    public CameraBackground? background;

    /// <summary>Where the camera comes from and how its picture is drawn, when it is not the story tracker's.</summary>
    public Func<ICameraSource?>? source;

    public CameraBackdrop? backdrop;

    /// <summary>The scene's first desk page, where the camera starts and where starting over goes back to.</summary>
    public int firstPage;

    /// <summary>How many desk pages from <see cref="firstPage"/> are the scene's own; 0 for the rest of the desk.</summary>
    public int pageCount;

    /// <summary>The first tilt from straight down, in degrees; a negative value leaves the camera's own.</summary>
    public float firstPitchDegrees = -1;

    /// <summary>Whether the left button paints; only the colouring scene's pages are for colouring.</summary>
    public bool paints;

    // The camera whose page range and first view were set; a new camera gets them too.
    private VirtualCamera? setUp;
    private bool stroking;
    private Vector2? lastPaint;
    private Vector2? lastDrag;

    /// <summary>The paint colour, blue-green-red as the camera frames hold it.</summary>
    public Scalar PaintColour { get; set; } = new(60, 60, 230);

    /// <summary>The brush's radius on the paper, in metres.</summary>
    public float BrushMetres { get; set; } = SmallBrushMetres;

    /// <summary>Whether the brush brings the print back instead of painting.</summary>
    public bool Erasing { get; set; }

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
        if (setUp != camera)
        {
            SetUp(camera);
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
            NextPage();
        }
        if (input.GetKeyDown(KeyCode.P))
        {
            PreviousPage();
        }
        if (input.GetKeyDown(KeyCode.R))
        {
            StartOver();
        }
        var turn = (input.GetKey(KeyCode.RightArrow) ? 1 : 0) - (input.GetKey(KeyCode.LeftArrow) ? 1 : 0);
        var tilt = (input.GetKey(KeyCode.DownArrow) ? 1 : 0) - (input.GetKey(KeyCode.UpArrow) ? 1 : 0);
        if (turn != 0 || tilt != 0)
        {
            camera.Drag(turn * ArrowDragPixels, tilt * ArrowDragPixels);
        }
        Paint(camera, input);
    }

    /// <summary>The scene's next page; past its last, its first again.</summary>
    public void NextPage() => Camera?.NextPage();

    /// <summary>The scene's previous page; before its first, its last.</summary>
    public void PreviousPage() => Camera?.PreviousPage();

    /// <summary>The scene's first page, seen as when the scene opened.</summary>
    public void StartOver()
    {
        if (Camera is not { } camera)
        {
            return;
        }
        camera.StartOver();
        if (firstPitchDegrees >= 0)
        {
            camera.SetOrbit(camera.YawDegrees, firstPitchDegrees, camera.DistanceMetres);
        }
    }

    /// <summary>Puts the page in view back as printed, when it is one for colouring.</summary>
    public void ClearPage()
    {
        if (Camera is not { } camera || camera.SelectedPage < 0 || !camera.Desk.Pages[camera.SelectedPage].Paintable)
        {
            return;
        }
        camera.ClearPaint(camera.SelectedPage);
        PaintedPages.Keep(camera.Desk);
    }

    private void SetUp(VirtualCamera camera)
    {
        setUp = camera;
        var pages = camera.Desk.Pages.Count;
        if (firstPage >= 0 && firstPage < pages)
        {
            camera.SetPageRange(firstPage, pageCount > 0 ? Math.Min(pageCount, pages - firstPage) : pages - firstPage);
        }
        StartOver();
    }

    private void Paint(VirtualCamera camera, Input input)
    {
        if (input.GetMouseButtonDown(0))
        {
            // A press on a button or a panel is theirs: it never starts a stroke, even when dragged onto the page.
            stroking = paints && Backdrop is not null && Engine.Ui.GraphicAt(input.PointerPosition) is null;
            lastPaint = null;
        }
        if (!stroking)
        {
            return;
        }
        if (!input.GetMouseButton(0) || Backdrop is null)
        {
            stroking = false;
            lastPaint = null;
            return;
        }
        // Passing under a button lifts the brush; it goes down again where the pointer comes out.
        if (Engine.Ui.GraphicAt(input.PointerPosition) is not null)
        {
            lastPaint = null;
            return;
        }
        var screen = Engine.Screen;
        var fromTop = new Vector2(input.PointerPosition.X, screen.Height - input.PointerPosition.Y);
        var framePixel = Backdrop.ViewToFrame(fromTop, screen.Width, screen.Height);
        // The picture drawn is zoomed about the frame's centre; the desk is painted in unzoomed pixels.
        if (Source is ZoomedCameraSource zoomed && zoomed.Zoom.Factor != 1)
        {
            var centre = new Vector2(camera.Width / 2f, camera.Height / 2f);
            framePixel = centre + ((framePixel - centre) / (float)zoomed.Zoom.Factor);
        }
        var at = new Point2f(framePixel.X, framePixel.Y);
        // A stroke's first frame is a dot, so a tap leaves a mark too.
        var painted = lastPaint is { } last ? Stroke(camera, new Point2f(last.X, last.Y), at) : Dab(camera, at);
        lastPaint = framePixel;
        // Kept as it goes: leaving the scene takes the camera away, possibly before this component hears of it.
        if (painted)
        {
            PaintedPages.Keep(camera.Desk);
        }
    }

    private bool Dab(VirtualCamera camera, Point2f at) =>
        Erasing ? camera.Erase(at, BrushMetres) : camera.Paint(at, PaintColour, BrushMetres);

    private bool Stroke(VirtualCamera camera, Point2f from, Point2f to) =>
        Erasing ? camera.EraseStroke(from, to, BrushMetres) : camera.PaintStroke(from, to, PaintColour, BrushMetres);
}
