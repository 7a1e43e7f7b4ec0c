namespace Tavrina.Platform;

/// <summary>Hands the engine one <see cref="InputFrame"/> at the start of every frame.</summary>
public interface IInputSource
{
    InputFrame Sample();
}
