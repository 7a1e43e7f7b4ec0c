/*
 * Lists the outlines a FlatImage can take, Rectangle being the zero value.
 */
namespace Tavrina.Platform;

public enum ImageShape
{
    Rectangle,
    RoundedRectangle,
    Ellipse,
}
