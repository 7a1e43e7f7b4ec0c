using System.Numerics;
using Raylib_cs;
using Tavrina.Platform;

namespace Tavrina.Desktop;

/// <summary>
/// Hands the window's mouse and keyboard to the engine's input collector once a frame. The left button
/// is also the first touch; the wheel and the + and − keys pinch about the middle of the screen; Escape
/// is the back key. The space bar is a finger of its own at the pointer (the collector makes it from the key), so
/// a game can be played with the keyboard. Positions turn from the window's top-left origin to the engine's lower-left one.
/// </summary>
internal sealed class DesktopInput
{
    /// <summary>Pixels a pinch grows or shrinks by per wheel notch or key press.</summary>
    public const float PinchPerStep = 20f;

    private static readonly MouseButton[] Buttons = [MouseButton.Left, MouseButton.Right, MouseButton.Middle];

    private readonly InputCollector collector;
    private Vector2? lastMouse;

    public DesktopInput(InputCollector collector)
    {
        this.collector = collector;
    }

    public void Poll(int screenHeight)
    {
        var raw = Raylib.GetMousePosition();
        var mouse = new Vector2(raw.X, screenHeight - raw.Y);
        if (mouse != lastMouse)
        {
            collector.MovePointer(mouse);
            lastMouse = mouse;
        }
        for (var i = 0; i < Buttons.Length; i++)
        {
            if (Raylib.IsMouseButtonPressed(Buttons[i]))
            {
                collector.PressButton(i, mouse);
            }
            if (Raylib.IsMouseButtonReleased(Buttons[i]))
            {
                collector.ReleaseButton(i, mouse);
            }
        }
        var wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0)
        {
            collector.ScrollWheel(wheel);
            // With Ctrl the wheel spreads or pinches two fingers; alone it scrolls, and brings the virtual camera closer.
            if (Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl))
            {
                collector.Pinch(wheel * PinchPerStep);
            }
        }

        foreach (var (windowKey, engineKey) in KeyMap.Keys)
        {
            var pressed = Raylib.IsKeyPressed(windowKey);
            // A held Backspace keeps deleting, as in any text field.
            var repeated = Raylib.IsKeyPressedRepeat(windowKey);
            if (pressed || (repeated && engineKey == KeyCode.Backspace))
            {
                collector.PressKey(engineKey);
            }
            if ((pressed || repeated) && KeyMap.PinchOf(windowKey) is var pinch and not 0)
            {
                collector.Pinch(pinch);
            }
            if (Raylib.IsKeyReleased(windowKey))
            {
                collector.ReleaseKey(engineKey);
            }
        }
        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            collector.TypeText(char.ConvertFromUtf32(c));
        }
    }
}
