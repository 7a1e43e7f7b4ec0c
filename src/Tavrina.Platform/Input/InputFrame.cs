using System.Numerics;

namespace Tavrina.Platform;

/// <summary>What the devices reported for one frame: touches, mouse buttons, pointer, keys and typed text.</summary>
public sealed class InputFrame
{
    public static readonly InputFrame Empty = new();

    public IReadOnlyList<Touch> Touches { get; init; } = Array.Empty<Touch>();

    public Vector2 PointerPosition { get; init; }

    /// <summary>Buttons 0 (primary), 1 (secondary) and 2 (middle).</summary>
    public bool[] ButtonsDown { get; init; } = new bool[3];

    public bool[] ButtonsHeld { get; init; } = new bool[3];

    public bool[] ButtonsUp { get; init; } = new bool[3];

    public IReadOnlySet<KeyCode> KeysDown { get; init; } = new HashSet<KeyCode>();

    public IReadOnlySet<KeyCode> KeysHeld { get; init; } = new HashSet<KeyCode>();

    public IReadOnlySet<KeyCode> KeysUp { get; init; } = new HashSet<KeyCode>();

    public string TypedText { get; init; } = "";

    /// <summary>Wheel movement in notches this frame; positive away from the user.</summary>
    public float Scroll { get; init; }
}
