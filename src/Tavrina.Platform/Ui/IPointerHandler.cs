using System.Numerics;

namespace Tavrina.Platform;

/// <summary>A widget that answers presses: the event system hands it the press it started and its end.</summary>
public interface IPointerHandler
{
    /// <summary>Whether the widget follows a drag itself; otherwise a scroll view above it may take the drag over.</summary>
    bool FollowsDrag { get; }

    void PointerDown(Vector2 screen);

    void PointerDrag(Vector2 screen);

    /// <summary>The press ended; <paramref name="over"/> tells whether the pointer was still on this widget.</summary>
    void PointerUp(Vector2 screen, bool over);

    /// <summary>The press was taken over by a scroll view or ended without a release.</summary>
    void PointerCancel();
}
