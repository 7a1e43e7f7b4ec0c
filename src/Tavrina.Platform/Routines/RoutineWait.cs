/*
 * Tells the runner which test decides when a suspended routine resumes.
 */
namespace Tavrina.Platform;

internal enum RoutineWait
{
    None,
    NextFrame,
    Seconds,
    FrameEnd,
    Awaitable,
}
