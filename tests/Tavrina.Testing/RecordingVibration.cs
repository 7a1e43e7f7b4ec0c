using Tavrina.Platform.Services;

namespace Tavrina.Testing;

/// <summary>Counts the vibrations asked for, for tests.</summary>
public sealed class RecordingVibration : IVibration
{
    public int Count { get; private set; }

    public void Vibrate() => Count++;
}
