/*
 * Turns the pointer's travel since a press into flags that other components poll, as SwipeTest
 * does. Each frame clears the flags, starts or ends the press, measures the travel, and past the
 * threshold sets one direction and ends the press. GrownUpGate calls Reset and disables this
 * component while its panel is up.
 */
using System.Numerics;
using Tavrina.Platform;

namespace Tavrina.App.Shell;

/// <summary>
/// Recognises a tap and swipes left, right, up and down from the mouse and the first touch.
/// Each flag is true for one frame; a press or touch gives at most one swipe.
/// </summary>
public sealed class Swipe : Component
{
    public const float SwipeThreshold = 150f;

    public bool tap;
    public bool swipeLeft;
    public bool swipeRight;
    public bool swipeUp;
    public bool swipeDown;
    public bool isDraging;
    public Vector2 startTouch;
    public Vector2 swipeDelta;

    public bool Tap => tap;

    public Vector2 SwipeDelta => swipeDelta;

    public bool SwipeLeft => swipeLeft;

    public bool SwipeRight => swipeRight;

    public bool SwipeUp => swipeUp;

    public bool SwipeDown => swipeDown;

    /// <summary>Stops following the press; the flags stay as they are.</summary>
    public void Reset()
    {
        isDraging = false;
        startTouch = Vector2.Zero;
        swipeDelta = Vector2.Zero;
    }

    protected override void OnFrame()
    {
        var input = Engine.Input;
        tap = swipeLeft = swipeRight = swipeUp = swipeDown = false;

        if (input.GetMouseButtonDown(0))
        {
            Engine.Log.Info("done!");
            tap = true;
            isDraging = true;
            startTouch = input.PointerPosition;
        }
        else if (input.GetMouseButtonUp(0))
        {
            Reset();
        }

        // Comes after the mouse, so when both begin a press in one frame the touch's position is
        // the start that counts.
        if (input.TouchCount > 0)
        {
            var first = input.GetTouch(0);
            if (first.Phase == TouchPhase.Began)
            {
                isDraging = true;
                tap = true;
                startTouch = first.Position;
            }
            else if (first.Phase is TouchPhase.Ended or TouchPhase.Canceled)
            {
                Reset();
            }
        }

        // Measured afresh from the start point, not summed; it stays zero without a followed
        // press.
        swipeDelta = Vector2.Zero;
        if (isDraging)
        {
            if (input.TouchCount > 0)
            {
                swipeDelta = input.GetTouch(0).Position - startTouch;
            }
            else if (input.GetMouseButton(0))
            {
                swipeDelta = input.PointerPosition - startTouch;
            }
        }

        // A drag of (-160, 90) is about 184 long and wider than high, so it is a left swipe; equal
        // width and height count as vertical.
        if (swipeDelta.Length() > SwipeThreshold)
        {
            if (MathF.Abs(swipeDelta.X) > MathF.Abs(swipeDelta.Y))
            {
                if (swipeDelta.X < 0)
                {
                    swipeLeft = true;
                }
                else
                {
                    swipeRight = true;
                }
            }
            else if (swipeDelta.Y < 0)
            {
                swipeDown = true;
            }
            else
            {
                swipeUp = true;
            }
            // Ending the press here keeps a longer drag from swiping again; it also zeroes
            // swipeDelta in the very frame the flag is set.
            Reset();
        }
    }
}
