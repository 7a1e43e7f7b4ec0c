namespace Tavrina.Platform;

/// <summary>One widget to draw, with its box on the screen and the clip of the masks above it.</summary>
public readonly record struct UiDrawItem(Graphic Graphic, UiBox Box, Rect? Clip);
