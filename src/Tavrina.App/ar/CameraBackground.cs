using Tavrina.Platform;

namespace Tavrina.App.Ar;

/// <summary>Draws the story camera's picture behind the scene's content.</summary>
public sealed class CameraBackground : Component
{
}
