/*
 * Steps routine bodies on the caller's thread. Start runs a body at once up to its first wait;
 * from then on RunFramePhase and RunFrameEndPhase pick the routines that are due and hand them to
 * Advance. Advance drives the stack of enumerators until one yields something other than an
 * enumerator, and Suspend turns that into the wait the phases test. A routine that finishes, fails
 * or is stopped is marked done and leaves the list.
 */
using System.Collections;

namespace Tavrina.Platform;

/// <summary>
/// Advances routines at the two points of the frame where they may resume: after the
/// per-frame steps, and at the end of the frame.
/// </summary>
public sealed class RoutineRunner
{
    /// <summary>
    /// Absorbs rounding in the clock: a wait due at 2.5 ends at 2.4999995 rather than a frame
    /// later.
    /// </summary>
    private const double TimeEpsilon = 1e-6;
    private readonly Engine engine;
    private readonly List<Routine> routines = new();

    internal RoutineRunner(Engine engine)
    {
        this.engine = engine;
    }

    public int Count => routines.Count;

    /// <summary>
    /// The body of a destroyed owner never runs; the caller gets a routine that is already done.
    /// </summary>
    internal Routine Start(Component owner, IEnumerator body)
    {
        var routine = new Routine(owner, body);
        if (owner.IsDestroyed)
        {
            routine.IsDone = true;
            return routine;
        }
        // Listed before its first step, so a body that ends or fails during that step is found and
        // removed.
        routines.Add(routine);
        Advance(routine);
        return routine;
    }

    internal void Stop(Routine routine)
    {
        routine.IsDone = true;
        routines.Remove(routine);
    }

    internal void StopAll(Component owner)
    {
        // Every component that goes comes here, a list's thousands of cards among them, and few own a routine.
        var owned = 0;
        foreach (var routine in routines)
        {
            if (routine.Owner == owner)
            {
                routine.IsDone = true;
                owned++;
            }
        }
        if (owned > 0)
        {
            RemoveRoutinesOf(owner);
        }
    }

    // Apart from StopAll, whose every call would otherwise make the closure, owned routine or not.
    private void RemoveRoutinesOf(Component owner) => routines.RemoveAll(r => r.Owner == owner);

    /// <summary>Resumes the routines whose frame, seconds or condition wait is over.</summary>
    internal void RunFramePhase()
    {
        var frame = engine.Time.FrameCount;
        var time = engine.Time.Time;
        // A copy, since a step may start or stop routines: new ones wait for a later call, and
        // stopped ones are still in the copy, hence the IsDone test.
        foreach (var routine in routines.ToArray())
        {
            if (routine.IsDone)
            {
                continue;
            }
            // ResumeFrame is the frame after the yield, so a wait of zero seconds begun in frame
            // 10 ends in frame 11 at the earliest.
            var due = routine.Wait switch
            {
                RoutineWait.NextFrame => routine.ResumeFrame <= frame,
                RoutineWait.Seconds => routine.ResumeFrame <= frame && time + TimeEpsilon >= routine.ResumeTime,
                RoutineWait.Awaitable => routine.ResumeFrame <= frame && IsAwaitedDone(routine),
                _ => false,
            };
            if (due)
            {
                Advance(routine);
            }
        }
    }

    internal void RunFrameEndPhase()
    {
        foreach (var routine in routines.ToArray())
        {
            // ResumeFrame is not tested here, so a wait begun earlier in this frame ends in it.
            if (!routine.IsDone && routine.Wait == RoutineWait.FrameEnd)
            {
                Advance(routine);
            }
        }
    }

    private bool IsAwaitedDone(Routine routine)
    {
        try
        {
            return routine.Awaited?.IsDone ?? true;
        }
        catch (Exception e)
        {
            Fail(routine, e);
            // Fail has already removed the routine; false keeps it from being advanced.
            return false;
        }
    }

    private void Advance(Routine routine)
    {
        routine.Wait = RoutineWait.None;
        routine.Awaited = null;
        while (routine.Stack.Count > 0)
        {
            var top = routine.Stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                Fail(routine, e);
                return;
            }
            // The step may have stopped this very routine, which must then get no new wait.
            if (routine.IsDone)
            {
                return;
            }
            if (!moved)
            {
                // The enclosing enumerator goes on at once, without waiting a frame.
                routine.Stack.Pop();
                continue;
            }
            if (top.Current is IEnumerator nested)
            {
                routine.Stack.Push(nested);
                continue;
            }
            Suspend(routine, top.Current);
            return;
        }
        Finish(routine);
    }

    private void Suspend(Routine routine, object? yielded)
    {
        routine.ResumeFrame = engine.Time.FrameCount + 1;
        switch (yielded)
        {
            case WaitSeconds wait:
                routine.Wait = RoutineWait.Seconds;
                routine.ResumeTime = engine.Time.Time + wait.Seconds;
                break;
            case WaitForFrameEnd:
                routine.Wait = RoutineWait.FrameEnd;
                break;
            case IAwaitable awaitable:
                routine.Wait = RoutineWait.Awaitable;
                routine.Awaited = awaitable;
                break;
            case Task task:
                routine.Wait = RoutineWait.Awaitable;
                // IsCompleted also holds for a failed or cancelled task, so the routine resumes
                // then too.
                routine.Awaited = new WaitUntil(() => task.IsCompleted);
                break;
            default:
                // Null and any other object wait for the next frame.
                routine.Wait = RoutineWait.NextFrame;
                break;
        }
    }

    private void Finish(Routine routine)
    {
        routine.IsDone = true;
        routines.Remove(routine);
    }

    /// <summary>
    /// An error in a nested enumerator ends the whole routine, as the enclosing bodies are not
    /// resumed to catch it.
    /// </summary>
    private void Fail(Routine routine, Exception e)
    {
        engine.Log.Error($"Routine of {routine.Owner.GetType().Name} on '{routine.Owner.Owner.Name}' failed: {e}");
        Finish(routine);
    }
}
