using System.Numerics;

namespace Tavrina.Platform;

/// <summary>The input of the current frame, as the components read it.</summary>
public sealed class Input
{
    public InputFrame Frame { get; internal set; } = InputFrame.Empty;

    public int TouchCount => Frame.Touches.Count;

    public Touch GetTouch(int index) => Frame.Touches[index];

    public IReadOnlyList<Touch> Touches => Frame.Touches;

    public Vector2 PointerPosition => Frame.PointerPosition;

    public bool GetMouseButtonDown(int button) => Frame.ButtonsDown[button];

    public bool GetMouseButton(int button) => Frame.ButtonsHeld[button];

    public bool GetMouseButtonUp(int button) => Frame.ButtonsUp[button];

    public bool GetKeyDown(KeyCode key) => Frame.KeysDown.Contains(key);

    public bool GetKey(KeyCode key) => Frame.KeysHeld.Contains(key);

    public bool GetKeyUp(KeyCode key) => Frame.KeysUp.Contains(key);

    /// <summary>The device's back key went down this frame (Escape on the desktop).</summary>
    public bool BackKeyDown => GetKeyDown(KeyCode.Escape);

    public string TypedText => Frame.TypedText;

    public float Scroll => Frame.Scroll;
}
