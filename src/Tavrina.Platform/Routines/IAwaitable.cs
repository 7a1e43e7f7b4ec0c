namespace Tavrina.Platform;

/// <summary>
/// Something a routine can wait for, such as a request or an asynchronous load: the routine
/// resumes in the first frame after the yield in which <see cref="IsDone"/> is true.
/// </summary>
public interface IAwaitable
{
    bool IsDone { get; }
}
