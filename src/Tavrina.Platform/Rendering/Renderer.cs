namespace Tavrina.Platform;

/// <summary>What draws an object: a sprite or a mesh. Code that shows or hides whole hierarchies switches these on and off.</summary>
public abstract class Renderer : Component
{
}
