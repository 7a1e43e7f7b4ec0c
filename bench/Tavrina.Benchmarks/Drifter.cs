using Tavrina.Platform;

namespace Tavrina.Benchmarks;

/// <summary>A component whose per-frame step is as small as real work gets, so a frame's cost is the loop's own.</summary>
public sealed class Drifter : Component
{
    public float Offset { get; private set; }

    protected override void OnFrame() => Offset += 0.001f;
}
