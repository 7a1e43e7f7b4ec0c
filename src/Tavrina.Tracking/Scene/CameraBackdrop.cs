using System.Numerics;
using OpenCvSharp;
using Tavrina.Platform;
using Tavrina.Tracking.Cameras;
using Rect = Tavrina.Platform.Rect;

namespace Tavrina.Tracking.Scene;

/// <summary>
/// The camera picture as drawn behind the scene: the frame is cropped to the view's shape and
/// stretched over the whole view (nothing letterboxed), and the scene camera's field of view is set
/// to what that crop shows, so content placed at a recognised page's pose lies on the page.
/// </summary>
/// <param name="mipChain">
/// Whether the picture keeps mipmaps, made again at every frame: only for a picture that is also drawn smaller
/// than it is, as the colouring models draw theirs on slanted faces. Behind the scene it is drawn at about its own size.
/// </param>
public sealed class CameraBackdrop(bool mipChain = false) : IDisposable
{
    private Mat? cropped;

    /// <summary>The cropped camera picture, row 0 at the bottom as the engine keeps textures.</summary>
    public Texture2D Picture { get; } = new(1, 1, "CameraPicture") { MipChain = mipChain };

    /// <summary>The part of the frame the view shows, in frame pixels (origin top-left).</summary>
    public Rect Crop { get; private set; }

    /// <summary>Whether <see cref="Picture"/> takes the view's pixel size rather than the frame's.</summary>
    public bool ScaleToView { get; set; }

    public int FrameWidth { get; private set; }

    public int FrameHeight { get; private set; }

    /// <summary>
    /// Copies the frame's visible part into <see cref="Picture"/> for a view of the given size, or takes it from
    /// <paramref name="prepared"/>, the frame made ready beside the frame loop, when that was made in this shape; and
    /// asks for the frames after it to be made in this shape.
    /// </summary>
    public void Update(Mat frame, int viewWidth, int viewHeight, BackdropPicture? prepared = null)
    {
        if (frame.Empty() || viewWidth <= 0 || viewHeight <= 0)
        {
            return;
        }
        FrameWidth = frame.Width;
        FrameHeight = frame.Height;
        Crop = CropFor(frame.Width, frame.Height, viewWidth, viewHeight);
        var region = new OpenCvSharp.Rect((int)Crop.X, (int)Crop.Y, (int)Crop.Width, (int)Crop.Height);
        if (prepared is not null)
        {
            var shape = ScaleToView
                ? new BackdropShape(region, viewWidth, viewHeight, Picture.MipChain)
                : new BackdropShape(region, region.Width, region.Height, Picture.MipChain);
            prepared.Ask(shape);
            if (prepared.TryGive(shape, Picture))
            {
                return;
            }
        }
        cropped ??= new Mat();
        using (var view = new Mat(frame, region))
        {
            if (ScaleToView)
            {
                Cv2.Resize(view, cropped, new Size(viewWidth, viewHeight), 0, 0, InterpolationFlags.Linear);
            }
            else
            {
                view.CopyTo(cropped);
            }
        }
        FrameToTexture.Copy(cropped, Picture);
    }

    /// <summary>Puts the state's frame behind everything <paramref name="camera"/> draws, with the field of view of what it shows.</summary>
    public void ShowBehind(Camera camera, Story.TrackingState state)
    {
        if (state.Frame is not { } frame)
        {
            return;
        }
        Update(frame, camera.PixelWidth, camera.PixelHeight, state.Picture);
        camera.BackgroundPicture = Picture;
        camera.FieldOfView = VerticalFieldOfView(state.Lens);
    }

    /// <summary>The largest centred part of a frame with the view's shape.</summary>
    public static Rect CropFor(int frameWidth, int frameHeight, int viewWidth, int viewHeight)
    {
        var viewAspect = (double)viewWidth / viewHeight;
        var frameAspect = (double)frameWidth / frameHeight;
        if (frameAspect > viewAspect)
        {
            var width = Math.Max(1, (int)Math.Round(frameHeight * viewAspect));
            return new Rect((frameWidth - width) / 2, 0, width, frameHeight);
        }
        var height = Math.Max(1, (int)Math.Round(frameWidth / viewAspect));
        return new Rect(0, (frameHeight - height) / 2, frameWidth, height);
    }

    /// <summary>The vertical field of view, in degrees, of a scene camera that sees exactly the crop through this lens.</summary>
    public float VerticalFieldOfView(CameraLens lens) =>
        lens.Fy <= 0 || Crop.Height <= 0 ? (float)CameraLens.VerticalFieldOfViewDegrees : (float)(2 * Math.Atan(Crop.Height / 2 / lens.Fy) * 180 / Math.PI);

    /// <summary>The frame pixel under a view pixel (both with the origin at the top left).</summary>
    public Vector2 ViewToFrame(Vector2 viewPixel, int viewWidth, int viewHeight) => new(
        Crop.X + (viewPixel.X / viewWidth * Crop.Width),
        Crop.Y + (viewPixel.Y / viewHeight * Crop.Height));

    public void Dispose() => cropped?.Dispose();
}
