/*
 * Turns the changing distance between two fingers into a zoom level for the story camera. The
 * level is kept as a fraction from frame to frame, while the camera is given only its whole part.
 */
using System.Numerics;
using Tavrina.Platform;

namespace Tavrina.App.Shell;

/// <summary>Zooms the story camera when two fingers spread apart or pinch together.</summary>
public sealed class PinchZoom : Component
{
    public float CameraZoomSpeed = 0.05f;
    public float CurrentCameraZoom;

    /// <summary>The camera being zoomed; the story scene gives it its tracker's camera.</summary>
    public IZoomableCamera? zoomCamera;

    public Touch touchZero;
    public Touch touchOne;
    public Vector2 touchZeroPrevPos;
    public Vector2 touchOnePrevPos;
    public float prevTouchDeltaMag;
    public float touchDeltaMag;
    public float deltaMagnitudediff;

    protected override void OnFrame()
    {
        var input = Engine.Input;
        if (input.TouchCount != 2 || zoomCamera is null)
        {
            return;
        }
        touchZero = input.GetTouch(0);
        touchOne = input.GetTouch(1);
        // Position less this frame's movement gives where the finger was a frame ago, so no
        // positions need carrying over.
        touchZeroPrevPos = touchZero.Position - touchZero.DeltaPosition;
        touchOnePrevPos = touchOne.Position - touchOne.DeltaPosition;
        prevTouchDeltaMag = Vector2.Distance(touchZeroPrevPos, touchOnePrevPos);
        touchDeltaMag = Vector2.Distance(touchZero.Position, touchOne.Position);
        deltaMagnitudediff = touchDeltaMag - prevTouchDeltaMag;

        // Small movements add up here: a spread of 10 units adds 0.5, so two such frames take 1.0
        // to 2.0 and the camera from level 1 to 2.
        CurrentCameraZoom = Math.Clamp(CurrentCameraZoom + (deltaMagnitudediff * CameraZoomSpeed), 0f, zoomCamera.GetMaxZoomValue());
        zoomCamera.SetZoomValue(MathF.Truncate(CurrentCameraZoom));
    }
}
