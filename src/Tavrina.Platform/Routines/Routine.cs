using System.Collections;

namespace Tavrina.Platform;

/// <summary>A running routine: a stack of nested enumerators and what the top one waits for.</summary>
public sealed class Routine : IAwaitable
{
    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        Stack.Push(body);
    }

    public Component Owner { get; }

    public bool IsDone { get; internal set; }

    internal Stack<IEnumerator> Stack { get; } = new();

    internal RoutineWait Wait { get; set; }

    internal long ResumeFrame { get; set; }

    internal double ResumeTime { get; set; }

    internal IAwaitable? Awaited { get; set; }
}
