namespace Tavrina.Platform;

/// <summary>A shape that other objects collide with or that reports contacts; disabling it takes it out of the physics.</summary>
public abstract class Collider : Component
{
}
