namespace Tavrina.Platform;

/// <summary>Yielded from a routine: resume at the end of this frame, after every per-frame step.</summary>
public sealed class WaitForFrameEnd
{
    public static readonly WaitForFrameEnd Instance = new();
}
