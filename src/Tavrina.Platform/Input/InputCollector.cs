using System.Numerics;

namespace Tavrina.Platform;

/// <summary>
/// Gathers device events between frames and turns them into one <see cref="InputFrame"/>
/// per frame, with press and release edges, touch phases and movement since the last frame.
/// The window, the replay of a recorded session and the tests all feed it the same way.
/// Positions are screen pixels with the origin at the lower left.
/// </summary>
public sealed class InputCollector : IInputSource
{
    /// <summary>Finger distance of a synthesized pinch before it moves.</summary>
    public const float PinchBaseDistance = 200f;

    /// <summary>The finger id of the touch that the primary mouse button stands in for.</summary>
    public const int MouseFingerId = 0;

    /// <summary>
    /// The finger the space bar puts down at the pointer, held while the key is, so a game can be played with
    /// the keyboard; the same from the window and from a replay.
    /// </summary>
    public const int SpaceFingerId = 1;

    private const int PinchFingerA = 1000;
    private const int PinchFingerB = 1001;

    private readonly bool[] held = new bool[3];
    private readonly bool[] down = new bool[3];
    private readonly bool[] up = new bool[3];
    private readonly HashSet<KeyCode> keysHeld = new();
    private readonly HashSet<KeyCode> keysDown = new();
    private readonly HashSet<KeyCode> keysUp = new();
    private readonly Dictionary<int, TrackedTouch> touches = new();
    private readonly List<int> touchOrder = new();
    private readonly System.Text.StringBuilder typed = new();
    private Vector2 pointer;
    private float scroll;
    private float pendingPinch;

    /// <summary>The primary mouse button also acts as the first touch (a machine without a touchscreen).</summary>
    public bool MouseActsAsTouch { get; set; } = true;

    /// <summary>Where a synthesized pinch is centred; the window sets it to the middle of the screen.</summary>
    public Vector2 PinchCentre { get; set; } = new(640, 360);

    public Vector2 PointerPosition => pointer;

    public void MovePointer(Vector2 position)
    {
        pointer = position;
        if (MouseActsAsTouch && held[0] && touches.TryGetValue(MouseFingerId, out var t) && !t.Ending)
        {
            t.Position = position;
        }
    }

    public void PressButton(int button, Vector2? position = null)
    {
        if (position is { } p)
        {
            MovePointer(p);
        }
        if (held[button])
        {
            return;
        }
        held[button] = true;
        down[button] = true;
        if (button == 0 && MouseActsAsTouch)
        {
            BeginTouch(MouseFingerId, pointer);
        }
    }

    public void ReleaseButton(int button, Vector2? position = null)
    {
        if (position is { } p)
        {
            MovePointer(p);
        }
        if (!held[button])
        {
            return;
        }
        held[button] = false;
        up[button] = true;
        if (button == 0 && MouseActsAsTouch)
        {
            EndTouch(MouseFingerId, canceled: false);
        }
    }

    public void PressKey(KeyCode key)
    {
        if (key == KeyCode.Space && !keysHeld.Contains(key))
        {
            BeginTouch(SpaceFingerId, pointer);
        }
        // A held key that repeats reports another press, which text fields use for Backspace.
        keysDown.Add(key);
        keysHeld.Add(key);
    }

    public void ReleaseKey(KeyCode key)
    {
        if (keysHeld.Remove(key))
        {
            keysUp.Add(key);
            if (key == KeyCode.Space)
            {
                EndTouch(SpaceFingerId);
            }
        }
    }

    public void TypeText(string text) => typed.Append(text);

    public void ScrollWheel(float notches) => scroll += notches;

    /// <summary>
    /// Makes a two-finger pinch for one frame: the fingers' distance grows by
    /// <paramref name="pixels"/> (shrinks when negative) since the previous frame.
    /// </summary>
    public void Pinch(float pixels) => pendingPinch += pixels;

    public void BeginTouch(int fingerId, Vector2 position)
    {
        if (touches.TryGetValue(fingerId, out var existing) && !existing.Ending)
        {
            return;
        }
        touches[fingerId] = new TrackedTouch { Position = position, LastPosition = position, Beginning = true };
        touchOrder.Remove(fingerId);
        touchOrder.Add(fingerId);
    }

    public void MoveTouch(int fingerId, Vector2 position)
    {
        if (touches.TryGetValue(fingerId, out var t) && !t.Ending)
        {
            t.Position = position;
        }
    }

    public void EndTouch(int fingerId, bool canceled = false)
    {
        if (touches.TryGetValue(fingerId, out var t) && !t.Ending)
        {
            t.Ending = true;
            t.Canceled = canceled;
        }
    }

    public InputFrame Sample()
    {
        var frameTouches = new List<Touch>(touchOrder.Count + 2);
        foreach (var id in touchOrder.ToArray())
        {
            var t = touches[id];
            var delta = t.Position - t.LastPosition;
            var phase = t.Beginning ? TouchPhase.Began
                : t.Ending ? (t.Canceled ? TouchPhase.Canceled : TouchPhase.Ended)
                : delta != Vector2.Zero ? TouchPhase.Moved
                : TouchPhase.Stationary;
            frameTouches.Add(new Touch(id, t.Position, t.Beginning ? Vector2.Zero : delta, phase));
            // A touch that began and ended between two frames still reports its end a frame later.
            if (t.Ending && !t.Beginning)
            {
                touches.Remove(id);
                touchOrder.Remove(id);
            }
            else
            {
                t.Beginning = false;
                t.LastPosition = t.Position;
            }
        }
        if (pendingPinch != 0)
        {
            AddPinchTouches(frameTouches, pendingPinch);
            pendingPinch = 0;
        }

        var frame = new InputFrame
        {
            Touches = frameTouches,
            PointerPosition = pointer,
            ButtonsDown = (bool[])down.Clone(),
            ButtonsHeld = (bool[])held.Clone(),
            ButtonsUp = (bool[])up.Clone(),
            KeysDown = new HashSet<KeyCode>(keysDown),
            KeysHeld = new HashSet<KeyCode>(keysHeld),
            KeysUp = new HashSet<KeyCode>(keysUp),
            TypedText = typed.ToString(),
            Scroll = scroll,
        };
        Array.Clear(down);
        Array.Clear(up);
        keysDown.Clear();
        keysUp.Clear();
        typed.Clear();
        scroll = 0;
        return frame;
    }

    private void AddPinchTouches(List<Touch> frameTouches, float growth)
    {
        var half = new Vector2((PinchBaseDistance + growth) / 2, 0);
        var step = new Vector2(growth / 2, 0);
        frameTouches.Add(new Touch(PinchFingerA, PinchCentre - half, -step, TouchPhase.Moved));
        frameTouches.Add(new Touch(PinchFingerB, PinchCentre + half, step, TouchPhase.Moved));
    }

    private sealed class TrackedTouch
    {
        public Vector2 Position { get; set; }

        public Vector2 LastPosition { get; set; }

        public bool Beginning { get; set; }

        public bool Ending { get; set; }

        public bool Canceled { get; set; }
    }
}
