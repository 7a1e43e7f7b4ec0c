/*
 * States what a touch did in one frame; Began outranks Ended.
 */
namespace Tavrina.Platform;

public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
    Canceled,
}
