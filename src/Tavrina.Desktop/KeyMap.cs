using Raylib_cs;
using Tavrina.Platform;

namespace Tavrina.Desktop;

/// <summary>The keyboard keys the app hears, from the window's key codes to the engine's.</summary>
internal static class KeyMap
{
    /// <summary>Every window key the engine has a code for.</summary>
    public static readonly IReadOnlyList<(KeyboardKey Window, KeyCode Engine)> Keys = Build();

    /// <summary>The engine's code for a window key; <see cref="KeyCode.None"/> for a key the engine does not name.</summary>
    public static KeyCode ToEngine(KeyboardKey key)
    {
        foreach (var (window, engine) in Keys)
        {
            if (window == key)
            {
                return engine;
            }
        }
        return KeyCode.None;
    }

    /// <summary>How far one press of a key pinches: + and = (one key), − and the keypad's + and −.</summary>
    public static float PinchOf(KeyboardKey key) => key switch
    {
        KeyboardKey.Equal or KeyboardKey.KpAdd => DesktopInput.PinchPerStep,
        KeyboardKey.Minus or KeyboardKey.KpSubtract => -DesktopInput.PinchPerStep,
        _ => 0,
    };

    private static List<(KeyboardKey, KeyCode)> Build()
    {
        var keys = new List<(KeyboardKey, KeyCode)>
        {
            (KeyboardKey.Backspace, KeyCode.Backspace),
            (KeyboardKey.Tab, KeyCode.Tab),
            (KeyboardKey.Enter, KeyCode.Return),
            (KeyboardKey.Escape, KeyCode.Escape),
            (KeyboardKey.Space, KeyCode.Space),
            (KeyboardKey.Minus, KeyCode.Minus),
            (KeyboardKey.Equal, KeyCode.Equals),
            (KeyboardKey.Delete, KeyCode.Delete),
            (KeyboardKey.KpSubtract, KeyCode.KeypadMinus),
            (KeyboardKey.KpAdd, KeyCode.KeypadPlus),
            (KeyboardKey.KpEnter, KeyCode.KeypadEnter),
            (KeyboardKey.Up, KeyCode.UpArrow),
            (KeyboardKey.Down, KeyCode.DownArrow),
            (KeyboardKey.Right, KeyCode.RightArrow),
            (KeyboardKey.Left, KeyCode.LeftArrow),
            (KeyboardKey.Home, KeyCode.Home),
            (KeyboardKey.End, KeyCode.End),
            (KeyboardKey.LeftShift, KeyCode.LeftShift),
            (KeyboardKey.RightShift, KeyCode.RightShift),
            (KeyboardKey.LeftControl, KeyCode.LeftControl),
            (KeyboardKey.RightControl, KeyCode.RightControl),
        };
        for (var digit = 0; digit <= 9; digit++)
        {
            keys.Add((KeyboardKey.Zero + digit, KeyCode.Alpha0 + digit));
        }
        // The window names letters by their upper-case code, the engine by their lower-case one.
        for (var letter = 0; letter < 26; letter++)
        {
            keys.Add((KeyboardKey.A + letter, KeyCode.A + letter));
        }
        return keys;
    }
}
