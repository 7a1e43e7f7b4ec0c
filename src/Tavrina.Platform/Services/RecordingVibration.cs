namespace Tavrina.Platform.Services;

/// <summary>Counts the vibrations asked for, for tests and runs without a window.</summary>
public sealed class RecordingVibration : IVibration
{
    public int Count { get; private set; }

    public void Vibrate() => Count++;
}
