using Tavrina.Platform;

namespace Tavrina.Testing;

/// <summary>A wall clock that stands still until the test moves it.</summary>
public sealed class SettableClock(DateTime now) : IClock
{
    public DateTime Now { get; set; } = now;

    public void Advance(TimeSpan by) => Now += by;
}
