namespace Tavrina.Platform;

/// <summary>Game time as the components see it during a frame.</summary>
public sealed class FrameTime
{
    private double sceneLoadedAt;

    /// <summary>Frames started since the engine began; the first frame is 1.</summary>
    public long FrameCount { get; private set; }

    /// <summary>Seconds of game time at the start of this frame; 0 in the first frame.</summary>
    public double Time { get; private set; }

    public float DeltaTime { get; private set; }

    /// <summary>Seconds since the current scene was loaded.</summary>
    public float SceneTime => (float)(Time - sceneLoadedAt);

    internal void Advance(float deltaTime)
    {
        FrameCount++;
        DeltaTime = deltaTime;
        if (FrameCount > 1)
        {
            Time += deltaTime;
        }
    }

    internal void MarkSceneLoaded() => sceneLoadedAt = Time;
}
