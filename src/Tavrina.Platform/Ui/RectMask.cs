namespace Tavrina.Platform;

/// <summary>Clips everything below this object to its layout rectangle.</summary>
public sealed class RectMask : Component
{
}
