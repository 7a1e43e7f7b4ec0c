/*
 * Checks KeyMap, which turns window keys into the engine's terms, against small tables of sample
 * keys. ToEngine gives the engine's key code, and PinchOf gives a signed pinch amount for the plus
 * and minus keys.
 */
using Raylib_cs;
using Tavrina.Platform;

namespace Tavrina.Desktop.Tests;

public class KeyMapTests
{
    /// <summary>
    /// F1 is the row for a key without an engine counterpart: the answer is KeyCode.None, not an
    /// exception.
    /// </summary>
    [Theory]
    [InlineData(KeyboardKey.A, KeyCode.A)]
    [InlineData(KeyboardKey.Z, KeyCode.Z)]
    [InlineData(KeyboardKey.Zero, KeyCode.Alpha0)]
    [InlineData(KeyboardKey.Nine, KeyCode.Alpha9)]
    [InlineData(KeyboardKey.Escape, KeyCode.Escape)]
    [InlineData(KeyboardKey.Enter, KeyCode.Return)]
    [InlineData(KeyboardKey.Backspace, KeyCode.Backspace)]
    [InlineData(KeyboardKey.KpAdd, KeyCode.KeypadPlus)]
    [InlineData(KeyboardKey.Left, KeyCode.LeftArrow)]
    [InlineData(KeyboardKey.F1, KeyCode.None)]
    public void Window_keys_become_the_engines_key_codes(KeyboardKey key, KeyCode expected)
    {
        Assert.Equal(expected, KeyMap.ToEngine(key));
    }

    [Theory]
    [InlineData(KeyboardKey.Equal, 1)]
    [InlineData(KeyboardKey.KpAdd, 1)]
    [InlineData(KeyboardKey.Minus, -1)]
    [InlineData(KeyboardKey.KpSubtract, -1)]
    [InlineData(KeyboardKey.A, 0)]
    public void The_plus_and_minus_keys_pinch_out_and_in(KeyboardKey key, int direction)
    {
        // The expected value is built from PinchPerStep, so the step size can change without
        // touching the table; direction 0 demands exactly zero.
        Assert.Equal(direction * DesktopInput.PinchPerStep, KeyMap.PinchOf(key));
    }
}
