namespace Tavrina.Platform.Skeletal;

/// <summary>The way a body faces; each animation type holds a variant for some of these.</summary>
public enum Direction
{
    Right,
    Left,
    Up,
    Down,
}
